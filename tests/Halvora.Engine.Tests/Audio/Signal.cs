/*
 * Makes mono test clips, renders a mixer into a buffer and measures the result. Tests usually pass
 * a clip to a voice, call Render and then measure one channel of the returned array. The
 * measurements step through interleaved samples two at a time, with channel 0 for left and 1 for
 * right.
 */
using Halvora.Engine.Audio;

namespace Halvora.Engine.Tests.Audio;

/// <summary>Test tones and measurements on rendered stereo buffers.</summary>
internal static class Signal
{
    public static AudioClip Sine(float frequency, float seconds, float amplitude = 0.5f, int sampleRate = AudioMixer.SAMPLE_RATE)
    {
        var frames = (int)(seconds * sampleRate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
        }
        return AudioClip.FromPcm($"sine {frequency}", data, 1, sampleRate);
    }

    /// <summary>A mono clip of one value throughout.</summary>
    public static AudioClip Constant(float value, int frames)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.FromPcm("constant", data, 1, AudioMixer.SAMPLE_RATE);
    }

    public static float[] Render(AudioMixer mixer, float seconds)
    {
        // Seconds are cut to whole frames before the channels are multiplied in, so the buffer
        // never ends in the middle of a frame.
        var buffer = new float[(int)(seconds * AudioMixer.SAMPLE_RATE) * AudioMixer.CHANNELS];
        mixer.Render(buffer);
        return buffer;
    }

    public static float Rms(float[] stereo, int channel)
    {
        double sum = 0;
        var count = 0;
        for (var i = channel; i < stereo.Length; i += 2)
        {
            sum += stereo[i] * (double)stereo[i];
            count++;
        }
        // An empty buffer gives 0 instead of a division by zero.
        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    public static float Peak(float[] stereo, int channel)
    {
        var peak = 0f;
        for (var i = channel; i < stereo.Length; i += 2)
        {
            peak = MathF.Max(peak, MathF.Abs(stereo[i]));
        }
        return peak;
    }

    /// <summary>Frequency from the zero crossings of one channel, counted from its first to its last loud sample.</summary>
    public static float SoundingFrequency(float[] stereo, int channel, int sampleRate)
    {
        // Both are array indexes, not frame numbers, and -1 means that no loud sample was found.
        var first = -1;
        var last = -1;
        for (var i = channel; i < stereo.Length; i += 2)
        {
            if (MathF.Abs(stereo[i]) > 0.02f)
            {
                first = first < 0 ? i : first;
                last = i;
            }
        }
        if (first < 0 || last <= first)
        {
            return 0f;
        }
        var crossings = 0;
        for (var i = first + 2; i <= last; i += 2)
        {
            // Zero counts as positive, so a sample of exactly zero between two signs makes one
            // crossing, not two.
            if ((stereo[i - 2] < 0f) != (stereo[i] < 0f))
            {
                crossings++;
            }
        }
        // Neighbouring samples of a channel are two indexes apart, hence the halving to get
        // frames.
        var seconds = (last - first) / 2f / sampleRate;
        // A tone crosses zero twice per cycle: about 880 crossings in one second give 440 Hz.
        return crossings / 2f / seconds;
    }
}
