/*
 * Mixes a pulse and a slightly sharp sawtooth through one filter and adds the same signal to both
 * channels, leaving what the buffers already hold.
 */
namespace Halvora.Content.Audio;

/// <summary>A short bright note whose filter closes quickly: arpeggios and sequenced figures.</summary>
internal sealed class Pluck : Instrument
{
    /// <summary>Pulse duty for the pulse part; the rest is sawtooth.</summary>
    public float Duty { get; init; } = 0.3f;

    /// <summary>
    /// Hertz added above the note's own frequency: at full velocity and envelope, a 440 Hz note
    /// opens the filter to 4440 Hz.
    /// </summary>
    public float Brightness { get; init; } = 4000f;

    public float Decay { get; init; } = 0.25f;

    public override float Release => 0.12f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        // The loudness gets twice the decay time of the filter, so the note turns dull before it
        // turns quiet.
        var amp = new Envelope(0.001f, Decay * 2f, 0.15f, Release);
        var tone = new Envelope(0.001f, Decay, 0f, 0.1f);
        var filter = new Svf();
        float a = 0f, b = 0.37f;
        var dt = frequency * Dsp.DT;
        var gateFrames = (int)(gate * Dsp.RATE);
        for (var i = 0; i < left.Length; i++)
        {
            if (i == gateFrames)
            {
                amp.Release();
            }
            if ((i & 15) == 0)
            {
                // The cutoff is refreshed only every 16 frames, but the envelope must still step
                // on each frame to keep its timing.
                filter.Tune(frequency + (Brightness * tone.Value * velocity), 1.2f);
            }
            tone.Next();
            var raw = (0.6f * Dsp.Pulse(a, dt, Duty)) + (0.5f * Dsp.Saw(b, dt * 1.004f));
            a = Dsp.Advance(a, dt);
            b = Dsp.Advance(b, dt * 1.004f);
            var value = filter.Process(raw) * amp.Next() * velocity * 0.8f;
            left[i] += value;
            right[i] += value;
        }
    }
}
