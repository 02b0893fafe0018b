/*
 * Builds the song bar by bar: a four-chord loop drives pad, bells and bass, and drums join outside
 * the intro and breakdown. The lead phrases and risers are placed afterwards at fixed bars, so
 * their positions must be kept in step with the section tests inside the loop. Positions and
 * lengths are in beats, four to a bar.
 */
namespace Halvora.Content.Audio;

/// <summary>Slow, wide space groove in C minor at 90 BPM: FM bells, breathing pads, sub bass, broken beat.</summary>
internal static class DeepOrbit
{
    private static readonly string[] _main = ["C3 G3 C4 Eb4", "Ab2 Eb3 C4 Eb4", "Eb3 Bb3 D4 G4", "Bb2 F3 D4 F4"];
    private static readonly string[] _turn = ["F3 C4 Ab4", "Ab2 Eb3 C4 Eb4", "C3 G3 C4 Eb4", "G2 D3 B3 F4"];

    /// <summary>
    /// Each group of eight units fills one bar at 0.5 beats a unit, so the whole melody spans eight
    /// bars.
    /// </summary>
    private const string MELODY =
        "G5:3 Eb5 C5:2 D5:2  Eb5:4 C5:2 Ab4:2  G5:2 Bb5:2 G5:2 F5 Eb5  F5:6 D5:2 " +
        "Ab5:3 G5 F5:2 C5:2  Eb5:4 F5:2 G5:2  G5:2 C6:2 Bb5:2 G5:2  B4:4 D5:2 G5:2";

    public static Song Build()
    {
        var song = new Song("Deep Orbit", 90, 32) { Delay = (0.75, 0.45f), Hall = (0.92f, 0.55f, 1.2f) };
        var kick = song.AddTrack(new Kick { High = 120f, Low = 42f, Length = 0.6f, Click = 0.15f }, 0.9f);
        var snare = song.AddTrack(new Snare { Tone = 165f, NoiseDecay = 0.2f, Colour = 2400f }, 0.5f, 0f, 0.1f, 0.5f);
        var hat = song.AddTrack(new HiHat { Decay = 0.03f }, 0.22f, -0.3f, 0.15f);
        var bass = song.AddTrack(new SubBass(), 0.55f, 0f, 0f, 0f, 0.4f);
        var pad = song.AddTrack(new WarmPad { Cutoff = 1400f }, 0.5f, 0f, 0f, 0.55f, 0.25f);
        var bells = song.AddTrack(new FmBell { Ratio = 3.5f, Index = 2.2f, Decay = 0.9f }, 0.3f, 0.35f, 0.45f, 0.45f);
        var lead = song.AddTrack(new FmBell { Ratio = 1f, Index = 1.6f, Decay = 2f }, 0.42f, -0.1f, 0.35f, 0.45f);
        var riser = song.AddTrack(new Riser(), 0.35f, 0f, 0f, 0.5f);

        for (var bar = 0; bar < song.Bars; bar++)
        {
            var beat = bar * 4.0;
            var intro = bar < 4;
            var breakdown = bar is >= 20 and < 24;
            // The turn chords cover bars 16-19 and 28-31, the second half of each melody pass
            // starting at bars 12 and 24.
            var turn = bar is >= 16 and < 20 || bar is >= 28;
            var chord = Notation.Chord((turn ? _turn : _main)[bar % 4]);
            foreach (var pitch in chord)
            {
                pad.Add(beat, 3.8, pitch, 0.6f);
            }
            // Bells on a syncopated grid: the chord's upper notes, an octave up.
            double[] hits = [0, 0.75, 1.5, 2.5, 3, 3.5];
            for (var h = 0; h < hits.Length; h++)
            {
                // Skips the root by cycling through indexes 1 to Length - 1: four notes give 1, 2,
                // 3, 1, 2, 3 and three give 1, 2, 1, 2, 1, 2. A chord needs at least two notes, or
                // the remainder divides by zero.
                bells.Add(beat + hits[h], 0.4, chord[(h % (chord.Length - 1)) + 1] + 12, h == 0 ? 0.9f : 0.6f);
            }
            if (intro || breakdown)
            {
                bass.Add(beat, 3.6, chord[0] - 12, 0.6f);
                // Leaves out the moving bass and all drums for this bar.
                continue;
            }
            bass.Add(beat, 1.4, chord[0] - 12);
            bass.Add(beat + 1.5, 0.9, chord[0] - 12, 0.8f);
            // Even bars repeat the low root; odd bars play seven semitones above it, a fifth.
            bass.Add(beat + 2.75, 1.1, chord[0] - (bar % 2 == 0 ? 12 : 5), 0.85f);
            kick.Add(beat, 0.5, 36);
            kick.Add(beat + 1.75, 0.5, 36, 0.7f);
            kick.Add(beat + 2.5, 0.5, 36, 0.9f);
            song.Kick(beat);
            song.Kick(beat + 2.5);
            snare.Add(beat + 1, 0.3, 60);
            snare.Add(beat + 3, 0.3, 60);
            if (bar % 4 == 3)
            {
                snare.Add(beat + 3.75, 0.2, 60, 0.45f);
            }
            for (var step = 0; step < 16; step++)
            {
                // Odd sixteenths come 0.04 beat late, about 27 ms at 90 BPM, for swing. The
                // loudest hits are steps 2, 6, 10 and 14, halfway between beats.
                hat.Add(beat + (step * 0.25) + (step % 2 == 1 ? 0.04 : 0), 0.1, 60, step % 4 == 2 ? 0.9f : (step % 2 == 0 ? 0.55f : 0.35f));
            }
        }
        Notation.Phrase(lead, 12 * 4, MELODY, 0.5);
        Notation.Phrase(lead, 24 * 4, MELODY, 0.5);
        // Each riser fills the bar before the drums enter, at bars 4 and 24.
        riser.Add(3 * 4, 4, 60, 0.6f);
        riser.Add(23 * 4, 4, 60, 0.8f);
        return song;
    }
}
