using System.Diagnostics;
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>
/// A logout, `kill` or Ctrl+C closes the game as its close button does: the quit hooks run and it exits
/// with 0, though this computer's own leaderboard server inside it listens for the same signals.
/// </summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ATerminationSignalQuitsTheGameCleanly(string signal)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var game = GameProcess.Start([]);
        var window = game.WaitForWindow(TimeSpan.FromSeconds(90));
        // The title is up and the embedded server has started: a run of frames has been drawn.
        window.WaitFor(s => s.Count(480, 295, 800, 345, c => c.B > 200 && c.G > 120 && c.R < 140) > 6000, TimeSpan.FromSeconds(120), "the title menu");
        Thread.Sleep(1000);

        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain("Unhandled", game.Output, StringComparison.Ordinal);
    }
}
