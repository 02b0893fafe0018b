using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// A countdown on the game clock, polled rather than ticked: it stands still while the time scale is 0.
/// A new timer reads as finished.
/// </summary>
public sealed class Timer
{
    /// <summary>Game-clock seconds at which the timer finishes.</summary>
    public float timeEnd;

    /// <summary>Game-clock seconds at which the timer was (virtually) started.</summary>
    public float timeStart;

    public bool IsActive => Clock.Time < timeEnd;

    public bool IsFinished => Clock.Time >= timeEnd;

    /// <summary>0 at the start, 1 once finished.</summary>
    public float Progress
    {
        get
        {
            float now = Clock.Time;
            return now >= timeEnd ? 1f : (now - timeStart) / (timeEnd - timeStart);
        }
    }

    /// <summary>Runs for <paramref name="timeAmount"/> seconds from now.</summary>
    public void Activate(float timeAmount)
    {
        timeStart = Clock.Time;
        timeEnd = timeStart + timeAmount;
    }

    /// <summary>Runs for <paramref name="timeAmount"/> seconds as if <paramref name="progress"/> (0..1) of it had already run.</summary>
    public void Activate(float timeAmount, float progress)
    {
        timeStart = Clock.Time - timeAmount * progress;
        timeEnd = timeStart + timeAmount;
    }

    /// <summary>Finishes at once.</summary>
    public void Reset()
    {
        timeStart = Clock.Time;
        timeEnd = timeStart;
    }
}
