namespace Halvora.Content.Audio;

/// <summary>A hi-hat from high-passed noise; a longer decay opens it. The note is ignored.</summary>
internal sealed class HiHat : Instrument
{
    public float Decay { get; init; } = 0.035f;

    /// <summary>Samples each noise value is held for: 1 is smooth, more is crunchy like an old chip.</summary>
    public int Hold { get; init; } = 1;

    public override float Release => Decay * 5f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var noise = new Noise(seed);
        var filter = new Svf();
        filter.Tune(7500f, 0.9f);
        var frames = Math.Min(left.Length, (int)(Release * Dsp.RATE));
        var held = 0f;
        for (var i = 0; i < frames; i++)
        {
            if (i % Hold == 0)
            {
                held = noise.Next();
            }
            filter.Process(held);
            var value = filter.High * MathF.Exp(-i * Dsp.DT / Decay) * velocity * 0.5f;
            left[i] += value;
            right[i] += value;
        }
    }
}
