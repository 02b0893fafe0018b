/*
 * Exercises the crash report and the marker file that tells one session how the previous one
 * ended. Each test gets its own temporary folder and collects log messages through Log.Written,
 * since the next BeginSession announces an earlier crash there. The usual path is BeginSession,
 * Report with an exception that was really thrown, then BeginSession again on the same folder. The
 * reporter and the log are static, so Dispose unsubscribes and ends the session before deleting
 * the folder.
 */
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;

namespace Halvora.Engine.Tests.Diagnostics;

/// <summary>The report's text and the session marker, without hooking the test host's unhandled exceptions.</summary>
[Collection(RunsAlone.NAME)]
public sealed class CrashReporterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-crash-").FullName;
    private readonly List<string> _logged = new();

    public CrashReporterTests() => Log.Written += Listen;

    public void Dispose()
    {
        Log.Written -= Listen;
        CrashReporter.EndSession();
        Directory.Delete(_folder, recursive: true);
    }

    private void Listen(Log.ELevel level, string message)
    {
        // Messages may be logged from several threads, and List is not made for concurrent adds.
        lock (_logged)
        {
            _logged.Add(message);
        }
    }

    /// <summary>
    /// Throws and catches the exception because one that is only constructed has no stack trace,
    /// and the report test looks for this method's name in the trace.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("reactor breach");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void TheReportHoldsVersionSystemRendererStackAndRecentLines()
    {
        CrashReporter.Renderer = "test renderer 3.3";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The second line holds a path under the user's home folder, to exercise the shortening to
        // "~".
        var lines = new[] { "line one", "saved to " + Path.Combine(home, ".local", "share", "Halvora", "prefs") };
        var text = CrashReporter.Compose(Thrown(), lines, new DateTime(2026, 12, 24, 5, 0, 0, DateTimeKind.Utc));

        Assert.Contains("Version:  " + AppVersion.Text, text, StringComparison.Ordinal);
        Assert.Contains("OS:       ", text, StringComparison.Ordinal);
        Assert.Contains("Renderer: test renderer 3.3", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: reactor breach", text, StringComparison.Ordinal);
        Assert.Contains("at " + typeof(CrashReporterTests).FullName + ".Thrown()", text, StringComparison.Ordinal);
        Assert.Contains("Last 2 log lines:", text, StringComparison.Ordinal);
        Assert.Contains("line one", text, StringComparison.Ordinal);
        // The user's own folders are written from "~", so that the report does not carry the account name.
        Assert.Contains("saved to ~" + Path.DirectorySeparatorChar + ".local", text, StringComparison.Ordinal);
        // The separator is included so that the check is for paths inside the home folder.
        Assert.DoesNotContain(home + Path.DirectorySeparatorChar, text, StringComparison.Ordinal);
    }

    [Fact]
    public void ACrashIsReportedAndTheNextStartSaysSo()
    {
        CrashReporter.BeginSession(_folder);
        Assert.True(File.Exists(Path.Combine(_folder, CrashReporter.SESSION_FILE)));
        Log.Info("just before the crash");

        Assert.Equal(CrashReporter.EXIT_CODE, CrashReporter.Report(Thrown()));
        // Ending the session after a report must not hide the crash: the next BeginSession still
        // has to announce it, with the path of the report.
        CrashReporter.EndSession();

        var report = Assert.Single(Directory.GetFiles(_folder, "crash-*.txt"));
        Assert.Matches(@"crash-\d{4}-\d\d-\d\dT\d\d-\d\d-\d\dZ\.txt$", report);
        var text = File.ReadAllText(report);
        Assert.Contains("reactor breach", text, StringComparison.Ordinal);
        Assert.Contains("just before the crash", text, StringComparison.Ordinal);

        CrashReporter.BeginSession(_folder);
        Assert.Contains(_logged, m => m == "The previous session crashed; its report is " + report);

        // That start ends cleanly: the one after it has nothing to say, and the marker is gone.
        CrashReporter.EndSession();
        Assert.False(File.Exists(Path.Combine(_folder, CrashReporter.SESSION_FILE)));
        // Drops the earlier crash message, so the check below sees only what the third start logs.
        _logged.Clear();
        CrashReporter.BeginSession(_folder);
        Assert.DoesNotContain(_logged, m => m.Contains("previous session", StringComparison.Ordinal));
    }

    [Fact]
    public void ASessionThatWasCutShortIsNamedAsSuch()
    {
        // Writes by hand the marker of a session that never reached EndSession or Report, so there
        // is no crash report to name and the message must differ.
        File.WriteAllText(Path.Combine(_folder, CrashReporter.SESSION_FILE), "running 4242\n");
        CrashReporter.BeginSession(_folder);
        Assert.Contains(_logged, m => m.StartsWith("The previous session did not end cleanly", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoCrashesInOneSecondGetTwoReports()
    {
        CrashReporter.BeginSession(_folder);
        CrashReporter.Report(Thrown());
        CrashReporter.BeginSession(_folder);
        CrashReporter.Report(Thrown());
        // Report names resolve to whole seconds, as the pattern in the test above shows. Two
        // crashes in quick succession normally share that second, and the later report must not
        // overwrite the earlier one.
        Assert.Equal(2, Directory.GetFiles(_folder, "crash-*.txt").Length);
    }
}
