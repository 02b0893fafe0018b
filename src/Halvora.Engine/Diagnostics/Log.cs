namespace Halvora.Engine.Diagnostics;

/// <summary>
/// The diagnostic log: every line goes to standard error and, once <see cref="OpenFile"/> was called,
/// to a file. Safe to call from any thread.
/// </summary>
public static class Log
{
    public enum ELevel
    {
        Info,
        Warning,
        Error,
    }

    /// <summary>Lines kept in memory for a crash report.</summary>
    public const int RECENT_LINES = 200;

    private static readonly object _gate = new();
    private static readonly string[] _recent = new string[RECENT_LINES];
    private static int _recentNext;
    private static int _recentCount;
    private static StreamWriter? _file;
    private static List<string>? _held;

    /// <summary>Least level written to standard error; tests raise it to keep their output short.</summary>
    public static ELevel ConsoleLevel { get; set; } = ELevel.Info;

    /// <summary>Raised for every line, with its level and text (for tests and an in-game console).</summary>
    public static event Action<ELevel, string>? Written;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(ELevel.Info, message);

    /// <summary>
    /// Keeps lines below errors off standard error (the file, the recent lines and listeners still get
    /// them) until <see cref="ReleaseConsole"/>: work started beside the window's opening may log, but a
    /// start that fails shows its one error only.
    /// </summary>
    public static void HoldConsole()
    {
        lock (_gate)
        {
            _held ??= [];
        }
    }

    /// <summary>Ends <see cref="HoldConsole"/>: the held lines are written to standard error now, or dropped.</summary>
    public static void ReleaseConsole(bool write = true)
    {
        lock (_gate)
        {
            if (write && _held != null)
            {
                foreach (var line in _held)
                {
                    Console.Error.WriteLine(line);
                }
            }
            _held = null;
        }
    }

    public static void Warning(string message) => Write(ELevel.Warning, message);

    public static void Error(string message) => Write(ELevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(ELevel.Error, context == null ? e.ToString() : $"{context}: {e}");

    /// <summary>Writes one line; <paramref name="toConsole"/> false keeps it out of standard error (the file and the recent lines still get it).</summary>
    public static void Write(ELevel level, string message, bool toConsole = true)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {message}";
        lock (_gate)
        {
            _recent[_recentNext] = line;
            _recentNext = (_recentNext + 1) % RECENT_LINES;
            _recentCount = Math.Min(_recentCount + 1, RECENT_LINES);
            if (toConsole && level >= ConsoleLevel)
            {
                if (_held != null && level < ELevel.Error)
                {
                    _held.Add(line);
                }
                else
                {
                    Console.Error.WriteLine(line);
                }
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                    _file.Flush();
                }
                catch (IOException)
                {
                    // a full disk must not take the game down with it
                }
            }
        }
        Written?.Invoke(level, message);
    }

    /// <summary>The last <see cref="RECENT_LINES"/> lines written, oldest first (a line of several text lines counts once).</summary>
    public static string[] RecentLines()
    {
        lock (_gate)
        {
            var lines = new string[_recentCount];
            var first = (_recentNext - _recentCount + RECENT_LINES) % RECENT_LINES;
            for (var i = 0; i < _recentCount; i++)
            {
                lines[i] = _recent[(first + i) % RECENT_LINES];
            }
            return lines;
        }
    }

    private static string Tag(ELevel level) => level switch
    {
        ELevel.Warning => "WARN ",
        ELevel.Error => "ERROR",
        _ => "INFO ",
    };

    /// <summary>A log file larger than this is moved aside to "*.old" when it is opened, so that it never grows without bound.</summary>
    public const long MAX_FILE_BYTES = 1 << 20;

    /// <summary>Also writes the log to <paramref name="path"/> (appending; the folder is created; a large file is rotated).</summary>
    public static void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var existing = new FileInfo(path);
                if (existing.Exists && existing.Length > MAX_FILE_BYTES)
                {
                    File.Move(path, Path.ChangeExtension(path, ".old" + existing.Extension), overwrite: true);
                }
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file {path} could not be opened: {e.Message}");
                FilePath = null;
            }
        }
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }
}
