using Halvora.Engine.Hosting;

namespace Halvora.Engine.Tests.Hosting;

public class FramePacerTests
{
    [Theory]
    [InlineData(60, 1.0 / 60, 0)] // sync honoured: no cap of our own
    [InlineData(144, 1.0 / 144, 0)]
    [InlineData(60, 1.0 / 900, 60)] // ignored: capped at the refresh rate
    [InlineData(144, 1.0 / 900, 144)]
    [InlineData(0, 1.0 / 900, 60)] // a display that does not tell its rate: 60
    [InlineData(0, 1.0 / 60, 0)]
    public void CapsOnlyWhenSyncIsNotPacingTheFrames(int refresh, double frame, int cap)
    {
        var pacer = new FramePacer(refresh);
        for (var i = 0; i < 100; i++)
        {
            pacer.Observe(frame);
        }

        Assert.Equal(cap, pacer.Cap);
    }

    [Fact]
    public void DecidesOnceAfterItsSampleAndNotBefore()
    {
        var pacer = new FramePacer(60);
        for (var i = 0; i < 29; i++)
        {
            pacer.Observe(0.001);
        }

        Assert.Equal(0, pacer.Cap);
        pacer.Observe(0.001);
        Assert.Equal(60, pacer.Cap);
        // Slow frames later (a heavy scene) do not lift the cap again.
        for (var i = 0; i < 100; i++)
        {
            pacer.Observe(0.1);
        }

        Assert.Equal(60, pacer.Cap);
    }
}
