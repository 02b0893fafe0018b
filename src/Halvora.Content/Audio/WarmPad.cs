/*
 * Synthesizes one pad note from a triangle shared by both channels plus a slightly sharp saw on
 * the left and a slightly flat one on the right. Each side has its own filter, and one slow
 * oscillator moves the two cutoffs in opposite directions.
 */
namespace Halvora.Content.Audio;

/// <summary>Slow-blooming triangle and saw pad whose filter breathes with a slow wobble.</summary>
internal sealed class WarmPad : Instrument
{
    public float Cutoff { get; init; } = 1200f;

    public override float Release => 1.5f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var amp = new Envelope(0.9f, 1.5f, 0.8f, Release);
        var noise = new Noise(seed);
        float a = noise.NextUnit(), b = noise.NextUnit(), c = noise.NextUnit();
        var filterLeft = new Svf();
        var filterRight = new Svf();
        var dt = frequency * Dsp.DT;
        var gateFrames = (int)(gate * Dsp.RATE);
        var wobble = noise.NextUnit();
        for (var i = 0; i < left.Length; i++)
        {
            if (i == gateFrames)
            {
                amp.Release();
            }
            // Retuning costs a tangent, so it runs once in 32 frames. Frame 0 is included, which
            // matters because an untuned Svf has zero coefficients and lets nothing through.
            if ((i & 31) == 0)
            {
                var lfo = Dsp.Sine(wobble + (i * Dsp.DT * 0.15f));
                // At lfo = 1 the default cutoff of 1200 becomes 1620 on the left and 780 on the
                // right.
                filterLeft.Tune(Cutoff * (1f + (0.35f * lfo)), 0.9f);
                filterRight.Tune(Cutoff * (1f - (0.35f * lfo)), 0.9f);
            }
            var tri = Dsp.Triangle(a);
            var sawUp = Dsp.Saw(b, dt * 1.006f);
            var sawDown = Dsp.Saw(c, dt * 0.994f);
            a = Dsp.Advance(a, dt);
            b = Dsp.Advance(b, dt * 1.006f);
            c = Dsp.Advance(c, dt * 0.994f);
            var level = amp.Next() * velocity * 0.5f;
            left[i] += filterLeft.Process(tri + (0.5f * sawUp)) * level;
            right[i] += filterRight.Process(tri + (0.5f * sawDown)) * level;
        }
    }
}
