namespace Halvora.Content.Audio;

/// <summary>
/// Attack, decay, sustain, release, stepped once per sample: a linear attack, then exponential
/// curves that sound natural; <see cref="Release"/> starts the fade from wherever the level is.
/// </summary>
internal struct Envelope
{
    private readonly float _attackStep;
    private readonly float _decayCoefficient;
    private readonly float _sustain;
    private readonly float _releaseCoefficient;
    private int _stage;

    public Envelope(float attack, float decay, float sustain, float release)
    {
        _attackStep = attack <= 0f ? 1f : Dsp.DT / attack;
        _decayCoefficient = MathF.Exp(-4f / (Math.Max(decay, 1e-4f) * Dsp.RATE));
        _sustain = sustain;
        _releaseCoefficient = MathF.Exp(-5f / (Math.Max(release, 1e-4f) * Dsp.RATE));
        Value = 0f;
        _stage = 0;
    }

    public float Value { get; private set; }

    public void Release() => _stage = 2;

    public float Next()
    {
        switch (_stage)
        {
            case 0:
                Value += _attackStep;
                if (Value >= 1f)
                {
                    Value = 1f;
                    _stage = 1;
                }
                break;
            case 1:
                Value = _sustain + ((Value - _sustain) * _decayCoefficient);
                break;
            default:
                Value *= _releaseCoefficient;
                break;
        }
        return Value;
    }
}
