using System.Text.RegularExpressions;
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>Capture aids buy, play and lose runs: none of that may reach the player's saved data.</summary>
public partial class CaptureAidTests
{
    [GeneratedRegex("keeps its data in (\\S+), removed at exit")]
    private static partial Regex ScratchLine();

    [WindowFact]
    public void GrantedShipsAndAnAutoplayedRunLeaveThePlayersDataUntouched()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var game = GameProcess.Start("--grant-ships", "3", "--autoplay", "--defeat", "--frames", "240", "--screenshot", "shot.png");
        var status = game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(status == 0, "exit code " + status + ": " + game.Output);

        // The player's data folder (this run's stand-in for it) got nothing.
        var players = Path.Combine(game.Folders.DataHome, "Halvora");
        Assert.False(Directory.Exists(players) && Directory.EnumerateFileSystemEntries(players).Any(),
            "the capture wrote into the player's data: " + string.Join(", ", Directory.Exists(players) ? Directory.GetFiles(players) : []));

        // It used a folder of its own and removed it.
        var scratch = ScratchLine().Match(game.Output);
        Assert.True(scratch.Success, game.Output);
        Assert.False(Directory.Exists(scratch.Groups[1].Value));
    }
}
