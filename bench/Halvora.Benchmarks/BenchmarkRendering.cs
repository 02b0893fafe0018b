using System.Globalization;

namespace Halvora.Benchmarks;

/// <summary>
/// The real game in its window (1280x720 on the current display, uncapped), a run steered by the
/// autopilot: the big fleet (the first nine ship classes bought, crew 5000) at every quality level
/// and the small fleet and a busy run five minutes in at medium. Each case runs several times; frames per second (min and median),
/// p50/p95/max frame times, draw calls, vertices and bytes allocated per frame of the median run.
/// With the yardstick's folder (perf-peer built) its figures are taken in the same run, alternating
/// with the game's, and the ratios printed.
/// </summary>
public static class BenchmarkRendering
{
    private const string BIG = "--autoplay --grant-ships 9 --crew 5000";
    private const string SMALL = "--autoplay";
    // Five minutes into a busy run (enemy groups seven times their size, shots that do no harm): the station
    // with its gun decks, enemies and bolts in the air, and the big fleet.
    private const string BUSY = "--autoplay --busy --grant-ships 9 --crew 1500 --warm-up 300";

    public static void Run(string[] args)
    {
        var peer = Option(args, "--peer");
        var runs = int.TryParse(Option(args, "--runs"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 3;
        var frames = int.TryParse(Option(args, "--frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : 660;
        using var game = new GameProcess();
        var warm = Directory.CreateTempSubdirectory("halvora-bench-cache-").FullName;
        game.RunUntilSoundsAreMade(warm);
        Console.WriteLine($"BenchmarkRendering: {runs} runs of {frames} frames each (the first 60 not counted)");
        for (var level = 0; level <= 5; level++)
        {
            Case(game, warm, $"big fleet, quality {level}", $"{BIG} --quality {level} --frames {frames}", peer, "cubes 3500", runs);
        }
        Case(game, warm, "small fleet, quality 2", $"{SMALL} --quality 2 --frames {frames}", peer, "", runs);
        Case(game, warm, "busy run, quality 2", $"{BUSY} --quality 2 --frames {frames}", peer, "cubes 3500", runs);
        Directory.Delete(warm, recursive: true);
    }

    private static void Case(GameProcess game, string warm, string name, string arguments, string? peer, string peerArguments, int runs)
    {
        var results = new List<GameProcess.Stats>();
        var peers = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            results.Add(game.Run(arguments, warm));
            if (peer != null)
            {
                peers.Add(GameProcess.Peer(peer, peerArguments));
            }
        }
        var (min, median) = RunFigures.MinMedian(results.Select(s => s.Fps));
        var m = results.OrderBy(s => s.Fps).ElementAt(results.Count / 2);
        var (cpuMin, cpuMedian) = RunFigures.MinMedian(results.Select(s => s.CpuMs));
        var line = $"{name}: {min:0.0} / {median:0.0} fps (min / median), p50 {m.P50:0.00} p95 {m.P95:0.00} max {m.Max:0.00} ms, "
            + $"{m.Draws} draws, {m.Vertices} vertices, {results.Max(s => s.BytesPerFrame)} bytes per frame, "
            + $"{cpuMin:0.0} / {cpuMedian:0.0} processor ms per frame (all threads)";
        if (peers.Count > 0)
        {
            var (pmin, pmedian) = RunFigures.MinMedian(peers);
            var ratios = results.Zip(peers, (g, p) => g.Fps / p);
            var (rmin, rmedian) = RunFigures.MinMedian(ratios);
            line += $"; peer {(peerArguments.Length == 0 ? "empty window" : peerArguments)} {pmin:0.0} / {pmedian:0.0} fps; ratio {rmin:0.00} / {rmedian:0.00}";
        }
        Console.WriteLine(line);
    }

    internal static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
