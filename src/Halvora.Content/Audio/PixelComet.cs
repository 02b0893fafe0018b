/*
 * Composes a 48-bar loop by filling a Song with tracks and notes; the sound itself is made when
 * the Song is rendered. Build creates the tracks first, since notes go onto the Track objects that
 * AddTrack returns. A pass over the bars then lays down arpeggio, bass and drums, and the melodies
 * follow as eight-bar phrases through Notation. The section limits stand both in the bar tests and
 * in the phrases' start bars, so a change of form must touch both.
 */
namespace Halvora.Content.Audio;

/// <summary>Fast console-style chase in E minor at 150 BPM: pulse leads, triangle bass, crunchy noise drums.</summary>
internal static class PixelComet
{
    /// <summary>
    /// One triad per bar, lowest note first: the bass takes its root from the first name, and the
    /// arpeggio indexes exactly three.
    /// </summary>
    private static readonly string[] _verse = ["E4 G4 B4", "C4 E4 G4", "D4 F#4 A4", "B3 D#4 F#4"];
    private static readonly string[] _bridge = ["A3 C4 E4", "E4 G4 B4", "C4 E4 G4", "D4 F#4 A4"];

    /// <summary>
    /// THEME and BRIDGE both total 64 steps, which at half a beat each fill eight bars; another
    /// length would overlap the next phrase or leave a gap.
    /// </summary>
    private const string THEME =
        "B4 E5 G5 B5:2 A5 G5 F#5  G5:2 E5:2 C5 E5 G5:2  F#5 A5 D6:2 C6 B5 A5:2  B5:3 A5 G5 F#5 D#5:2 " +
        "E5 G5 B5 E6:3 D6 B5  C6:2 B5 A5 G5:2 E5:2  D5 F#5 A5 D6 C6:2 A5:2  B5:4 _:2 D#5 F#5";

    private const string BRIDGE =
        "A5:2 C6:2 E6:2 C6:2  B5:4 G5:2 E5:2  G5:2 E5:2 G5:2 C6:2  D6:4 F#5:4 " +
        "E6:2 D6 C6 B5:2 A5:2  G5:2 B5:2 E6:4  C6:2 B5:2 A5:2 G5:2  F#5:2 A5:2 D6:2 D#5:2";

    public static Song Build()
    {
        // The echo time is in beats: 0.5 at 150 BPM is 0.2 s.
        var song = new Song("Pixel Comet", 150, 48) { Delay = (0.5, 0.3f), Hall = (0.45f, 0.6f, 0.6f) };
        var kick = song.AddTrack(new Kick { High = 220f, Low = 55f, Length = 0.22f, Click = 0.5f }, 0.85f);
        var snare = song.AddTrack(new HiHat { Decay = 0.09f, Hold = 5 }, 1.1f, 0f, 0f, 0.2f);
        var hat = song.AddTrack(new HiHat { Decay = 0.025f, Hold = 2 }, 0.35f, 0.2f);
        var bass = song.AddTrack(new ChipTriangle(), 0.75f);
        var arp = song.AddTrack(new ChipPulse { Duty = 0.125f, Vibrato = 0f, Decay = 0.1f, Sustain = 0.4f }, 0.2f, -0.35f, 0.25f, 0.1f);
        var lead = song.AddTrack(new ChipPulse { Duty = 0.25f, Vibrato = 0.3f }, 0.42f, 0.1f, 0.2f, 0.15f);
        var echo = song.AddTrack(new ChipPulse { Duty = 0.5f, Vibrato = 0.2f, Sustain = 0.4f }, 0.17f, 0.4f, 0f, 0.15f);

        for (var bar = 0; bar < song.Bars; bar++)
        {
            var beat = bar * 4.0;
            // Bar 20 is a multiple of four, so bar % 4 starts the bridge on its first chord.
            var inBridge = bar is >= 20 and < 28;
            var breakdown = bar is >= 36 and < 40;
            var intro = bar < 4;
            var chord = Notation.Chord((inBridge ? _bridge : _verse)[bar % 4]);
            for (var step = 0; step < 16; step++)
            {
                // Console arpeggio: the triad cycling up in sixteenths, an octave up on the offbeats.
                var pitch = chord[step % 3] + 12 + (step % 8 >= 6 ? 12 : 0);
                // In bar 0, steps 0 to 2 give pitches 76, 79 and 83, and step 6 gives 88.
                arp.Add(beat + (step * 0.25), 0.22, pitch, step % 4 == 0 ? 1f : 0.7f);
            }
            var root = chord[0] - 24;
            int[] walk = [0, 12, 7, 12, 0, 12, 7, 10];
            for (var step = 0; step < 8; step++)
            {
                // The 10 in walk is raised to 11 in every fourth bar: over B3 the root is 35, so
                // the bar ends on 46 instead of 45.
                var interval = walk[step] == 10 ? (bar % 4 == 3 ? 11 : 10) : walk[step];
                bass.Add(beat + (step * 0.5), breakdown ? 0.2 : 0.4, root + interval, step % 2 == 0 ? 1f : 0.8f);
            }
            if (!breakdown)
            {
                for (var step = 0; step < 8; step++)
                {
                    hat.Add(beat + (step * 0.5), 0.1, 60, step % 2 == 1 ? 1f : 0.6f);
                }
            }
            if (!intro && !breakdown)
            {
                kick.Add(beat, 0.2, 36);
                kick.Add(beat + 1.5, 0.2, 36, 0.8f);
                kick.Add(beat + 2, 0.2, 36);
                snare.Add(beat + 1, 0.2, 60);
                snare.Add(beat + 3, 0.2, 60);
                if (bar % 4 == 3)
                {
                    snare.Add(beat + 3.5, 0.1, 60, 0.7f);
                    snare.Add(beat + 3.75, 0.1, 60, 0.9f);
                }
            }
            if (breakdown && bar == 39)
            {
                // Eight sixteenths fill the last two beats before bar 40, their velocity rising
                // from 0.4 to 0.96.
                for (var step = 0; step < 8; step++)
                {
                    snare.Add(beat + 2 + (step * 0.25), 0.1, 60, 0.4f + (step * 0.08f));
                }
            }
        }
        // Leaves the intro and bars 36 to 39 without melody; the last phrase ends exactly at the
        // loop point.
        Notation.Phrase(lead, 4 * 4, THEME, 0.5);
        Notation.Phrase(lead, 12 * 4, THEME, 0.5);
        Notation.Phrase(echo, 12 * 4, THEME, 0.5, 0.9f, 0.9f, -12);
        Notation.Phrase(lead, 20 * 4, BRIDGE, 0.5);
        Notation.Phrase(echo, 20 * 4, BRIDGE, 0.5, 0.8f, 0.9f, -12);
        Notation.Phrase(lead, 28 * 4, THEME, 0.5);
        Notation.Phrase(lead, 40 * 4, THEME, 0.5, 0.9f);
        Notation.Phrase(echo, 40 * 4, THEME, 0.5, 0.8f, 0.9f, -12);
        return song;
    }
}
