using System.Diagnostics;
using System.Numerics;
using Halvora.Content.Audio;
using Halvora.Content.Scene;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Benchmarks;

/// <summary>
/// The real content headless at 60 frames per second: a fleet of 20 ships firing at a wall of practice
/// drones that keeps its distance ahead of the fleet, so that bolts fly, hit, spark and return to their
/// pools every frame. Reports time and bytes allocated per frame (min and median of several runs) for
/// a fleet of light guns and for a fleet of heavy burst turrets.
/// </summary>
public static class BenchmarkWeapons
{
    private const int FRAMES = 1200;
    private const int RUNS = 7;

    public static void Run()
    {
        var cache = Path.Combine(Path.GetTempPath(), "halvora-bench-audio.bin");
        var audio = AudioCache.LoadOrBuild(cache);
        Measure(audio, "20 light ships (single guns)", crew: 20);
        Measure(audio, "20 heavy ships (burst turrets)", crew: 3000);
    }

    private static void Measure(GameAudio audio, string label, int crew)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var scene = BenchScene.BuildWithEveryShip(audio);
        host.Step(2);
        scene.Screens.Start.Click();
        host.AdvanceRealTime(1f);
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = crew;
        host.StepUntil(() => fleet.CurrentCrew == Math.Min(crew, fleet.MaxCrew) && fleet.ShipsCount == 20, 20000);
        host.Step(600); // withdrawn ships gone, pools grown

        // A wall of drones that cannot die, held 14 units ahead of the fleet's anchor.
        var drones = new List<Health>();
        for (int x = -6; x <= 6; x++)
        {
            for (int y = 0; y < 4; y++)
            {
                var drone = Pool.Take(scene.Weapons.TargetDrone);
                drone.health = 1e6f; // large, yet small enough that a float still shows each hit
                drone.SceneObject.SetActive(true);
                drones.Add(drone);
            }
        }
        var tracker = Tracker.Instance!.Transform;
        void Hold()
        {
            var anchor = tracker.Position;
            for (int i = 0; i < drones.Count; i++)
            {
                drones[i].Transform.Position = anchor + new Vector3((i / 4 - 6) * 0.8f, 0.8f + i % 4 * 0.9f, 14f);
            }
        }
        // Warm up: pools grown to their steady size, every path jitted and tiered up.
        for (int i = 0; i < 2400; i++)
        {
            Hold();
            host.Step();
        }

        var times = new List<double>();
        var bytes = new List<double>();
        long hitsBefore = 0;
        for (int run = 0; run < RUNS; run++)
        {
            hitsBefore = drones.Sum(d => (long)(d.MaxHealth - d.CurrentHealth));
            var watch = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FRAMES; i++)
            {
                Hold();
                host.Step();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds * 1000.0 / FRAMES);
            bytes.Add((double)allocated / FRAMES);
        }
        double damage = drones.Sum(d => (double)(d.MaxHealth - d.CurrentHealth)) - hitsBefore;
        int bolts = SceneGraph.Find("Pool")!.GetComponentsInChildren<Weapons.Bullet>(includeInactive: false).Length;
        var (timeMin, timeMedian) = RunFigures.MinMedian(times);
        var (bytesMin, bytesMedian) = RunFigures.MinMedian(bytes);
        Console.WriteLine($"BenchmarkWeapons, {label}: {fleet.ShipsCount} ships, crew {fleet.CurrentCrew}, {bolts} bolts in flight, " +
            $"{damage / (FRAMES / 60.0):0} damage per second on the drones");
        Console.WriteLine($"  time per frame: min {timeMin:0.0} µs, median {timeMedian:0.0} µs; " +
            $"bytes per frame: min {bytesMin:0.0}, median {bytesMedian:0.0} ({RUNS} runs of {FRAMES} frames)");
    }
}
