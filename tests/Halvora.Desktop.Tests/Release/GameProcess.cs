using System.Diagnostics;

namespace Halvora.Desktop.Tests.Release;

/// <summary>
/// Runs the game as its own process with a home, data, state and cache folder of its own, removed again
/// when disposed. <see cref="Environment"/> is what the process gets; tests may change or remove entries.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Home = Directory.CreateTempSubdirectory("halvora-game-home-").FullName;
        Environment = System.Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value);
        Environment["HOME"] = Home;
        Environment.Remove("XDG_DATA_HOME");
        Environment.Remove("XDG_STATE_HOME");
        Environment.Remove("XDG_CACHE_HOME");
    }

    public string Home { get; }

    /// <summary>The game's state folder (log, crash reports) under <see cref="Home"/>.</summary>
    public string StateFolder => Path.Combine(Home, ".local", "state", "Halvora");

    public string LogText => File.Exists(Path.Combine(StateFolder, "halvora.log")) ? File.ReadAllText(Path.Combine(StateFolder, "halvora.log")) : "";

    public Dictionary<string, string?> Environment { get; }

    /// <summary>The development build beside the tests, started through dotnet.</summary>
    public static string DevelopmentBuild => Path.Combine(AppContext.BaseDirectory, "Halvora.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Runs <paramref name="program"/> (a .dll goes through dotnet) to its end; kills it after two minutes.</summary>
    public Result Run(string program, params string[] args) => Run(program, args, whileRunning: null);

    public Result Run(string program, string[] args, Action<Process>? whileRunning)
    {
        var dll = program.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(dll ? "dotnet" : program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = Home,
        };
        psi.Environment.Clear();
        foreach (var (key, value) in Environment)
        {
            if (value != null)
            {
                psi.Environment[key] = value;
            }
        }
        if (dll)
        {
            psi.ArgumentList.Add(program);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit: " + err.Result);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, err.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
            // a process that outlived its test may still write there; the temp folder is cleaned eventually
        }
    }
}
