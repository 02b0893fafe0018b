using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Halvora.Benchmarks;

/// <summary>
/// Runs the built game (src/Halvora.Desktop, Release), or the game as players get it (<see cref="Published"/>),
/// as a capture in its own data, state and cache folders on the current display and reads the
/// frame-statistics line it prints; runs the plain raylib yardstick program beside it when its folder is given.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("halvora-bench-").FullName;
    // The built Halvora.dll (run by dotnet), or a published executable.
    private string _game;

    public GameProcess()
    {
        _game = FindGame() ?? throw new InvalidOperationException("the game is not built: dotnet build src/Halvora.Desktop -c Release");
    }

    private GameProcess(string game)
    {
        _game = game;
    }

    /// <summary>
    /// The game published as tools/package.sh does for players (self-contained, compiled ahead of time for
    /// this machine's platform) into this run's own folder.
    /// </summary>
    public static GameProcess Published()
    {
        var project = FindUp(Path.Combine("src", "Halvora.Desktop", "Halvora.Desktop.csproj"))
            ?? throw new InvalidOperationException("src/Halvora.Desktop not found above " + AppContext.BaseDirectory);
        var game = new GameProcess("");
        var output = Path.Combine(game._root, "game");
        var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        // Its own intermediate folder, as tools/package.sh does: nothing left from other builds is reused.
        var intermediate = Path.Combine(game._root, "build");
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "true", "--artifacts-path", intermediate, "-o", output, "-nologo", "-v:quiet" })
        {
            publish.ArgumentList.Add(a);
        }
        using (var p = Process.Start(publish)!)
        {
            var log = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                game.Dispose();
                throw new InvalidOperationException("publishing the game failed:\n" + log);
            }
        }
        game._game = Path.Combine(output, OperatingSystem.IsWindows() ? "Halvora.exe" : "Halvora");
        return game;
    }

    /// <summary>A cache folder filled by one run (sounds, shader cache) for warm starts.</summary>
    public string? WarmCache { get; set; }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>One capture run; <paramref name="cache"/> is copied in as the cache folder (null: empty, a cold start).</summary>
    public Stats Run(string arguments, string? cache, string? keepCache = null)
    {
        var home = NewRunFolder();
        var cacheDir = Path.Combine(home, "cache");
        Directory.CreateDirectory(cacheDir);
        if (cache != null)
        {
            Copy(cache, cacheDir);
        }
        var start = Start(home, cacheDir, arguments);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        watch.Stop();
        var line = output.Result.Split('\n').LastOrDefault(l => l.StartsWith("frame-stats", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the game printed no frame statistics (exit code " + p.ExitCode + ")");
        if (keepCache != null)
        {
            Copy(cacheDir, keepCache);
        }
        Directory.Delete(home, recursive: true);
        return Stats.Parse(line, watch.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// A cold start left on the title until the sounds made in the background are saved in the cache
    /// folder, which is then kept in <paramref name="keepCache"/>; returns the seconds that took and the
    /// process's peak memory in MB (stops the game it started).
    /// </summary>
    public (double Seconds, double PeakMb) RunUntilSoundsAreMade(string keepCache)
    {
        var home = NewRunFolder();
        var cacheDir = Path.Combine(home, "cache");
        var start = Start(home, cacheDir, "--frames 1000000");
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        var peak = 0L;
        var done = Path.Combine(cacheDir, "Halvora", "audio.bin");
        while (!p.HasExited && !File.Exists(done) && watch.Elapsed < TimeSpan.FromMinutes(5))
        {
            Thread.Sleep(100);
            peak = Math.Max(peak, PeakOf(p));
        }
        var seconds = watch.Elapsed.TotalSeconds;
        // Give the collection after the save a moment, then read the peak once more.
        Thread.Sleep(500);
        peak = Math.Max(peak, PeakOf(p));
        if (!p.HasExited)
        {
            p.Kill();
        }
        p.WaitForExit();
        if (!File.Exists(done))
        {
            Directory.Delete(home, recursive: true);
            throw new InvalidOperationException("the game ended (status " + p.ExitCode + ") before its sounds were saved; is there a display? " + errors.Result.Trim());
        }
        Copy(cacheDir, keepCache);
        Directory.Delete(home, recursive: true);
        return (seconds, peak / (1024.0 * 1024.0));
    }

    /// <summary>The process's peak memory so far, or 0 once it has ended (the figure is gone with it).</summary>
    private static long PeakOf(Process p)
    {
        try
        {
            p.Refresh();
            return p.HasExited ? 0 : p.PeakWorkingSet64;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>Frames per second of the yardstick with <paramref name="arguments"/>, or its wall time with "once".</summary>
    public static double Peer(string folder, string arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(folder, "Peer")) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            start.ArgumentList.Add(a);
        }
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        watch.Stop();
        if (arguments.Contains("once", StringComparison.Ordinal))
        {
            return watch.Elapsed.TotalSeconds;
        }
        var words = output.Trim().Split(' ');
        return double.Parse(words[^1], CultureInfo.InvariantCulture);
    }

    private string NewRunFolder()
    {
        var home = Path.Combine(_root, "run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        return home;
    }

    private ProcessStartInfo Start(string home, string cacheDir, string arguments)
    {
        Directory.CreateDirectory(cacheDir);
        var dll = _game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : _game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll)
        {
            start.ArgumentList.Add(_game);
        }
        foreach (var a in ("--screenshot " + Path.Combine(home, "shot.png") + " --frame-stats " + arguments).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CACHE_HOME"] = cacheDir;
        return start;
    }

    private static string? FindGame()
    {
        var env = Environment.GetEnvironmentVariable("HALVORA_GAME");
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }
        return FindUp(Path.Combine("src", "Halvora.Desktop", "bin", "Release", "net10.0", "Halvora.dll"));
    }

    private static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>What one run printed, plus its wall time.</summary>
    public sealed record Stats(double Fps, double P50, double P95, double Max, long Draws, long Vertices, long BytesPerFrame, double CpuMs, double FirstFrame, double PeakMb, double WallSeconds)
    {
        public static Stats Parse(string line, double wall)
        {
            var w = line.Split(' ');
            double D(string key)
            {
                var i = Array.IndexOf(w, key);
                return i >= 0 && i + 1 < w.Length ? double.Parse(w[i + 1], CultureInfo.InvariantCulture) : double.NaN;
            }
            long L(string key) => double.IsNaN(D(key)) ? 0 : (long)D(key);
            return new Stats(D("fps"), D("p50"), D("p95"), D("max"), L("draws"), L("vertices"), L("bytes/frame"), D("cpu"), D("first-frame"), D("peak"), wall);
        }
    }
}
