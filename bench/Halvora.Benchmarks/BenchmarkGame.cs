/*
 * Plays the real game scene without a window and reports the average cost of a frame. The run is
 * started through the start screen's button, the crew is raised, and the fleet gets 1200
 * unmeasured frames to form before the counters are read. An optional allocation trace covers the
 * same frames as the measurement.
 */
using System.Diagnostics;
using Halvora.Content.Audio;
using Halvora.Content.Scene;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Hosting;

namespace Halvora.Benchmarks;

/// <summary>
/// The real game content headless at 60 frames per second: a run with a full fleet of mixed classes
/// steering left and right; time and bytes allocated per frame once the fleet has settled.
/// </summary>
public static class BenchmarkGame
{
    private const int FRAMES = 3000;

    public static void Run()
    {
        var cache = Path.Combine(Path.GetTempPath(), "halvora-bench-audio.bin");
        var audio = AudioCache.LoadOrBuild(cache);
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var scene = BenchScene.BuildWithEveryShip(audio);
        host.Step(2);
        scene.Screens.Start.Click();
        host.AdvanceRealTime(1f);
        // Set only after the start click and a second of real time, when the run is under way.
        PlayerShipManager.Instance!.Crew = 1500;
        host.Input.SetAxis("Horizontal", 1f);
        host.Step(1200);

        // Started before the byte counter is read, so its setup is not charged to the frames.
        var trace = Environment.GetEnvironmentVariable("HALVORA_BENCH_TRACE") != null ? AllocationTrace.Start() : null;
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FRAMES; i++)
        {
            // The warm-up held the axis at 1, so block 0 turns the fleet at once with -1; the 3000
            // frames make 25 blocks of 2 s.
            if (i % 120 == 0)
            {
                host.Input.SetAxis("Horizontal", (i / 120) % 2 == 0 ? -1f : 1f);
            }
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        if (trace != null)
        {
            AllocationTrace.Stop();
            Console.WriteLine(trace.Report(FRAMES));
        }
        Console.WriteLine($"BenchmarkGame: {PlayerShipManager.Instance.ShipsCount} ships, crew {PlayerShipManager.Instance.CurrentCrew}: " +
            $"{watch.Elapsed.TotalMilliseconds * 1000.0 / FRAMES:0.0} µs and {(double)bytes / FRAMES:0.0} bytes per frame over {FRAMES} frames");
    }
}
