/*
 * Renders two sine carriers, one slightly sharp, whose phases are both pushed by a shared
 * modulator. One envelope sets loudness and a second, faster one sets modulation depth, so the
 * tone grows plainer as the note decays. Both are released together when the gate closes.
 */
namespace Halvora.Content.Audio;

/// <summary>Two-operator FM: a glassy bell or electric piano whose brightness fades with the note.</summary>
internal sealed class FmBell : Instrument
{
    public float Ratio { get; init; } = 3.5f;

    /// <summary>
    /// Peak phase shift in radians at full velocity.
    /// </summary>
    public float Index { get; init; } = 2.5f;

    public float Decay { get; init; } = 1.2f;

    public override float Release => 0.8f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var amp = new Envelope(0.002f, Decay, 0.2f, Release);
        var brightness = new Envelope(0.001f, Decay * 0.5f, 0.15f, Release);
        float carrier = 0f, modulator = 0f, chorus = 0.5f;
        var dt = frequency * Dsp.DT;
        var gateFrames = (int)(gate * Dsp.RATE);
        for (var i = 0; i < left.Length; i++)
        {
            if (i == gateFrames)
            {
                amp.Release();
                brightness.Release();
            }
            // Velocity scales the modulation as well as the level, so harder notes are brighter,
            // not just louder.
            var mod = Dsp.Sine(modulator) * Index * brightness.Next() * velocity;
            var a = MathF.Sin((2f * MathF.PI * carrier) + mod);
            var b = MathF.Sin((2f * MathF.PI * chorus) + (mod * 0.8f));
            carrier = Dsp.Advance(carrier, dt);
            // A factor of 1.003 is about 5 cents sharp; at 440 Hz the carriers beat about 1.3
            // times a second.
            chorus = Dsp.Advance(chorus, dt * 1.003f);
            modulator = Dsp.Advance(modulator, dt * Ratio);
            var level = amp.Next() * velocity * 0.45f;
            // The carriers are mixed in mirrored 80/20 shares, which spreads their beating across
            // the stereo field.
            left[i] += ((a * 0.8f) + (b * 0.2f)) * level;
            right[i] += ((a * 0.2f) + (b * 0.8f)) * level;
        }
    }
}
