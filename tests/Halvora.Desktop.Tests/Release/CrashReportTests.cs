/*
 * Runs the game as a separate process and checks how it ends when it fails, either by a deliberate
 * crash or because a display or a new enough OpenGL is missing. Each test looks first at the exit
 * status (70 for a crash, 1 for a failed start), then at the console lines, then at the files in
 * the state folder. The crash test also starts the game again on the first run's state folder, so
 * that the second start finds what the first left there.
 */
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Release;

/// <summary>The real game failing on purpose ("--crash-test"), and failing to find a display or OpenGL 3.3.</summary>
public class CrashReportTests
{
    /// <summary>
    /// The report's path is cut from the console line by this text's length, so it must match the
    /// game's message up to the last space.
    /// </summary>
    private const string REPORTED = "Halvora crashed; a report was written to ";
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(2);

    private static void NeedDisplay() =>
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");

    /// <summary>
    /// Trimming removes the indent of stack frames, which lets a test find them by a leading "at ".
    /// Blank lines drop out, so Assert.Single counts only lines with text.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// A missing log reads as empty text, so the caller's Assert.Contains fails with the expected
    /// message instead of a file error.
    /// </summary>
    private static string LogText(GameFolders folders)
    {
        var log = Path.Combine(folders.StateHome, "Halvora", "halvora.log");
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }

    [Theory]
    [InlineData("thread")]
    [InlineData("main")]
    public void AnUnhandledExceptionWritesAReportAndTheNextStartLogsIt(string where)
    {
        NeedDisplay();
        // The frame limit and screenshot let a run that does not crash end by itself and leave
        // shot.png as evidence.
        string[] args = where == "main"
            ? ["--crash-test", "main", "--screenshot", "shot.png", "--frames", "600"]
            : ["--crash-test", "--screenshot", "shot.png", "--frames", "600"];
        using var crashed = GameProcess.Start(args);
        Assert.Equal(70, crashed.WaitForExit(_timeout));
        var state = Path.Combine(crashed.Folders.StateHome, "Halvora");
        Assert.False(File.Exists(Path.Combine(crashed.Folders.Root, "shot.png")), "the game ran to its end instead of crashing");
        // One line names the report; the stack goes into the report, not onto the console.
        var named = Assert.Single(Lines(crashed.Output), l => l.Contains("crash", StringComparison.OrdinalIgnoreCase));
        Assert.StartsWith(REPORTED, named, StringComparison.Ordinal);
        Assert.DoesNotContain(Lines(crashed.Output), l => l.StartsWith("at ", StringComparison.Ordinal));
        var report = named[REPORTED.Length..];
        Assert.Equal(state, Path.GetDirectoryName(report));
        Assert.Matches(@"crash-[0-9T-]+Z\.txt$", report);

        var text = File.ReadAllText(report);
        using var versionRun = GameProcess.Start("--version");
        Assert.Equal(0, versionRun.WaitForExit(_timeout));
        // "Halvora 1.2.3" becomes "1.2.3", the form the report shows after its label.
        var version = versionRun.Output.Trim()["Halvora ".Length..];
        Assert.Contains("Version:  " + version, text, StringComparison.Ordinal);
        Assert.Contains("OS:       ", text, StringComparison.Ordinal);
        Assert.Matches(@"Renderer: .*OpenGL \d", text);
        Assert.Contains("System.InvalidOperationException: crash test: thrown on purpose by --crash-test", text, StringComparison.Ordinal);
        Assert.Contains("at Halvora.Desktop.CrashTest.ThrowNow()", text, StringComparison.Ordinal);
        Assert.Contains("INFO  Halvora " + version, text, StringComparison.Ordinal);
        // The report gives the main thread by number and the other one by its name.
        Assert.Contains(where == "main" ? "Thread:   #" : "Thread:   crash-test", text, StringComparison.Ordinal);

        // The next start, with the same state folder, says so in its log.
        using var next = GameProcess.Start(["--screenshot", "shot.png", "--frames", "3"], configure: p => p.Environment["XDG_STATE_HOME"] = crashed.Folders.StateHome);
        Assert.True(next.WaitForExit(_timeout) == 0, next.Output);
        Assert.Contains("The previous session crashed; its report is " + report, LogText(crashed.Folders), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("DISPLAY", null, "Halvora could not start: no graphical display could be opened")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "3.0", "Halvora could not start: it needs OpenGL 3.3, which this graphics driver does not offer")]
    public void NoDisplayOrNoOpenGL33GivesOneClearMessageAndStatus1(string variable, string? value, string message)
    {
        // The OpenGL case needs a display to get as far as the version check. The other case takes
        // DISPLAY away only from the game's own environment.
        NeedDisplay();
        // Started as a player starts it: no capture aid, whose own notes would go to the console too.
        using var game = GameProcess.Start([], configure: p =>
        {
            if (value == null)
            {
                p.Environment.Remove(variable);
            }
            else
            {
                p.Environment[variable] = value;
            }
        });
        Assert.Equal(1, game.WaitForExit(_timeout));

        // The whole console output has to be this one line, so a stack trace beside it fails the
        // test.
        var line = Assert.Single(Lines(game.Output));
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Contains(message, LogText(game.Folders), StringComparison.Ordinal);
        var state = Path.Combine(game.Folders.StateHome, "Halvora");
        // A failed start is not a crash, so it leaves no report. The log found above shows that
        // the folder exists, which GetFiles requires.
        Assert.Empty(Directory.GetFiles(state, "crash-*"));
        Assert.False(File.Exists(Path.Combine(state, "session.lock")), "the failed start did not end its session");
    }
}
