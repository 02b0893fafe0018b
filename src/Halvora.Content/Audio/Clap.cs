/*
 * Shapes one noise stream with two decays, bursts and room, through a band-pass filter. Gate and
 * frequency play no part: the length comes from Release alone.
 */
namespace Halvora.Content.Audio;

/// <summary>A hand clap: three quick noise bursts and a short room; the note is ignored.</summary>
internal sealed class Clap : Instrument
{
    public override float Release => 0.35f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var noise = new Noise(seed);
        var filter = new Svf();
        filter.Tune(1400f, 1.6f);
        var frames = Math.Min(left.Length, (int)(Release * Dsp.RATE));
        for (var i = 0; i < frames; i++)
        {
            var t = i * Dsp.DT;
            // The remainder restarts the decay at 0, 10 and 20 ms; the room starts with the third
            // burst.
            var burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) / 0.002f) : 0f;
            var room = t >= 0.02f ? MathF.Exp(-(t - 0.02f) / 0.08f) : 0f;
            filter.Process(noise.Next());
            var value = filter.Band * (burst + room) * velocity * 1.4f;
            // Separate noise draws per side make left and right differ slightly.
            left[i] += value * (1f + (0.2f * noise.Next()));
            right[i] += value * (1f + (0.2f * noise.Next()));
        }
    }
}
