using Halvora.Engine.Diagnostics;

namespace Halvora.Engine.Tests.Diagnostics;

/// <summary>
/// The bytes per frame of a capture: over every frame after the warm-up, and over their later half alone,
/// so that what a run makes once in its first seconds does not read as a per-frame allocation, while one
/// made every frame shows in both. Counts the whole process's allocations, so it runs alone.
/// </summary>
[Collection(RunsAlone.NAME)]
public sealed class FrameStatsTests
{
    private const int FRAMES = 200;
    private static object? _kept;

    [Theory]
    // A megabyte once, early: in the average, not in the later half.
    [InlineData(false, 0L, 1_000_000 / FRAMES)]
    // 64 KB every frame: in both.
    [InlineData(true, 65_536L, 65_536L)]
    public void TheLaterHalfShowsWhatEveryFrameAllocates(bool everyFrame, long steadyAtLeast, long averageAtLeast)
    {
        var stats = new FrameStats(FRAMES + 1);
        for (var f = 0; f < FrameStats.WARM_UP_FRAMES + FRAMES; f++)
        {
            if (everyFrame || f == FrameStats.WARM_UP_FRAMES + 3)
            {
                _kept = new byte[everyFrame ? 65_536 : 1_000_000];
            }

            stats.EndFrame(1, 3);
        }

        var average = Figure(stats.Summary(), "bytes/frame");
        var steady = Figure(stats.Summary(), "steady-bytes/frame");
        Assert.True(average >= averageAtLeast, $"{average} bytes/frame");
        Assert.True(steady >= steadyAtLeast, $"{steady} steady bytes/frame");
        if (!everyFrame)
        {
            // Nothing in the later half but the odd byte of the test host.
            Assert.True(steady < 4096, $"{steady} steady bytes/frame");
        }

        GC.KeepAlive(_kept);
    }

    private const int LONG_RUN = 600;

    [Theory]
    // Once, near the end: one window of it.
    [InlineData(false, 1)]
    // Every frame: every window.
    [InlineData(true, LONG_RUN / 2 / FrameStats.WINDOW_FRAMES)]
    public void TheWindowsThatAllocateAreCounted(bool everyFrame, int allocatingWindows)
    {
        // The test host's own threads allocate now and then: left out, so that the figures are this thread's.
        var stats = new FrameStats(LONG_RUN + 1) { NotCounted = () => GC.GetTotalAllocatedBytes(precise: true) - GC.GetAllocatedBytesForCurrentThread() };
        for (var f = 0; f < FrameStats.WARM_UP_FRAMES + LONG_RUN; f++)
        {
            if (everyFrame || f == FrameStats.WARM_UP_FRAMES + LONG_RUN - 10)
            {
                _kept = new byte[4096];
            }

            stats.EndFrame(1, 3);
        }

        // The later half of 600 frames holds five windows of 60 frames.
        var windows = Words(stats.Summary(), "allocating-windows").Split('/');
        Assert.Equal(5, int.Parse(windows[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(allocatingWindows, int.Parse(windows[0], System.Globalization.CultureInfo.InvariantCulture));
        GC.KeepAlive(_kept);
    }

    [Fact]
    public void WhatTheMeasuringToolsReportAsTheirOwnIsLeftOut()
    {
        // A tool that allocates 64 KB a frame and says so.
        long own = 0;
        var stats = new FrameStats(FRAMES + 1) { NotCounted = () => own };
        for (var f = 0; f < FrameStats.WARM_UP_FRAMES + FRAMES; f++)
        {
            _kept = new byte[65_536];
            own += 65_536 + 24;
            stats.EndFrame(1, 3);
        }

        var steady = Figure(stats.Summary(), "steady-bytes/frame");
        Assert.True(steady < 4096, $"{steady} steady bytes/frame");
        GC.KeepAlive(_kept);
    }

    private static string Words(string summary, string key)
    {
        var words = summary.Split(' ');
        return words[Array.IndexOf(words, key) + 1];
    }

    private static long Figure(string summary, string key)
    {
        var words = summary.Split(' ');
        return long.Parse(words[Array.IndexOf(words, key) + 1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
