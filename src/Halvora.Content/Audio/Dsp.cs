namespace Halvora.Content.Audio;

/// <summary>Oscillator shapes and small conversions shared by the instruments.</summary>
internal static class Dsp
{
    public const int RATE = 48000;
    public const float DT = 1f / RATE;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Band-limited sawtooth for phase in [0, 1) and phase step dt.</summary>
    public static float Saw(float phase, float dt) => (2f * phase) - 1f - PolyBlep(phase, dt);

    /// <summary>Band-limited pulse with the given duty cycle.</summary>
    public static float Pulse(float phase, float dt, float duty)
    {
        var value = phase < duty ? 1f : -1f;
        value += PolyBlep(phase, dt);
        var shifted = phase - duty;
        if (shifted < 0f)
        {
            shifted += 1f;
        }
        return value - PolyBlep(shifted, dt);
    }

    public static float Triangle(float phase) => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase);

    public static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);

    /// <summary>Advances a phase in [0, 1).</summary>
    public static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - MathF.Floor(phase) : phase;
    }

    /// <summary>Gentle saturation that stays within (-1, 1).</summary>
    public static float Saturate(float x) => x / (1f + MathF.Abs(x));

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }
        return 0f;
    }
}
