/*
 * Parses written music into numbers: Pitch reads one name, Chord maps a list of names through it,
 * and Phrase uses it to put timed notes on a Track. Nothing is stored here; the position travels
 * through Phrase's beat argument and return value, so phrases can be chained. A malformed name or
 * number throws.
 */
namespace Halvora.Content.Audio;

/// <summary>Note names and phrases written as text: "E5:2 A5 _:1 C#6:3" (name:steps, "_" rests).</summary>
internal static class Notation
{
    /// <summary>MIDI number of a name such as "C4" (60), "F#2", "Bb5".</summary>
    public static int Pitch(string name)
    {
        var pitchClass = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note: {name}"),
        };
        var index = 1;
        // A further character must follow the letter, so a bare "C" fails here on the index.
        if (name[index] == '#')
        {
            pitchClass++;
            index++;
        }
        else if (name[index] == 'b')
        {
            pitchClass--;
            index++;
        }
        var octave = int.Parse(name.AsSpan(index), System.Globalization.CultureInfo.InvariantCulture);
        // The accidental does not wrap within the octave: "B#3" gives 12 * 4 + 12 = 60, the same
        // as "C4".
        return (12 * (octave + 1)) + pitchClass;
    }

    public static int[] Chord(string names)
    {
        var parts = names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var pitches = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            pitches[i] = Pitch(parts[i]);
        }
        return pitches;
    }

    /// <summary>Adds a phrase from a beat on; each step lasts stepBeats. Returns the beat after it.</summary>
    public static double Phrase(Track track, double beat, string phrase, double stepBeats, float velocity = 1f, float legato = 0.92f, int transpose = 0)
    {
        foreach (var token in phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var name = colon < 0 ? token : token[..colon];
            var steps = colon < 0 ? 1 : int.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            var beats = steps * stepBeats;
            if (name != "_")
            {
                track.Add(beat, beats * legato, Pitch(name) + transpose, velocity);
            }
            // The beat moves by the full steps although legato shortens the gate: "E5:2 A5" at 0.5
            // from beat 16 starts notes at 16 and 17 and returns 17.5.
            beat += beats;
        }
        return beat;
    }
}
