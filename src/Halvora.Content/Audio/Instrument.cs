namespace Halvora.Content.Audio;

/// <summary>A synthesiser voice that renders one note at a time.</summary>
internal abstract class Instrument
{
    /// <summary>Seconds the note still sounds after its gate closes.</summary>
    public abstract float Release { get; }

    /// <summary>
    /// Adds one note to the two spans, which start at the note's onset and last its gate plus
    /// <see cref="Release"/>.
    /// </summary>
    public abstract void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed);
}
