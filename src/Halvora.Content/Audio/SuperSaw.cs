/*
 * Synthesizes one note from several sawtooth voices, each with its own phase and pitch ratio,
 * summed into a left and a right mix that pass through separate low-pass filters. The seed sets
 * the starting phases through Noise, and the result is added to what the buffers already hold.
 */
namespace Halvora.Content.Audio;

/// <summary>Detuned sawtooth stack spread across the stereo field, low-passed: pads, chords and big leads.</summary>
internal sealed class SuperSaw : Instrument
{
    public int Voices { get; init; } = 5;

    public float DetuneCents { get; init; } = 14f;

    public float Attack { get; init; } = 0.3f;

    public float Decay { get; init; } = 0.5f;

    public float Sustain { get; init; } = 0.8f;

    public float ReleaseTime { get; init; } = 0.6f;

    public float Cutoff { get; init; } = 2500f;

    /// <summary>Vibrato depth in semitones, fading in after the attack.</summary>
    public float Vibrato { get; init; }

    public override float Release => ReleaseTime;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var amp = new Envelope(Attack, Decay, Sustain, ReleaseTime);
        var noise = new Noise(seed);
        Span<float> phases = stackalloc float[Voices];
        Span<float> ratios = stackalloc float[Voices];
        for (var v = 0; v < Voices; v++)
        {
            phases[v] = noise.NextUnit();
            // Spreads the voices evenly from -1 to 1: five give -1, -0.5, 0, 0.5 and 1, so at 14
            // cents the outer ratios are about 0.992 and 1.008. A single voice is handled apart,
            // as it would divide zero by zero.
            var spread = Voices == 1 ? 0f : ((2f * v / (Voices - 1)) - 1f);
            ratios[v] = MathF.Pow(2f, spread * DetuneCents / 1200f);
        }
        var filterLeft = new Svf();
        var filterRight = new Svf();
        filterLeft.Tune(Cutoff, 0.7f);
        filterRight.Tune(Cutoff, 0.7f);
        var gateFrames = (int)(gate * Dsp.RATE);
        // Voices with unrelated phases add up roughly with the square root of their number, so
        // this keeps loudness about level when Voices changes.
        var norm = 1.6f / MathF.Sqrt(Voices);
        for (var i = 0; i < left.Length; i++)
        {
            if (i == gateFrames)
            {
                amp.Release();
            }
            var bend = 1f;
            if (Vibrato > 0f)
            {
                var t = i * Dsp.DT;
                // No vibrato up to 0.15 s, then a linear rise to full depth at 0.45 s.
                var depth = Vibrato * Math.Clamp((t - 0.15f) / 0.3f, 0f, 1f);
                bend = MathF.Pow(2f, depth * MathF.Sin(2f * MathF.PI * 5.5f * t) / 12f);
            }
            float l = 0f, r = 0f;
            for (var v = 0; v < Voices; v++)
            {
                var dt = frequency * ratios[v] * bend * Dsp.DT;
                var s = Dsp.Saw(phases[v], dt);
                phases[v] = Dsp.Advance(phases[v], dt);
                // Even voices lean left and odd ones right, each at half strength on the other
                // side.
                if ((v & 1) == 0)
                {
                    l += s;
                    r += s * 0.5f;
                }
                else
                {
                    r += s;
                    l += s * 0.5f;
                }
            }
            var level = amp.Next() * velocity * norm * 0.67f;
            left[i] += filterLeft.Process(l) * level;
            right[i] += filterRight.Process(r) * level;
        }
    }
}
