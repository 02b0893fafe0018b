/*
 * Runs interleaved stereo through one second-order section whose coefficients both channels share,
 * while each channel keeps two delay values between calls, so blocks of a stream must arrive in
 * order. Process reads the cutoff once per call, then bypasses, silences or filters the whole
 * block. Design recomputes the coefficients only when a block to be filtered brings a changed
 * cutoff.
 */
namespace Halvora.Engine.Audio;

/// <summary>
/// Stereo second-order Butterworth low-pass. A cutoff below 10 Hz is silence; from 20 kHz up the
/// signal passes untouched.
/// </summary>
public sealed class LowPassFilter
{
    public const float SILENT_BELOW = 10f;
    public const float OPEN_FROM = 20000f;

    private readonly float _sampleRate;
    private double _b0;
    private double _b1;
    private double _b2;
    private double _a1;
    private double _a2;
    private double _z1L;
    private double _z2L;
    private double _z1R;
    private double _z2R;
    /// <summary>
    /// NaN differs from every number, so the first filtered block always runs Design.
    /// </summary>
    private float _designed = float.NaN;

    public LowPassFilter(float sampleRate, float cutoff)
    {
        _sampleRate = sampleRate;
        CutoffHz = cutoff;
    }

    /// <summary>Cutoff in hertz; 0 is silent, 20000 and above passes everything.</summary>
    public float CutoffHz { get; set; }

    /// <summary>Filters interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo, int frames)
    {
        var cutoff = CutoffHz;
        if (cutoff >= OPEN_FROM)
        {
            // Without this reset, old signal would ring into the next filtered block.
            _z1L = _z2L = _z1R = _z2R = 0;
            return;
        }
        // Negated so that a NaN cutoff also ends in silence.
        if (!(cutoff >= SILENT_BELOW))
        {
            _z1L = _z2L = _z1R = _z2R = 0;
            stereo[..(frames * 2)].Clear();
            return;
        }
        if (cutoff != _designed)
        {
            Design(cutoff);
        }
        for (var i = 0; i < frames; i++)
        {
            double l = stereo[2 * i];
            double r = stereo[(2 * i) + 1];
            var yl = (_b0 * l) + _z1L;
            // Needs the previous _z2L, so it must run before the next line overwrites it.
            _z1L = (_b1 * l) - (_a1 * yl) + _z2L;
            _z2L = (_b2 * l) - (_a2 * yl);
            var yr = (_b0 * r) + _z1R;
            _z1R = (_b1 * r) - (_a1 * yr) + _z2R;
            _z2R = (_b2 * r) - (_a2 * yr);
            stereo[2 * i] = (float)yl;
            stereo[(2 * i) + 1] = (float)yr;
        }
    }

    private void Design(float cutoff)
    {
        _designed = cutoff;
        // Capped below the Nyquist limit: at 44100 Hz, a 19900 Hz cutoff becomes 19845.
        var w0 = 2.0 * Math.PI * Math.Min(cutoff, _sampleRate * 0.45) / _sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * Math.Sqrt(0.5));
        var a0 = 1.0 + alpha;
        _b0 = (1.0 - cos) / 2.0 / a0;
        _b1 = (1.0 - cos) / a0;
        _b2 = _b0;
        _a1 = -2.0 * cos / a0;
        _a2 = (1.0 - alpha) / a0;
    }
}
