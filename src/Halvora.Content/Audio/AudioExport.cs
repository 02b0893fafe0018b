/*
 * Synthesises the whole set up front with GameAudio.Build, then writes and measures each clip in
 * turn, songs before effects. Numbers are formatted with the invariant culture, so the log reads
 * the same under any locale.
 */
using System.Globalization;
using Halvora.Engine.Audio;

namespace Halvora.Content.Audio;

/// <summary>Writes every song and sound to WAV files for listening, with their length, peak and RMS.</summary>
public static class AudioExport
{
    public static int Run(string directory, TextWriter log)
    {
        var audio = GameAudio.Build();
        Directory.CreateDirectory(directory);
        log.WriteLine(string.Format(CultureInfo.InvariantCulture, "synthesised in {0:F2} s", audio.BuildTime.TotalSeconds));
        foreach (var clip in audio.Songs.Concat(audio.Effects))
        {
            // "Neon Drive" becomes neon_drive.wav; names differing only in case would share one
            // path.
            var path = Path.Combine(directory, clip.Name.Replace(' ', '_').ToLowerInvariant() + ".wav");
            WavFile.Write(clip, path);
            var (peak, rms) = WavFile.Measure(clip);
            log.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,7:F2} s  peak {2,6:F1} dBFS  rms {3,6:F1} dBFS  {4}",
                clip.Name, clip.Length, Decibels.FromGain(peak), Decibels.FromGain(rms), path));
        }
        return 0;
    }
}
