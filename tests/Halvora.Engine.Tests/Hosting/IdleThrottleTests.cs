using Halvora.Engine.Hosting;

namespace Halvora.Engine.Tests.Hosting;

public sealed class IdleThrottleTests
{
    /// <summary>
    /// The cap a frame gets, two seconds without input on a screen that allows an idle rate of 30: the idle
    /// rate replaces "no cap" and lowers a higher cap, but never raises a lower one (an unfocused window's 15).
    /// </summary>
    [Theory]
    [InlineData(0, 30, 30)]
    [InlineData(60, 30, 30)]
    [InlineData(144, 30, 30)]
    [InlineData(15, 30, 15)]
    [InlineData(0, 0, 0)]
    [InlineData(60, 0, 60)]
    public void AfterAWhileWithoutInputTheIdleRateCapsTheLoop(int cap, int idleRate, int expected)
    {
        var t = new IdleThrottle();
        Assert.Equal(cap, t.Cap(cap, idleRate, input: true, now: 1f));
        Assert.Equal(cap, t.Cap(cap, idleRate, input: false, now: 1f + IdleThrottle.IDLE_AFTER - 0.01f));
        Assert.Equal(expected, t.Cap(cap, idleRate, input: false, now: 1f + IdleThrottle.IDLE_AFTER));
    }

    [Fact]
    public void InputRestoresTheFullRateInTheSameFrameAndTheWaitStartsAgain()
    {
        var t = new IdleThrottle();
        Assert.Equal(30, t.Cap(0, 30, input: false, now: 5f));
        Assert.Equal(0, t.Cap(0, 30, input: true, now: 5.1f));
        Assert.Equal(0, t.Cap(0, 30, input: false, now: 6f));
        Assert.Equal(30, t.Cap(0, 30, input: false, now: 5.1f + IdleThrottle.IDLE_AFTER));
    }

    /// <summary>A screen that starts allowing the idle rate waits the full time from then, not from the last input long ago.</summary>
    [Fact]
    public void TheWaitStartsWhenAScreenFirstAllowsTheIdleRate()
    {
        var t = new IdleThrottle();
        t.Cap(0, 0, input: false, now: 100f);
        Assert.Equal(0, t.Cap(0, 30, input: false, now: 101f));
        Assert.Equal(30, t.Cap(0, 30, input: false, now: 100f + IdleThrottle.IDLE_AFTER));
    }
}
