/*
 * Sums two decaying sines and filtered noise into both channels, with a length set by NoiseDecay
 * and not by the gate.
 */
namespace Halvora.Content.Audio;

/// <summary>A snare: a pitched body under band-passed noise; the note is ignored.</summary>
internal sealed class Snare : Instrument
{
    public float Tone { get; init; } = 190f;

    public float NoiseDecay { get; init; } = 0.16f;

    public float Colour { get; init; } = 3500f;

    /// <summary>
    /// After four time constants the noise is down to about 2 percent, so the cut at the end is
    /// slight; the default gives 0.64 s.
    /// </summary>
    public override float Release => NoiseDecay * 4f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var noise = new Noise(seed);
        var filter = new Svf();
        filter.Tune(Colour, 0.8f);
        float a = 0f, b = 0f;
        var frames = Math.Min(left.Length, (int)(Release * Dsp.RATE));
        for (var i = 0; i < frames; i++)
        {
            var t = i * Dsp.DT;
            // Both partials start at 1.5 times their pitch and settle within some tens of
            // milliseconds: 285 Hz falls to 190 by default.
            var drop = 1f + (0.5f * MathF.Exp(-t / 0.01f));
            a = Dsp.Advance(a, Tone * drop * Dsp.DT);
            b = Dsp.Advance(b, Tone * 1.7f * drop * Dsp.DT);
            var body = ((Dsp.Sine(a) * 0.7f) + (Dsp.Sine(b) * 0.3f)) * MathF.Exp(-t / 0.05f);
            // The return value is not needed; the call advances the filter whose Band and High are
            // read next.
            filter.Process(noise.Next());
            var hiss = (filter.Band + (0.4f * filter.High)) * MathF.Exp(-t / NoiseDecay);
            var value = ((body * 0.8f) + (hiss * 1.1f)) * velocity * 0.8f;
            left[i] += value;
            right[i] += value;
        }
    }
}
