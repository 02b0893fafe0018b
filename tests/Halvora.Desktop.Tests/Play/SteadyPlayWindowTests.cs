using System.Globalization;
using System.Text.RegularExpressions;
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>
/// The big fleet in a real window, the whole process counted: in steady play (the later half of the
/// frames) at most half of the 60-frame windows allocate anything. Something that allocates every frame,
/// on any thread, fills every window, and so does a timer allocating every second at these frame rates
/// (the embedded server's, had it kept running); growth at first sight (a list reaching a new peak)
/// shows in a few windows.
/// </summary>
public partial class SteadyPlayWindowTests
{
    [GeneratedRegex(@"steady-bytes/frame (\d+) allocating-windows (\d+)/(\d+) main-thread (\d+)")]
    private static partial Regex SteadyFigures();

    [WindowFact]
    public void AFullFleetInPlayAllocatesInFewWindowsOnAnyThread()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var game = GameProcess.Start("--autoplay", "--grant-ships", "9", "--crew", "5000", "--quality", "2",
            "--frames", "3000", "--screenshot", "shot.png", "--frame-stats");
        var status = game.WaitForExit(TimeSpan.FromMinutes(4));
        Assert.True(status == 0, "exit code " + status + ": " + game.Output);

        var figures = SteadyFigures().Match(game.Output);
        Assert.True(figures.Success, game.Output);
        int Figure(int group) => int.Parse(figures.Groups[group].Value, CultureInfo.InvariantCulture);
        var (allocating, windows) = (Figure(2), Figure(3));
        Assert.True(windows >= 20, figures.Value);
        Assert.True(allocating * 2 <= windows, "allocating in too many windows of steady play: " + figures.Value);
    }
}
