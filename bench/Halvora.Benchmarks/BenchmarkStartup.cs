using System.Globalization;

namespace Halvora.Benchmarks;

/// <summary>
/// Time from the process start to the end of the game's first title frame and the process's peak
/// memory, cold (empty cache folder: sounds made anew, shaders compiled) and warm (the cache of an
/// earlier start), several runs each, min and median; the yardstick's "Peer once" in the same run
/// when its folder is given. The wall time of each run (to the first frame, plus shutdown) is shown too.
/// Runs the game as players get it, published and compiled ahead of time (as tools/package.sh makes it);
/// "--built" runs the development build instead.
/// </summary>
public static class BenchmarkStartup
{
    public static void Run(string[] args)
    {
        var peer = BenchmarkRendering.Option(args, "--peer");
        var runs = int.TryParse(BenchmarkRendering.Option(args, "--runs"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 5;
        using var game = args.Contains("--built") ? new GameProcess() : GameProcess.Published();
        var warm = Directory.CreateTempSubdirectory("halvora-bench-cache-").FullName;
        var (synthesis, synthesisPeak) = game.RunUntilSoundsAreMade(warm);
        var cold = new List<GameProcess.Stats>();
        var hot = new List<GameProcess.Stats>();
        var peers = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            cold.Add(game.Run("--frames 1", null));
            hot.Add(game.Run("--frames 1", warm));
            if (peer != null)
            {
                peers.Add(GameProcess.Peer(peer, "once"));
            }
        }
        Directory.Delete(warm, recursive: true);
        Report("cold", cold, peers);
        Report("warm", hot, peers);
        Console.WriteLine($"cold start left on the title until every sound is made and saved: {synthesis:0.0} s, peak {synthesisPeak:0} MB");
        if (peers.Count > 0)
        {
            var (pmin, pmedian) = RunFigures.MinMedian(peers);
            Console.WriteLine($"Peer once: {pmin:0.000} / {pmedian:0.000} s (min / median)");
        }
    }

    private static void Report(string name, List<GameProcess.Stats> runs, List<double> peers)
    {
        var (fmin, fmedian) = RunFigures.MinMedian(runs.Select(s => s.FirstFrame));
        var (wmin, wmedian) = RunFigures.MinMedian(runs.Select(s => s.WallSeconds));
        var (mmin, mmedian) = RunFigures.MinMedian(runs.Select(s => s.PeakMb));
        var line = $"{name}: first title frame {fmin:0.000} / {fmedian:0.000} s, whole run {wmin:0.000} / {wmedian:0.000} s, peak {mmin:0} / {mmedian:0} MB (min / median)";
        if (peers.Count > 0)
        {
            var (rmin, rmedian) = RunFigures.MinMedian(runs.Zip(peers, (g, p) => g.FirstFrame / p));
            line += $"; first frame / Peer once {rmin:0.00} / {rmedian:0.00}";
        }
        Console.WriteLine(line);
    }
}
