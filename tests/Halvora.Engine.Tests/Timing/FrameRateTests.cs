using Halvora.Engine.Hosting;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Tests.Timing;

public sealed class FrameRateTests
{
    [Theory]
    [InlineData(1f / 60f, 60f)]
    [InlineData(1f / 25f, 25f)]
    public void TheClockCountsFramesOverEachSecondOfRealTime(float frameTime, float expected)
    {
        using var host = new HeadlessHost(frameTime);
        host.TimeScale = 0f;
        Assert.Equal(0f, Clock.FrameRate);
        host.AdvanceRealTime(2.05f);
        Assert.InRange(Clock.FrameRate, expected * 0.97f, expected * 1.03f);
    }

    [Theory]
    [InlineData(0, false, 60, 0)]
    [InlineData(-1, false, 144, 0)]
    [InlineData(-1, true, 144, 144)]
    [InlineData(-1, true, 0, DisplaySync.FALLBACK_REFRESH_RATE)]
    [InlineData(60, true, 144, 60)]
    [InlineData(30, false, 60, 30)]
    public void TheLoopIsCappedWhenTheDisplayDoesNotSync(int target, bool unsynced, int refresh, int cap) =>
        Assert.Equal(cap, DisplaySync.Cap(target, unsynced, refresh));

    [Theory]
    [InlineData(61f, 60, false)]
    [InlineData(400f, 60, true)]
    [InlineData(70f, 0, false)]
    [InlineData(90f, 0, true)]
    public void AFrameRateFarAboveTheRefreshRateShowsNoSync(float measured, int refresh, bool unsynced) =>
        Assert.Equal(unsynced, DisplaySync.Unsynced(measured, refresh));
}
