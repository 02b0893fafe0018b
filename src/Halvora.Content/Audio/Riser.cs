/*
 * Shapes two noise signals with a single squared ramp that drives both loudness and filter cutoff;
 * the note's frequency plays no part.
 */
namespace Halvora.Content.Audio;

/// <summary>A noise swell whose filter climbs over the gate, leading into a new section.</summary>
internal sealed class Riser : Instrument
{
    public override float Release => 0.05f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var noise = new Noise(seed);
        var filterLeft = new Svf();
        var filterRight = new Svf();
        // At least one frame, so that the ramp never divides by zero.
        var gateFrames = Math.Max(1, (int)(gate * Dsp.RATE));
        for (var i = 0; i < left.Length; i++)
        {
            var x = Math.Min(1f, i / (float)gateFrames);
            if ((i & 15) == 0)
            {
                // Halfway through the gate x * x is 0.25, which puts the left cutoff at 2300 Hz on
                // its way to 8300.
                filterLeft.Tune(300f + (8000f * x * x), 2f);
                filterRight.Tune(320f + (8200f * x * x), 2f);
            }
            var level = x * x * velocity * 0.35f;
            // Both channels draw from one generator in turn, so they differ yet repeat for a given
            // seed.
            left[i] += filterLeft.Process(noise.Next()) * level;
            right[i] += filterRight.Process(noise.Next()) * level;
        }
    }
}
