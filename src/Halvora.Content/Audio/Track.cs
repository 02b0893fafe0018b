namespace Halvora.Content.Audio;

/// <summary>The notes of one instrument in a song, with its level, place in the stereo field and effect sends.</summary>
internal sealed class Track
{
    private readonly List<Note> _notes = [];
    private readonly double _secondsPerBeat;

    public Track(Instrument instrument, double secondsPerBeat, float gain, float pan)
    {
        Instrument = instrument;
        _secondsPerBeat = secondsPerBeat;
        Gain = gain;
        Pan = pan;
    }

    public Instrument Instrument { get; }

    public float Gain { get; }

    /// <summary>-1 left to 1 right.</summary>
    public float Pan { get; }

    public float DelaySend { get; init; }

    public float ReverbSend { get; init; }

    /// <summary>How deeply the kick ducks this track, 0 to 1.</summary>
    public float Duck { get; init; }

    public IReadOnlyList<Note> Notes => _notes;

    /// <summary>Adds a note at a beat, lasting some beats.</summary>
    public Track Add(double beat, double beats, float pitch, float velocity = 1f)
    {
        _notes.Add(new Note(beat * _secondsPerBeat, (float)(beats * _secondsPerBeat), pitch, velocity));
        return this;
    }

    /// <summary>
    /// Renders the notes whose onsets fall in [from, to) seconds into a pair of buffers that begin
    /// at <paramref name="from"/>; what does not fit is cut. Each note is made in the scratch buffers,
    /// which hold the longest note with its release (or all of <paramref name="left"/>).
    /// </summary>
    public void Render(Span<float> left, Span<float> right, double from, double to, float[] scratchLeft, float[] scratchRight)
    {
        var angle = (Pan + 1f) * MathF.PI / 4f;
        var panLeft = MathF.Cos(angle) * MathF.Sqrt(2f) * Gain;
        var panRight = MathF.Sin(angle) * MathF.Sqrt(2f) * Gain;
        var origin = (int)Math.Round(from * Dsp.RATE);
        for (var n = 0; n < _notes.Count; n++)
        {
            var note = _notes[n];
            if (note.Start < from || note.Start >= to)
            {
                continue;
            }
            var seed = n + 1;
            var start = (int)Math.Round(note.Start * Dsp.RATE) - origin;
            var frames = Math.Min((int)((note.Gate + Instrument.Release) * Dsp.RATE), left.Length - start);
            if (frames <= 0)
            {
                continue;
            }
            var noteLeft = scratchLeft.AsSpan(0, frames);
            var noteRight = scratchRight.AsSpan(0, frames);
            noteLeft.Clear();
            noteRight.Clear();
            Instrument.Render(noteLeft, noteRight, Dsp.MidiToHz(note.Pitch), note.Velocity, note.Gate, seed);
            // A short fade at the very end, so no release is ever cut with a click.
            var fade = Math.Min(64, frames);
            for (var i = 0; i < fade; i++)
            {
                var k = i / (float)fade;
                noteLeft[frames - 1 - i] *= k;
                noteRight[frames - 1 - i] *= k;
            }
            for (var i = 0; i < frames; i++)
            {
                left[start + i] += noteLeft[i] * panLeft;
                right[start + i] += noteRight[i] * panRight;
            }
        }
    }
}
