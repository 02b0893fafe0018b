/*
 * Renders a pulse note sample by sample: the pitch is bent by vibrato, the oscillator output is
 * smoothed by a filter, then scaled by a stepped envelope and added equally to both sides.
 */
namespace Halvora.Content.Audio;

/// <summary>A game-console pulse wave with delayed vibrato and a hint of volume steps.</summary>
internal sealed class ChipPulse : Instrument
{
    public float Duty { get; init; } = 0.25f;

    public float Vibrato { get; init; } = 0.25f;

    public float Decay { get; init; } = 0.4f;

    public float Sustain { get; init; } = 0.6f;

    public override float Release => 0.05f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var amp = new Envelope(0.003f, Decay, Sustain, Release);
        var smooth = new Svf();
        smooth.Tune(9000f, 0.6f);
        var phase = 0f;
        var gateFrames = (int)(gate * Dsp.RATE);
        for (var i = 0; i < left.Length; i++)
        {
            // The gate is tested before the envelope steps, so a gate of zero frames releases at
            // level 0 and the note stays silent.
            if (i == gateFrames)
            {
                amp.Release();
            }
            var t = i * Dsp.DT;
            // Depth is in semitones: none until 0.2 s, half at 0.3 s, all of Vibrato from 0.4 s
            // on.
            var depth = Vibrato * Math.Clamp((t - 0.2f) / 0.2f, 0f, 1f);
            var dt = frequency * MathF.Pow(2f, depth * MathF.Sin(2f * MathF.PI * 6f * t) / 12f) * Dsp.DT;
            var raw = Dsp.Pulse(phase, dt, Duty);
            phase = Dsp.Advance(phase, dt);
            // Volume in sixteen steps, like the old sound chips.
            var level = MathF.Round(amp.Next() * 15f) / 15f;
            var value = smooth.Process(raw) * level * velocity * 0.5f;
            left[i] += value;
            right[i] += value;
        }
    }
}
