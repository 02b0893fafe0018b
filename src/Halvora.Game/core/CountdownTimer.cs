namespace Halvora;

/// <summary>
/// A countdown polled rather than ticked, on the clock its subclass reads. A new timer reads as finished.
/// </summary>
public abstract class CountdownTimer
{
    /// <summary>Seconds on the timer's clock at which it finishes.</summary>
    public float timeEnd;

    /// <summary>Seconds on the timer's clock at which it was (virtually) started.</summary>
    public float timeStart;

    /// <summary>The timer's clock now, in seconds.</summary>
    protected abstract float Now { get; }

    public bool IsActive => Now < timeEnd;

    public bool IsFinished => Now >= timeEnd;

    /// <summary>0 at the start, 1 once finished.</summary>
    public float Progress
    {
        get
        {
            float now = Now;
            return now >= timeEnd ? 1f : (now - timeStart) / (timeEnd - timeStart);
        }
    }

    /// <summary>Runs for <paramref name="timeAmount"/> seconds from now.</summary>
    public void Activate(float timeAmount)
    {
        timeStart = Now;
        timeEnd = timeStart + timeAmount;
    }

    /// <summary>Runs for <paramref name="timeAmount"/> seconds as if <paramref name="progress"/> (0..1) of it had already run.</summary>
    public void Activate(float timeAmount, float progress)
    {
        float now = Now;
        timeStart = now - timeAmount * progress;
        // The end is taken from now rather than from the start, so that a full progress ends exactly now
        // instead of a rounding step later.
        timeEnd = now + timeAmount * (1f - progress);
    }
}
