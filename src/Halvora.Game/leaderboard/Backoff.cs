namespace Halvora;

/// <summary>
/// Waits between retries: doubling from the first delay up to the cap, each drawn between half and all of
/// it, so that many games that lost the server at once do not come back at the same moment. It draws
/// from its own generator, never from the game's seeded one (network timing must not change a run).
/// </summary>
public sealed class Backoff(float first, float cap, ulong seed)
{
    private ulong _state = seed | 1UL;
    private int _failures;

    public float Next()
    {
        var full = MathF.Min(cap, first * MathF.Pow(2f, Math.Min(_failures, 30)));
        _failures++;
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        var unit = (_state >> 40) / (float)(1UL << 24);
        return full * (0.5f + 0.5f * unit);
    }

    public void Reset() => _failures = 0;
}
