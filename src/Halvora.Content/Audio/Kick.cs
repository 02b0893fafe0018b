namespace Halvora.Content.Audio;

/// <summary>A kick drum: a sine that drops in pitch, with a click on top; pitch and length are set, the note is ignored.</summary>
internal sealed class Kick : Instrument
{
    public float High { get; init; } = 150f;

    public float Low { get; init; } = 46f;

    public float Length { get; init; } = 0.45f;

    public float Click { get; init; } = 0.3f;

    public override float Release => Length;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var noise = new Noise(seed);
        var phase = 0f;
        var frames = Math.Min(left.Length, (int)(Length * Dsp.RATE));
        for (var i = 0; i < frames; i++)
        {
            var t = i * Dsp.DT;
            var pitch = Low + ((High - Low) * MathF.Exp(-t / 0.035f));
            phase = Dsp.Advance(phase, pitch * Dsp.DT);
            var body = Dsp.Sine(phase) * MathF.Exp(-t / (Length * 0.4f));
            var click = noise.Next() * Click * MathF.Exp(-t / 0.003f);
            var value = Dsp.Saturate((body * 1.8f) + click) * velocity * 1.3f;
            left[i] += value;
            right[i] += value;
        }
    }
}
