namespace Halvora.Engine.Audio;

/// <summary>A sound held in memory as 16-bit PCM, one or two interleaved channels.</summary>
public sealed class AudioClip
{
    private readonly short[] _data;

    private AudioClip(string name, short[] data, int channels, int sampleRate)
    {
        Name = name;
        _data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = data.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>Frames per second of the data.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds at the clip's own sample rate.</summary>
    public float Length => (float)Samples / SampleRate;

    internal short[] Data => _data;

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
