/*
 * Checks where log lines go: to the file, to listeners and to the console, with its holding and
 * releasing. The log, its listeners and Console.Error are shared by the whole process, so each
 * test puts back what it changes in a finally block or through Dispose. Files are written in a
 * temporary folder per test and closed before they are read.
 */
using Halvora.Engine.Diagnostics;

namespace Halvora.Engine.Tests.Diagnostics;

/// <summary>The log file is the process's, so these run alone, not beside tests that log.</summary>
[Collection(RunsAlone.NAME)]
public sealed class LogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-log-").FullName;

    public void Dispose()
    {
        // Closes the log first, because some platforms refuse to delete a file that is still open.
        Log.CloseFile();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void LinesReachTheFileAndListeners()
    {
        var path = Path.Combine(_folder, "game.log");
        var seen = new List<string>();
        void Listen(Log.ELevel level, string message)
        {
            lock (seen)
            {
                // Listeners get the level as an enum value and the bare message, so this text
                // reads "Warning shields low" while the file has its own "WARN" prefix.
                seen.Add($"{level} {message}");
            }
        }
        Log.Written += Listen;
        try
        {
            Log.OpenFile(path);
            Log.Warning("shields low");
            Log.Exception(new InvalidOperationException("boom"), "in a hook");
        }
        finally
        {
            Log.Written -= Listen;
            Log.CloseFile();
        }
        var text = File.ReadAllText(path);
        Assert.Contains("WARN  shields low", text, StringComparison.Ordinal);
        Assert.Contains("in a hook: System.InvalidOperationException: boom", text, StringComparison.Ordinal);
        // The log is the process's: lines of tests running beside this one may come in between.
        Assert.Contains("Warning shields low", seen);
    }

    [Fact]
    public void ALargeFileIsMovedAsideWhenOpened()
    {
        var path = Path.Combine(_folder, "game.log");
        // Ten bytes over the limit makes OpenFile move the file to game.old.log. The exact size
        // checked below shows that it was moved whole and that the new line went to a fresh file.
        File.WriteAllBytes(path, new byte[Log.MAX_FILE_BYTES + 10]);
        Log.OpenFile(path);
        Log.Info("fresh start");
        Log.CloseFile();
        Assert.True(new FileInfo(path).Length < 1000);
        Assert.Equal(Log.MAX_FILE_BYTES + 10, new FileInfo(Path.Combine(_folder, "game.old.log")).Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeldLinesWaitForTheReleaseWhileErrorsPassAtOnce(bool write)
    {
        var console = new StringWriter();
        var before = Console.Error;
        var level = Log.ConsoleLevel;
        // Lets Info lines through to the console. Otherwise "scene built" could be missing because
        // of its level and not because it was held.
        Log.ConsoleLevel = Log.ELevel.Info;
        Console.SetError(console);
        string atError;
        try
        {
            Log.HoldConsole();
            Log.Warning("glyph larger than its size");
            Log.Info("scene built");
            Log.Error("could not start");
            // Taken before the release, to show that the error is already out while the warning is
            // still held.
            atError = console.ToString();
            // With true the held lines are written now, with false they are dropped. Either way
            // later lines pass again.
            Log.ReleaseConsole(write);
            Log.Info("after");
        }
        finally
        {
            // If the test failed while holding, this ends the hold and discards its lines before
            // the real console is put back.
            Log.ReleaseConsole(write: false);
            Console.SetError(before);
            Log.ConsoleLevel = level;
        }

        Assert.Contains("could not start", atError, StringComparison.Ordinal);
        Assert.DoesNotContain("glyph larger", atError, StringComparison.Ordinal);
        var all = console.ToString();
        Assert.Equal(write, all.Contains("glyph larger than its size", StringComparison.Ordinal));
        Assert.Equal(write, all.Contains("scene built", StringComparison.Ordinal));
        Assert.Contains("after", all, StringComparison.Ordinal);
    }
}
