namespace Halvora.Engine.Audio;

/// <summary>Conversions between decibels and linear gain; -80 dB and below is silence.</summary>
public static class Decibels
{
    public const float SILENCE = -80f;
    public const float MAXIMUM = 20f;

    /// <summary>Linear amplitude factor of a level in dB: 0 dB is 1, -6 dB about 0.5, -80 dB is 0.</summary>
    public static float ToGain(float decibels)
    {
        if (decibels <= SILENCE || float.IsNaN(decibels))
        {
            return 0f;
        }
        return MathF.Pow(10f, MathF.Min(decibels, MAXIMUM) / 20f);
    }

    /// <summary>Level in dB of a linear amplitude factor, floored at -80 dB.</summary>
    public static float FromGain(float gain)
    {
        if (gain <= 0f)
        {
            return SILENCE;
        }
        return Math.Clamp(20f * MathF.Log10(gain), SILENCE, MAXIMUM);
    }
}
