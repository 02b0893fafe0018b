using System.Diagnostics;
using System.Globalization;
using Halvora.Builder;
using Halvora.Content.Audio;
using Halvora.Content.Scene;
using Halvora.Enemies;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Weapons;

namespace Halvora.Benchmarks;

/// <summary>
/// The real content headless in a busy run: a full fleet of every class, enemy groups seven times their
/// usual size with three times their health (and shots that do no harm, so the run goes on), the
/// station five minutes in with its gun decks. After the warm-up, time and bytes allocated per frame
/// (min and median over several runs), what was on screen and the draw batches of one frame.
/// </summary>
public static class BenchmarkBusyRun
{
    private static readonly int _runs = int.TryParse(Environment.GetEnvironmentVariable("HALVORA_BENCH_RUNS"), out var runs) && runs > 0 ? runs : 5;
    private const int FRAMES = 600;
    private const int WINDOWS = 6;
    private const float WARM_UP_SECONDS = 300f;
    private const int CREW = 1500;
    private const int LOW_CREW = 300;

    public static void Run()
    {
        var audio = AudioCache.LoadOrBuild(Path.Combine(Path.GetTempPath(), "halvora-bench-audio.bin"));
        var micros = new List<double>();
        var bytes = new List<double>();
        string scene = "";
        for (int run = 0; run < _runs; run++)
        {
            var (windows, what) = Once(audio, seed: 11 + run);
            micros.AddRange(windows.Select(w => w.Micros));
            bytes.AddRange(windows.Select(w => w.Bytes));
            // The renderer's lists are the process's: only the first run's scene is alone in them.
            if (run == 0)
            {
                scene = what;
            }
            Console.WriteLine($"  run {run + 1}: {what}");
            Console.WriteLine($"    µs per frame by window: {string.Join(", ", windows.Select(w => w.Micros.ToString("0", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"    bytes per frame by window: {string.Join(", ", windows.Select(w => w.Bytes.ToString("0.0", CultureInfo.InvariantCulture)))}");
        }
        var (microsMin, microsMedian) = RunFigures.MinMedian(micros);
        var (bytesMin, bytesMedian) = RunFigures.MinMedian(bytes);
        Console.WriteLine($"BenchmarkBusyRun: {scene}");
        Console.WriteLine($"BenchmarkBusyRun: time per frame min {microsMin:0.0} µs, median {microsMedian:0.0} µs; " +
            $"bytes per frame min {bytesMin:0.0}, median {bytesMedian:0.0} ({_runs} runs of {WINDOWS} windows of {FRAMES} frames)");
    }

    /// <summary>Gates that halve the crew and crashes may end a run by chance; a busy run needs its full fleet.</summary>
    private static void TopUp()
    {
        var fleet = PlayerShipManager.Instance!;
        if (fleet.Crew < LOW_CREW)
        {
            fleet.Crew = CREW;
        }
    }

    private static (List<(double Micros, double Bytes)> Windows, string Scene) Once(GameAudio audio, int seed)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f, seed: seed);
        var game = BenchScene.BuildWithEveryShip(audio);
        BusyRun.Apply(game);
        host.Step(2);
        game.Screens.Start.Click();
        host.AdvanceRealTime(1f);
        PlayerShipManager.Instance!.Crew = CREW;
        host.Input.SetAxis("Horizontal", 1f);
        host.FrameTime = 1f / 20f;
        var clock = Stopwatch.StartNew();
        for (int t = 0; t < WARM_UP_SECONDS; t += 10)
        {
            host.AdvanceGameTime(10f);
            TopUp();
            if (Environment.GetEnvironmentVariable("HALVORA_BENCH_TRACE") != null)
            {
                Console.WriteLine($"    {t + 10} s: {clock.ElapsedMilliseconds} ms, {EnemyManager.Instance!.Ships.Count} enemies, {BuilderManager.Instance!.BuiltItems.Count} modules, crew {PlayerShipManager.Instance!.Crew}, time scale {Engine.Timing.Clock.TimeScale}");
            }
        }
        host.FrameTime = 1f / 60f;
        host.Step(120);

        var trace = Environment.GetEnvironmentVariable("HALVORA_BENCH_TRACE") != null ? AllocationTrace.Start() : null;
        // Windows one after another: a pool that still grows to a new peak shows in its window only.
        var windows = new List<(double Micros, double Bytes)>();
        int frame = 0;
        for (int w = 0; w < WINDOWS; w++)
        {
            TopUp();
            var watch = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FRAMES; i++, frame++)
            {
                if (frame % 90 == 0)
                {
                    host.Input.SetAxis("Horizontal", (frame / 90) % 2 == 0 ? -1f : 1f);
                }
                host.Step();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();
            windows.Add((watch.Elapsed.TotalMilliseconds * 1000.0 / FRAMES, (double)allocated / FRAMES));
        }
        if (trace != null)
        {
            AllocationTrace.Stop();
            Console.WriteLine(trace.Report(WINDOWS * FRAMES));
            foreach (var pool in Pool.Pools.Concat(BuilderManager.Instance!.ModulePools.Values).OrderByDescending(p => p.MadeCount))
            {
                Console.WriteLine($"    pool {pool.Template.Name} ({pool.Template.GetType().Name}): {pool.MadeCount} made");
            }
        }

        int enemies = EnemyManager.Instance!.Ships.Count, turrets = 0, shots = 0;
        foreach (var module in BuilderManager.Instance!.BuiltItems)
        {
            turrets += module.Turrets.Count;
        }
        foreach (var root in SceneGraph.Roots)
        {
            shots += root.GetComponentsInChildren<Bullet>().Length;
        }
        var queue = new DrawQueue();
        RenderWorld.Collect(queue, out _, out _);
        string what = $"time scale {Engine.Timing.Clock.TimeScale}, {PlayerShipManager.Instance.ShipsCount} ships, {enemies} enemies, {turrets} turrets, {shots} projectiles; " +
            $"{queue.BatchCount} opaque batches, {queue.TransparentCount} transparent draws, {queue.ParticleDrawCount} particle draws";
        return (windows, what);
    }
}
