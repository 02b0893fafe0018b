namespace Halvora.Engine.Audio;

/// <summary>
/// A sound held in memory as 16-bit PCM, one or two interleaved channels. A clip can be made
/// <see cref="Pending"/> and filled once its sound is ready (made in the background): until then it
/// is silent and has no samples.
/// </summary>
public sealed class AudioClip
{
    private static readonly short[] _none = [];
    private short[] _data;
    private int _channels;
    private int _sampleRate;

    private AudioClip(string name, short[] data, int channels, int sampleRate)
    {
        Name = name;
        _data = data;
        _channels = channels;
        _sampleRate = sampleRate;
        IsReady = true;
    }

    /// <summary>The clip's name; a pending clip takes the name of the sound it is filled with.</summary>
    public string Name { get; private set; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels => _channels;

    /// <summary>Frames per second of the data.</summary>
    public int SampleRate => _sampleRate;

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Samples => Volatile.Read(ref _data).Length / _channels;

    /// <summary>False while a <see cref="Pending"/> clip waits for its sound.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Length in seconds at the clip's own sample rate.</summary>
    public float Length => (float)Samples / SampleRate;

    /// <summary>The samples; read before the format, so that a clip filled meanwhile is seen whole or not at all.</summary>
    internal short[] Data => Volatile.Read(ref _data);

    /// <summary>The interleaved 16-bit samples, for writing the clip elsewhere.</summary>
    public ReadOnlySpan<short> Pcm => _data;

    /// <summary>Makes a clip from interleaved float samples in [-1, 1]; values outside are clamped.</summary>
    public static AudioClip FromPcm(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Validate(interleaved.Length, channels, sampleRate);
        var data = new short[interleaved.Length];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = ToShort(interleaved[i]);
        }
        return new AudioClip(name, data, channels, sampleRate);
    }

    /// <summary>
    /// Makes a stereo clip from two channel buffers of one length, each sample in [-1, 1] after the
    /// <paramref name="gain"/>; values outside are clamped. No interleaved float copy of the sound is made.
    /// </summary>
    public static AudioClip FromStereo(string name, ReadOnlySpan<float> left, ReadOnlySpan<float> right, float gain, int sampleRate)
    {
        if (left.Length != right.Length)
        {
            throw new ArgumentException("both channels need the same number of samples", nameof(right));
        }
        Validate(left.Length * 2, 2, sampleRate);
        var data = new short[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            data[2 * i] = ToShort(left[i] * gain);
            data[(2 * i) + 1] = ToShort(right[i] * gain);
        }
        return new AudioClip(name, data, 2, sampleRate);
    }

    /// <summary>A silent clip without samples, to be filled with <see cref="Fill"/> once its sound is made.</summary>
    public static AudioClip Pending(string name) => new(name, _none, 1, AudioMixer.SAMPLE_RATE) { IsReady = false };

    /// <summary>Makes a clip that keeps <paramref name="interleaved"/> as its data (no copy); the caller hands the array over.</summary>
    public static AudioClip Adopt(string name, short[] interleaved, int channels, int sampleRate)
    {
        Validate(interleaved.Length, channels, sampleRate);
        return new AudioClip(name, interleaved, channels, sampleRate);
    }

    /// <summary>Gives a pending clip the name and sound of <paramref name="source"/> (shared, not copied); a clip is filled once.</summary>
    public void Fill(AudioClip source)
    {
        if (IsReady)
        {
            throw new InvalidOperationException("clip " + Name + " already has its sound");
        }

        Name = source.Name;
        _channels = source.Channels;
        _sampleRate = source.SampleRate;
        // Published last: a reader that sees the samples also sees their format.
        Volatile.Write(ref _data, source.Data);
        IsReady = true;
    }

    /// <summary>Makes a clip from interleaved 16-bit samples; the array is copied.</summary>
    public static AudioClip FromPcm(string name, ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        Validate(interleaved.Length, channels, sampleRate);
        return new AudioClip(name, interleaved.ToArray(), channels, sampleRate);
    }

    /// <summary>Sample of one channel at a frame, in [-1, 1].</summary>
    public float GetSample(int frame, int channel)
    {
        return _data[(frame * Channels) + channel] * (1f / 32768f);
    }

    internal static short ToShort(float value)
    {
        var scaled = MathF.Round(value * 32767f);
        if (scaled > 32767f)
        {
            return 32767;
        }
        if (scaled < -32768f)
        {
            return -32768;
        }
        return (short)scaled;
    }

    private static void Validate(int length, int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        if (length % channels != 0)
        {
            throw new ArgumentException("the sample count is not a whole number of frames", nameof(length));
        }
    }
}
