/*
 * Renders a bass note from a triangle rounded to coarse levels, then filtered, shaped by an
 * envelope and added equally to both sides. Pitch is constant, so the phase step is computed once.
 */
namespace Halvora.Content.Audio;

/// <summary>A stepped triangle bass, the classic console low end.</summary>
internal sealed class ChipTriangle : Instrument
{
    public override float Release => 0.03f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var amp = new Envelope(0.002f, 0.5f, 0.85f, Release);
        var smooth = new Svf();
        smooth.Tune(6000f, 0.6f);
        var phase = 0f;
        var dt = frequency * Dsp.DT;
        var gateFrames = (int)(gate * Dsp.RATE);
        for (var i = 0; i < left.Length; i++)
        {
            if (i == gateFrames)
            {
                amp.Release();
            }
            // Snaps to multiples of 1/7.5: phase 0.3125 gives 0.25, scaled to 1.875, rounded to 2,
            // so 0.267.
            var raw = MathF.Round(Dsp.Triangle(phase) * 7.5f) / 7.5f;
            phase = Dsp.Advance(phase, dt);
            var value = smooth.Process(raw) * amp.Next() * velocity * 0.9f;
            left[i] += value;
            right[i] += value;
        }
    }
}
