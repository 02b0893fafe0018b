using System.Diagnostics;
using System.Text;

namespace Halvora.TestSupport;

/// <summary>
/// The built game run as its own process for a window test. Each run gets its own home, data, state and
/// cache folders under one temporary folder, so it never reads or writes a player's files and runs never
/// see each other's; <see cref="Dispose"/> kills a game that is still running and removes the folder.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private bool _disposed;

    private GameProcess(Process process, GameFolders folders)
    {
        _process = process;
        Folders = folders;
    }

    /// <summary>The run's own home, data, state and cache folders.</summary>
    public GameFolders Folders { get; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>What the game wrote to standard output and standard error so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>
    /// Files every run finds in its cache folder ("Halvora" under it), made once per test process: the
    /// synthesised sounds, so that each run loads them instead of synthesising again. Set by the test
    /// assembly; a run that wants an empty cache deletes them in its <c>prepare</c>.
    /// </summary>
    public static Func<IReadOnlyList<string>>? SharedCacheFiles { get; set; }

    /// <summary>
    /// Creates the run's folders; <paramref name="prepare"/> may put files into them before the game starts.
    /// <paramref name="executable"/> is the game's .dll (run through dotnet) or a packaged native executable.
    /// Without <paramref name="sound"/> the game finds no sound device and plays silently, so that it never
    /// sounds into a test that records the shared sound server.
    /// </summary>
    /// <param name="configure">last changes to the process's start, e.g. <see cref="CaptureSink.Route"/></param>
    /// <param name="environment">changes or removes the process's variables last (a null value removes one)</param>
    public static GameProcess Start(IEnumerable<string> args, Action<GameFolders>? prepare = null, string? executable = null,
        Action<ProcessStartInfo>? configure = null, bool sound = false, Action<IDictionary<string, string?>>? environment = null)
    {
        var root = Directory.CreateTempSubdirectory("halvora-run-").FullName;
        try
        {
            var folders = new GameFolders(root);
            SeedCache(folders);
            prepare?.Invoke(folders);
            // A .dll (the development build beside the tests by default) goes through dotnet; anything
            // else, such as a packaged executable, runs as it is.
            var program = executable ?? Path.Combine(AppContext.BaseDirectory, "Halvora.dll");
            var dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var psi = new ProcessStartInfo(dll ? "dotnet" : program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = root,
            };
            if (dll)
            {
                psi.ArgumentList.Add(program);
            }
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
            if (sound)
            {
                SoundServer.PassTo(psi);
            }
            else
            {
                psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(root, "no-sound-server");
                psi.Environment["ALSA_CONFIG_PATH"] = Path.Combine(root, "no-alsa.conf");
            }
            psi.Environment["HOME"] = folders.Home;
            psi.Environment["XDG_DATA_HOME"] = folders.DataHome;
            psi.Environment["XDG_STATE_HOME"] = folders.StateHome;
            psi.Environment["XDG_CACHE_HOME"] = folders.CacheHome;
            psi.Environment["XDG_CONFIG_HOME"] = folders.ConfigHome;
            psi.Environment["DOTNET_CLI_HOME"] = folders.Home;
            // What the game keeps in the temporary folder (a capture's scratch data) goes with the run's folder,
            // even when the game is killed before it can clean up.
            var temp = Path.Combine(folders.Root, "tmp");
            Directory.CreateDirectory(temp);
            psi.Environment["TMPDIR"] = temp;
            configure?.Invoke(psi);
            environment?.Invoke(psi.Environment);
            foreach (var key in psi.Environment.Where(e => e.Value == null).Select(e => e.Key).ToList())
            {
                psi.Environment.Remove(key);
            }
            var process = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
            var game = new GameProcess(process, folders);
            process.OutputDataReceived += game.Collect;
            process.ErrorDataReceived += game.Collect;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return game;
        }
        catch
        {
            DeleteFolder(root);
            throw;
        }
    }

    public static GameProcess Start(params string[] args) => Start(args, null);

    /// <summary>Waits for the game to end by itself; a game still running after <paramref name="timeout"/> is killed and the wait fails.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException("the game did not quit within " + timeout.TotalSeconds + " s; output:\n" + Output);
        }
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    /// <summary>The game's window, once it is mapped; fails when it does not appear in time or the game ends first.</summary>
    public GameWindow WaitForWindow(TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < timeout)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException("the game ended (status " + _process.ExitCode + ") before its window opened; output:\n" + Output);
            }
            var id = Xdo.Run("search", "--onlyvisible", "--pid", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim();
            if (id.Length > 0)
            {
                return new GameWindow(id.Split('\n')[0].Trim());
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("no game window after " + timeout.TotalSeconds + " s; output:\n" + Output);
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Kill();
        _process.Dispose();
        DeleteFolder(Folders.Root);
    }

    private static void SeedCache(GameFolders folders)
    {
        if (SharedCacheFiles?.Invoke() is not { } files)
        {
            return;
        }
        var cache = Path.Combine(folders.CacheHome, "Halvora");
        Directory.CreateDirectory(cache);
        foreach (var file in files)
        {
            // A link, not a copy: the sounds are tens of megabytes; a game that rewrites the file replaces the link.
            File.CreateSymbolicLink(Path.Combine(cache, Path.GetFileName(file)), file);
        }
    }

    private void Collect(object sender, DataReceivedEventArgs e)
    {
        if (e.Data != null)
        {
            lock (_output)
            {
                _output.AppendLine(e.Data);
            }
        }
    }

    private static void DeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                // A test may have made a folder read-only to provoke write failures.
                if (!OperatingSystem.IsWindows())
                {
                    foreach (var dir in Directory.EnumerateDirectories(path, "*", SearchOption.AllDirectories))
                    {
                        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    }
                }
                Directory.Delete(path, recursive: true);
            }
        }
        catch (IOException)
        {
            // a file the killed game still held; the temporary folder is cleaned by the system
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
