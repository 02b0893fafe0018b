/*
 * Runs two oscillators through a filter with its own envelope, then through saturation and the
 * loudness envelope, and adds the result equally to both channels.
 */
namespace Halvora.Content.Audio;

/// <summary>Sawtooth plus a square an octave down through a resonant low-pass that snaps open on each note.</summary>
internal sealed class SawBass : Instrument
{
    public float Cutoff { get; init; } = 300f;

    /// <summary>
    /// Hertz added to Cutoff at the envelope's peak, scaled by velocity: the defaults reach 2100 Hz
    /// at velocity 1 and 1200 Hz at 0.5.
    /// </summary>
    public float Sweep { get; init; } = 1800f;

    public float Resonance { get; init; } = 1.4f;

    public float Snap { get; init; } = 0.18f;

    public override float Release => 0.06f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var amp = new Envelope(0.002f, 0.3f, 0.75f, Release);
        var filterEnvelope = new Envelope(0.001f, Snap, 0f, 0.1f);
        var filter = new Svf();
        // The sub needs a phase of its own: half of the saw's phase would jump each time the saw
        // wraps.
        float saw = 0f, sub = 0f;
        var dt = frequency * Dsp.DT;
        var gateFrames = (int)(gate * Dsp.RATE);
        for (var i = 0; i < left.Length; i++)
        {
            if (i == gateFrames)
            {
                amp.Release();
            }
            var env = filterEnvelope.Next();
            if ((i & 15) == 0)
            {
                filter.Tune(Cutoff + (Sweep * env * velocity), Resonance);
            }
            var raw = Dsp.Saw(saw, dt) + (0.6f * Dsp.Pulse(sub, dt * 0.5f, 0.5f));
            saw = Dsp.Advance(saw, dt);
            sub = Dsp.Advance(sub, dt * 0.5f);
            // Saturation comes before the loudness envelope, so the amount of distortion does not
            // fall as the note fades.
            var value = Dsp.Saturate(filter.Process(raw) * 1.5f) * amp.Next() * velocity;
            left[i] += value;
            right[i] += value;
        }
    }
}
