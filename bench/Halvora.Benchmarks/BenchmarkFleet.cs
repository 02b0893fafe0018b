/*
 * Measures two workloads in one headless host, the crowd control first and the explosion casts
 * after it. The first part wires a game, ship cards, a tracker and a fleet by hand, then lets
 * Swing change the crew target while frames are stepped. The second adds bodies with health and
 * calls the damage cast directly, with no frames in between. Both do an unmeasured warm-up, read
 * the thread's allocation counter, time a loop and divide by its length.
 */
using System.Diagnostics;
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Profiles;

namespace Halvora.Benchmarks;

/// <summary>
/// The fleet's crowd control while the crew swings between 31 and 150 (adds, swaps, packs, withdrawals,
/// ships coming back from their pools), and explosion damage casts among 200 bodies: time and bytes per
/// frame or cast, after a warm-up, headless.
/// </summary>
public static class BenchmarkFleet
{
    private const int FRAMES = 20_000;
    private const int CASTS = 20_000;

    /// <summary>Leaves 1 s after a withdrawal, polled like the flock agent does, without a routine.</summary>
    private sealed class Leave : Component, IShipWithdrawal
    {
        private readonly Timer _timer = new();
        private bool _leaving;

        /// <summary>
        /// Only starts the countdown. The ship stays in the scene until OnUpdate sees the timer
        /// finished and releases it.
        /// </summary>
        public void Remove()
        {
            _leaving = true;
            _timer.Activate(1f);
        }

        /// <summary>
        /// Pooled ships are reused with their old field values, so a ship put away in mid-countdown
        /// must not come back still leaving.
        /// </summary>
        protected override void OnEnable() => _leaving = false;

        protected override void OnUpdate()
        {
            if (_leaving && _timer.IsFinished)
            {
                // Cleared before the release, so a further update cannot release the same ship
                // twice.
                _leaving = false;
                this.Release();
            }
        }
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        MeasureCrowdControl(host);
        MeasureExplosions(host);
    }

    private static void MeasureCrowdControl(HeadlessHost host)
    {
        var game = new SceneObject("Game").AddComponent<Game>();
        game.mainCamera = new SceneObject("Camera").AddComponent<Camera>();
        game.InitInstance();
        var group = new CardGroupProfile();
        foreach (var score in new[] { EShipScore.Light1, EShipScore.Light2, EShipScore.Light4, EShipScore.Medium8 })
        {
            var ship = SceneObject.CreateTemplate("Ship" + (int)score).AddComponent<PlayerShip>();
            ship.shipScore = score;
            // Sits on the template, so the ships made from it bring their own withdrawal and need
            // no flock.
            ship.SceneObject.AddComponent<Leave>();
            group.cards.Add(new ShipCard { guid = "ship-" + (int)score, points = 0, prefab = ship });
        }
        var available = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        // The profile has to be filled and assigned before InitInstance, and GetRandomShip below
        // relies on both.
        available.shipsProfile = group;
        available.InitInstance();
        var fleet = new SceneObject("PlayerShipManager").AddComponent<PlayerShipManager>();
        fleet.shipPrefab = available.GetRandomShip(EShipScore.Light1);
        var tracker = new SceneObject("Tracker").AddComponent<Tracker>();
        tracker.point = new SceneObject("Point").Transform;
        tracker.InitGame(game);
        fleet.InitGame(game);
        fleet.StartGame();

        Swing(host, fleet, 2000); // warm up: pools grown to their largest, code jitted
        // Read before the stopwatch is created, so that one small object is counted too; spread
        // over 20,000 frames it disappears in the rounding.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Swing(host, fleet, FRAMES);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"crowd control: {watch.Elapsed.TotalMicroseconds / FRAMES:F2} µs and {(double)bytes / FRAMES:F1} bytes per frame (engine frame included)");
    }

    /// <summary>
    /// Sets the crew at frames 0, 120, 240 and so on, to 150 on even blocks and 31 on odd ones. The
    /// 2000 warm-up frames end in block 16, at 150, and the measured call starts again at 150, so
    /// its first real change is the drop at frame 120.
    /// </summary>
    private static void Swing(HeadlessHost host, PlayerShipManager fleet, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // A new target every 2 s: up, down, up again.
            if (i % 120 == 0)
            {
                fleet.Crew = i / 120 % 2 == 0 ? 150 : 31;
            }
            host.Step();
        }
    }

    private static void MeasureExplosions(HeadlessHost host)
    {
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Body" + i);
            o.Transform.Position = new Vector3(Engine.Mathematics.Random.Range(-10f, 10f), Engine.Mathematics.Random.Range(-10f, 10f), Engine.Mathematics.Random.Range(-10f, 10f));
            o.AddComponent<RigidBody>();
            o.AddComponent<SphereCollider>().radius = 0.3f;
            // Far more health than the 21,000 casts of 1 damage can use up, so the set of bodies
            // stays the same throughout.
            o.AddComponent<Health>().SetHealth(1e9f);
        }
        // Gives the engine one frame with the new bodies before the first cast looks for them.
        host.Step();
        var origin = new SceneObject("Origin").Transform;
        var explosion = new ExplosionForce { explosionDamageMask = LayerMask.Everything, explosionRadius = 6f, explosionForce = 0.01f };

        // Warm-up casts, left out of the figures so that first-call costs do not count.
        for (int i = 0; i < 1000; i++)
        {
            explosion.Damage(1f, origin);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < CASTS; i++)
        {
            explosion.Damage(1f, origin);
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"explosion damage cast, radius 6 among 200 bodies: {watch.Elapsed.TotalMicroseconds / CASTS:F2} µs and {(double)bytes / CASTS:F1} bytes per cast");
    }
}
