using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// A countdown on the real clock, polled rather than ticked: it runs on while the game is paused.
/// A new timer reads as finished.
/// </summary>
public sealed class UnscaledTimer
{
    /// <summary>Real-clock seconds at which the timer finishes.</summary>
    public float timeEnd;

    /// <summary>Real-clock seconds at which the timer was (virtually) started.</summary>
    public float timeStart;

    public bool IsActive => Clock.RealTime < timeEnd;

    public bool IsFinished => Clock.RealTime >= timeEnd;

    /// <summary>0 at the start, 1 once finished.</summary>
    public float Progress
    {
        get
        {
            float now = Clock.RealTime;
            return now >= timeEnd ? 1f : (now - timeStart) / (timeEnd - timeStart);
        }
    }

    /// <summary>Runs for <paramref name="timeAmount"/> real seconds from now.</summary>
    public void Activate(float timeAmount)
    {
        timeStart = Clock.RealTime;
        timeEnd = timeStart + timeAmount;
    }

    /// <summary>Runs for <paramref name="timeAmount"/> real seconds as if <paramref name="progress"/> (0..1) of it had already run.</summary>
    public void Activate(float timeAmount, float progress)
    {
        timeStart = Clock.RealTime - timeAmount * progress;
        timeEnd = timeStart + timeAmount;
    }
}
