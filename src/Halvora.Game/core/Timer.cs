using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>A countdown on the game clock: it stands still while the time scale is 0.</summary>
public sealed class Timer : CountdownTimer
{
    protected override float Now => Clock.Time;

    /// <summary>Finishes at once.</summary>
    public void Reset()
    {
        timeStart = Clock.Time;
        timeEnd = timeStart;
    }
}
