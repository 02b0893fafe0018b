namespace Halvora.Desktop.Tests.Release;

/// <summary>The real game failing on purpose ("--crash-test"), and failing to find a display or OpenGL 3.3.</summary>
public class CrashReportTests
{
    private const string REPORTED = "Halvora crashed; a report was written to ";

    private static void NeedDisplay() =>
        Assert.False(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");

    [Theory]
    [InlineData("thread")]
    [InlineData("main")]
    public void AnUnhandledExceptionWritesAReportAndTheNextStartLogsIt(string where)
    {
        NeedDisplay();
        using var game = new GameProcess();
        var shot = Path.Combine(game.Home, "shot.png");
        string[] args = where == "main"
            ? ["--crash-test", "main", "--screenshot", shot, "--frames", "600"]
            : ["--crash-test", "--screenshot", shot, "--frames", "600"];
        var crashed = game.Run(GameProcess.DevelopmentBuild, args);

        Assert.Equal(70, crashed.ExitCode);
        Assert.False(File.Exists(shot), "the game ran to its end instead of crashing");
        // One line names the report; the stack goes into the report, not onto the console.
        var named = Assert.Single(crashed.StderrLines, l => l.Contains("crash", StringComparison.OrdinalIgnoreCase));
        Assert.StartsWith(REPORTED, named, StringComparison.Ordinal);
        Assert.DoesNotContain(crashed.StderrLines, l => l.StartsWith("at ", StringComparison.Ordinal));
        var report = named[REPORTED.Length..];
        Assert.Equal(game.StateFolder, Path.GetDirectoryName(report));
        Assert.Matches(@"crash-[0-9T-]+Z\.txt$", report);

        var text = File.ReadAllText(report);
        var version = game.Run(GameProcess.DevelopmentBuild, "--version").Stdout.Trim()["Halvora ".Length..];
        Assert.Contains("Version:  " + version, text, StringComparison.Ordinal);
        Assert.Contains("OS:       ", text, StringComparison.Ordinal);
        Assert.Matches(@"Renderer: .*OpenGL \d", text);
        Assert.Contains("System.InvalidOperationException: crash test: thrown on purpose by --crash-test", text, StringComparison.Ordinal);
        Assert.Contains("at Halvora.Desktop.CrashTest.ThrowNow()", text, StringComparison.Ordinal);
        Assert.Contains("INFO  Halvora " + version, text, StringComparison.Ordinal);
        Assert.Contains(where == "main" ? "Thread:   #" : "Thread:   crash-test", text, StringComparison.Ordinal);

        var next = game.Run(GameProcess.DevelopmentBuild, "--screenshot", shot, "--frames", "3");
        Assert.True(next.ExitCode == 0, next.Stderr);
        Assert.Contains("The previous session crashed; its report is " + report, game.LogText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("DISPLAY", null, "Halvora could not start: no graphical display could be opened")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "3.0", "Halvora could not start: it needs OpenGL 3.3, which this graphics driver does not offer")]
    public void NoDisplayOrNoOpenGL33GivesOneClearMessageAndStatus1(string variable, string? value, string message)
    {
        NeedDisplay();
        using var game = new GameProcess();
        game.Environment[variable] = value;
        // Started as a player starts it: no capture aid, whose own notes would go to the console too.
        var result = game.Run(GameProcess.DevelopmentBuild);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Contains(message, game.LogText, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(game.StateFolder, "crash-*"));
        Assert.False(File.Exists(Path.Combine(game.StateFolder, "session.lock")), "the failed start did not end its session");
    }
}
