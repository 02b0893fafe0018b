/*
 * Writes a 44-byte header followed by the samples, the path overload creating or replacing the
 * file and delegating to the stream overload, which leaves the stream open for its caller; Measure
 * only reads the same samples.
 */
namespace Halvora.Engine.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files and measures their level.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, string path)
    {
        using var stream = File.Create(path);
        Write(clip, stream);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        var data = clip.Data;
        using var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        var bytes = data.Length * 2;
        writer.Write("RIFF"u8);
        // Counts everything after this field: 36 header bytes plus the samples, so 1000 samples
        // give 2036.
        writer.Write(36 + bytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)clip.Channels);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * clip.Channels * 2);
        writer.Write((short)(clip.Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        foreach (var sample in data)
        {
            writer.Write(sample);
        }
    }

    /// <summary>Peak and RMS over all channels, as linear amplitudes in [0, 1].</summary>
    public static (float Peak, float Rms) Measure(AudioClip clip)
    {
        var data = clip.Data;
        var peak = 0;
        double sum = 0;
        foreach (var sample in data)
        {
            // Widened first because Math.Abs throws on short.MinValue; a sample of -32768 then
            // gives a peak of exactly 1.
            peak = Math.Max(peak, Math.Abs((int)sample));
            sum += sample * (double)sample;
        }
        // An empty clip gives 0 instead of the NaN of 0/0.
        var rms = data.Length == 0 ? 0 : Math.Sqrt(sum / data.Length) / 32768.0;
        return (peak / 32768f, (float)rms);
    }
}
