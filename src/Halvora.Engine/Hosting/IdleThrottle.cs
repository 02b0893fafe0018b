namespace Halvora.Engine.Hosting;

/// <summary>
/// Lowers the frame rate while nobody touches the game on a screen that allows it (a still menu):
/// after <see cref="IDLE_AFTER"/> seconds without input the loop runs at <see cref="Screen.IdleFrameRate"/>,
/// and the first input brings the full rate back in the same frame.
/// </summary>
internal sealed class IdleThrottle
{
    /// <summary>Seconds without input before the idle rate applies.</summary>
    public const float IDLE_AFTER = 2f;

    private float _lastInput;

    /// <summary>The limiter's cap (0: none) for this frame, from the cap the frame rate setting asks for.</summary>
    public int Cap(int cap, int idleRate, bool input, float now)
    {
        if (input || idleRate <= 0)
        {
            _lastInput = now;
            return cap;
        }

        if (now - _lastInput < IDLE_AFTER)
        {
            return cap;
        }

        return cap <= 0 ? idleRate : Math.Min(cap, idleRate);
    }
}
