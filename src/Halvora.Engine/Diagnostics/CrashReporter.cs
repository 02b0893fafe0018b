using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Halvora.Engine.Platform;

namespace Halvora.Engine.Diagnostics;

/// <summary>
/// Crash reports. An unhandled exception on any thread writes "crash-&lt;time&gt;.txt" into the state folder
/// (version, OS, renderer, the exception with its stack, the last log lines), prints one line naming it on
/// standard error and ends the process with <see cref="EXIT_CODE"/>. A session marker, held locked while
/// the game runs, tells the next start whether the previous session crashed or was cut short.
/// </summary>
public static class CrashReporter
{
    /// <summary>The process's exit status after a crash (EX_SOFTWARE).</summary>
    public const int EXIT_CODE = 70;

    public const string SESSION_FILE = "session.lock";

    private const string CRASHED = "crashed ";
    private const string RUNNING = "running ";

    private static readonly object _gate = new();
    private static string? _folder;
    private static FileStream? _session;
    private static bool _crashed;
    private static bool _installed;

    /// <summary>The graphics driver's description once the window is open; part of every report.</summary>
    public static string Renderer { get; set; } = "none (no window was opened)";

    /// <summary>Where reports and the session marker go.</summary>
    public static string? Folder => _folder;

    /// <summary>Catches unhandled exceptions from now on and starts the session in <paramref name="stateFolder"/>, logging how the previous one ended.</summary>
    public static void Install(string stateFolder)
    {
        if (!_installed)
        {
            _installed = true;
            AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
            {
                var ex = e.ExceptionObject as Exception ?? new InvalidOperationException("a non-exception was thrown: " + e.ExceptionObject);
                ExitAtOnce(Report(ex));
            };
            TaskScheduler.UnobservedTaskException += static (_, e) =>
            {
                // A faulted task nobody waited for is a fault of its own work, not a reason to stop the game.
                Log.Exception(e.Exception, "unobserved task");
                e.SetObserved();
            };
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => EndSession();
        }
        BeginSession(stateFolder);
    }

    // A crash on another thread ends the process while the main thread may still be drawing: the graphics
    // driver's exit handlers then tear down under it and the process dies in native code instead of with
    // the crash status. The report is written, so nothing is left to clean up: end without those handlers.
    private static void ExitAtOnce(int status)
    {
        if (OperatingSystem.IsLinux())
        {
            Console.Error.Flush();
            ExitWithoutHandlers(status);
        }
        Environment.Exit(status);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitWithoutHandlers(int status);

    /// <summary>Writes the report for <paramref name="e"/>, prints the one line naming it and returns the exit status to end with.</summary>
    public static int Report(Exception e)
    {
        lock (_gate)
        {
            if (_crashed)
            {
                // Another thread is already reporting and ending the process.
                return EXIT_CODE;
            }
            _crashed = true;
            var recent = Log.RecentLines();
            var path = WriteReport(e, recent, out var failure);
            Log.Write(Log.ELevel.Error, "crash: " + e, toConsole: false);
            if (path != null)
            {
                MarkSession(CRASHED + Path.GetFileName(path));
                Console.Error.WriteLine("Halvora crashed; a report was written to " + path);
            }
            else
            {
                MarkSession(CRASHED.TrimEnd());
                Console.Error.WriteLine("Halvora crashed (" + e.GetType().Name + ": " + OneLine(e.Message) + ") and could not write a report: " + failure);
            }
            CloseSession();
            return EXIT_CODE;
        }
    }

    /// <summary>Ends the session cleanly: the marker goes, unless this session crashed.</summary>
    public static void EndSession()
    {
        lock (_gate)
        {
            if (_session == null)
            {
                return;
            }
            var path = _session.Name;
            CloseSession();
            if (!_crashed)
            {
                TryDelete(path);
            }
        }
    }

    /// <summary>The report's text; paths in the user's home folder are written from "~".</summary>
    internal static string Compose(Exception e, IReadOnlyList<string> recentLines, DateTime utc)
    {
        var text = new StringBuilder();
        text.AppendLine("Halvora crash report");
        text.AppendLine("Version:  " + AppVersion.Text);
        text.AppendLine("Time:     " + utc.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        text.AppendLine("OS:       " + RuntimeInformation.OSDescription + " (" + RuntimeInformation.OSArchitecture + ")");
        text.AppendLine("Runtime:  " + RuntimeInformation.FrameworkDescription);
        text.AppendLine("Renderer: " + Renderer);
        text.AppendLine("Thread:   " + (Thread.CurrentThread.Name ?? "#" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)));
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(e.ToString());
        text.AppendLine();
        text.AppendLine($"Last {recentLines.Count} log lines:");
        foreach (var line in recentLines)
        {
            text.AppendLine(line);
        }
        return HideHome(text.ToString());
    }

    internal static string HideHome(string text)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd(Path.DirectorySeparatorChar);
        return home.Length > 1 ? text.Replace(home + Path.DirectorySeparatorChar, "~" + Path.DirectorySeparatorChar, StringComparison.Ordinal) : text;
    }

    private static string? WriteReport(Exception e, string[] recent, out string failure)
    {
        failure = "no state folder";
        if (_folder == null)
        {
            return null;
        }
        var now = DateTime.UtcNow;
        try
        {
            Directory.CreateDirectory(_folder);
            var stamp = now.ToString("yyyy-MM-dd'T'HH-mm-ss'Z'", CultureInfo.InvariantCulture);
            var text = Compose(e, recent, now);
            for (var n = 1; ; n++)
            {
                var path = Path.Combine(_folder, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file, new UTF8Encoding(false));
                    writer.Write(text);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 100)
                {
                    // two crashes within a second
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>Starts a session in <paramref name="stateFolder"/> without catching anything (tests call this directly).</summary>
    internal static void BeginSession(string stateFolder)
    {
        lock (_gate)
        {
            CloseSession();
            _folder = stateFolder;
            _crashed = false;
            var path = Path.Combine(_folder!, SESSION_FILE);
            try
            {
                Directory.CreateDirectory(_folder!);
                _session = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                Log.Info("another Halvora is running; this session is not tracked for crashes");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("session marker " + path + " could not be opened: " + e.Message);
                return;
            }

            var previous = new StreamReader(_session, leaveOpen: true).ReadToEnd().Trim();
            if (previous.StartsWith(CRASHED, StringComparison.Ordinal))
            {
                Log.Warning("The previous session crashed; its report is " + Path.Combine(_folder!, previous[CRASHED.Length..]));
            }
            else if (previous.StartsWith(CRASHED.TrimEnd(), StringComparison.Ordinal))
            {
                Log.Warning("The previous session crashed; no report could be written");
            }
            else if (previous.Length > 0)
            {
                Log.Warning("The previous session did not end cleanly (it was killed, or failed inside a native library)");
            }
            MarkSession(RUNNING + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void MarkSession(string state)
    {
        if (_session == null)
        {
            return;
        }
        try
        {
            _session.SetLength(0);
            _session.Position = 0;
            var bytes = Encoding.UTF8.GetBytes(state + "\n");
            _session.Write(bytes, 0, bytes.Length);
            _session.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // the marker only informs the next start
        }
    }

    private static void CloseSession()
    {
        _session?.Dispose();
        _session = null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stale marker reads as an unclean end next time; nothing worse
        }
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
