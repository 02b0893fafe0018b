using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>A countdown on the real clock: it runs on while the game is paused.</summary>
public sealed class UnscaledTimer : CountdownTimer
{
    protected override float Now => Clock.RealTime;
}
