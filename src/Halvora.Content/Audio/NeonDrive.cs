/*
 * Builds the song bar by bar from a four-chord loop, with section flags deciding which parts play
 * and how loudly. Lead, counter-melody and risers are added after the loop at fixed bars, so
 * moving a section means changing both the flags and those positions. Times are in beats, four to
 * a bar; 40 bars at 120 BPM make 80 seconds.
 */
namespace Halvora.Content.Audio;

/// <summary>Driving synthwave in A minor at 120 BPM: pumping saw bass, supersaw pads and lead, gated drums.</summary>
internal static class NeonDrive
{
    /// <summary>
    /// The three tables are read with the same index, bar % 4, so entry n of each must belong to
    /// the same chord.
    /// </summary>
    private static readonly string[] _pads = ["A3 C4 E4 G4", "F3 A3 C4 E4", "G3 C4 D4 E4", "G3 B3 D4 E4"];
    private static readonly string[] _roots = ["A1", "F1", "C2", "G1"];
    /// <summary>
    /// Each entry needs four notes, because the arpeggio order uses indexes 0 to 3.
    /// </summary>
    private static readonly string[] _arps = ["A4 C5 E5 A5", "F4 A4 C5 F5", "C5 E5 G5 C6", "G4 B4 D5 G5"];

    /// <summary>
    /// Eight units make a bar at 0.5 beats a unit, so the melody lasts eight bars, exactly one
    /// chorus.
    /// </summary>
    private const string MELODY =
        "E5:2 A5:2 G5 E5 D5 E5  C5:3 A4 C5:2 D5:2  E5:2 G5:2 E5 D5 C5 D5  B4:4 D5:2 G4:2 " +
        "E5:2 A5:2 B5 C6 B5 A5  A5:3 G5 F5:2 E5:2  G5:2 E5:2 C5 D5 E5 G5  D5:3 E5 B4:4";

    /// <summary>
    /// Also 64 units long, so it ends together with the melody it accompanies.
    /// </summary>
    private const string COUNTER =
        "C5:6 B4:2  A4:4 C5:4  G4:6 C5:2  B4:8  C5:4 E5:4  F5:4 C5:4  E5:4 C5:2 E5:2  D5:6 B4:2";

    public static Song Build()
    {
        var song = new Song("Neon Drive", 120, 40) { Delay = (0.75, 0.38f), Hall = (0.82f, 0.45f, 1f) };
        var kick = song.AddTrack(new Kick(), 0.95f);
        var snare = song.AddTrack(new Snare { Tone = 200f, NoiseDecay = 0.14f }, 0.5f, 0f, 0f, 0.35f);
        var clap = song.AddTrack(new Clap(), 0.35f, 0.1f, 0f, 0.3f);
        var hat = song.AddTrack(new HiHat(), 0.28f, 0.25f);
        var openHat = song.AddTrack(new HiHat { Decay = 0.12f }, 0.18f, -0.2f, 0f, 0.1f);
        var bass = song.AddTrack(new SawBass(), 0.5f, 0f, 0f, 0f, 0.6f);
        var pad = song.AddTrack(new SuperSaw { Voices = 6, Cutoff = 2200f, Attack = 0.4f, ReleaseTime = 0.8f }, 0.3f, 0f, 0f, 0.45f, 0.5f);
        var arp = song.AddTrack(new Pluck { Brightness = 3500f }, 0.22f, -0.3f, 0.35f, 0.2f, 0.3f);
        var lead = song.AddTrack(new SuperSaw { Voices = 3, DetuneCents = 9f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.75f, ReleaseTime = 0.25f, Cutoff = 4200f, Vibrato = 0.18f }, 0.38f, 0.05f, 0.3f, 0.3f);
        var counter = song.AddTrack(new SuperSaw { Voices = 4, DetuneCents = 12f, Attack = 0.08f, ReleaseTime = 0.5f, Cutoff = 2600f }, 0.2f, -0.15f, 0.2f, 0.4f, 0.2f);
        var riser = song.AddTrack(new Riser(), 0.4f, 0f, 0f, 0.4f);

        for (var bar = 0; bar < song.Bars; bar++)
        {
            var beat = bar * 4.0;
            var chord = bar % 4;
            var intro = bar < 4;
            // Bars 12-19 and 24-31, matching the two lead phrases placed below.
            var chorus = bar is >= 12 and < 20 || bar is >= 24 and < 32;
            var breakdown = bar is >= 20 and < 24;
            var fadeOut = bar >= 38;
            var drums = !intro && !breakdown && !fadeOut;

            foreach (var pitch in Notation.Chord(_pads[chord]))
            {
                // The pad is louder in the sections where the drum pattern is silent.
                pad.Add(beat, 3.9, pitch, intro || breakdown || fadeOut ? 0.8f : 0.65f);
            }
            var tones = Notation.Chord(_arps[chord]);
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (var step = 0; step < 16; step++)
            {
                var accent = step % 4 == 0 ? 1f : 0.7f;
                // The eight-step order runs twice a bar, and a chorus lifts the second run an
                // octave. In bar 12, step 9 takes order[1], C5, and plays C6.
                arp.Add(beat + (step * 0.25), 0.2, tones[order[step % 8]] + (step >= 8 && chorus ? 12 : 0), accent * (intro ? 0.6f : 0.85f));
            }
            if (drums)
            {
                for (var b = 0; b < 4; b++)
                {
                    kick.Add(beat + b, 0.5, 36);
                    // Marks the same beat as the drum note above; a kick that is moved needs both
                    // calls changed.
                    song.Kick(beat + b);
                    openHat.Add(beat + b + 0.5, 0.2, 60, chorus ? 0.9f : 0.5f);
                }
                snare.Add(beat + 1, 0.3, 60);
                snare.Add(beat + 3, 0.3, 60);
                if (chorus)
                {
                    clap.Add(beat + 1, 0.3, 60);
                    clap.Add(beat + 3, 0.3, 60);
                }
                // Closes an eight-bar group with two extra snares. Only bars 7, 15 and 31 get
                // them, since bars 23 and 39 have no drums.
                if (bar % 8 == 7)
                {
                    snare.Add(beat + 3.5, 0.2, 60, 0.6f);
                    snare.Add(beat + 3.75, 0.2, 60, 0.8f);
                }
            }
            // The drum pattern is already off at bar 38, so this lone downbeat kick is the last
            // one.
            if (bar == 38)
            {
                kick.Add(beat, 0.5, 36);
                song.Kick(beat);
            }
            if (!fadeOut)
            {
                for (var step = 0; step < 16; step++)
                {
                    // In the intro and breakdown the odd sixteenths have velocity 0, which HiHat
                    // renders as silence, leaving plain eighths.
                    hat.Add(beat + (step * 0.25), 0.1, 60, step % 2 == 0 ? 0.8f : (intro || breakdown ? 0f : 0.45f));
                }
            }
            var root = Notation.Pitch(_roots[chord]);
            if (breakdown)
            {
                bass.Add(beat, 3.8, root, 0.7f);
            }
            else if (!intro && !fadeOut)
            {
                for (var step = 0; step < 8; step++)
                {
                    // Eighth notes alternate between the root and its octave, with the octave
                    // softer; in an A bar that is A1, A2, A1, A2.
                    bass.Add(beat + (step * 0.5), 0.42, root + (step % 2 == 1 ? 12 : 0), step % 2 == 0 ? 1f : 0.75f);
                }
            }
        }
        Notation.Phrase(lead, 12 * 4, MELODY, 0.5);
        Notation.Phrase(lead, 24 * 4, MELODY, 0.5);
        // The counter-melody joins only the second chorus, which sets it apart from the first.
        Notation.Phrase(counter, 24 * 4, COUNTER, 0.5, 0.8f);
        // Each riser fills the bar before a change: the drums at bar 4, then the choruses at bars
        // 12 and 24. The one out of the breakdown is the strongest.
        riser.Add(3 * 4, 4, 60, 0.8f);
        riser.Add(11 * 4, 4, 60, 0.6f);
        riser.Add(23 * 4, 4, 60, 1f);
        return song;
    }
}
