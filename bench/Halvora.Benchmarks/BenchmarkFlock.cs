/*
 * Builds a small flying scene by hand, with settings, camera, tracker, point mover and flock, and
 * adds the given number of ships to it. Steer then drives the horizontal axis and steps the host,
 * first for an unmeasured warm-up and then for the measured frames. Each flock size gets its own
 * host, disposed before the next one starts, so the large flock does not fly among the small one's
 * ships.
 */
using System.Diagnostics;
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Benchmarks;

/// <summary>
/// A flock of dynamic ships following a steering point that sweeps sideways, headless at 60 frames per
/// second: time and bytes allocated per frame in steady flight, for a default-sized and a large flock.
/// </summary>
public static class BenchmarkFlock
{
    /// <summary>
    /// Serves both as the ships' layer and as the flock's obstacle mask, so the ships are obstacles
    /// to each other.
    /// </summary>
    private const int SHIP_LAYER = 8;
    private const int FRAMES = 3000;

    public static void Run()
    {
        Measure(20);
        Measure(200);
    }

    private static void Measure(int ships)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        var difficulty = new SceneObject("GameSettings").AddComponent<GameSettings>();
        difficulty.InitInstance();
        difficulty.StartGame();

        var rig = new SceneObject("CameraRig").Transform;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.SetParent(rig, keepWorldPose: false);
        var game = new SceneObject("Game").AddComponent<Game>();
        game.mainCamera = camera;

        var trackerObject = new SceneObject("Tracker");
        var tracker = trackerObject.AddComponent<Tracker>();
        // The three points are children of the tracker, so these offsets are relative to it and
        // travel with it.
        tracker.point = Child(trackerObject, "Point", new Vector3(0f, 2f, 6f));
        tracker.destructor = Child(trackerObject, "Destructor", new Vector3(0f, 0f, -6f));
        tracker.cameraPoint = Child(trackerObject, "CameraPoint", new Vector3(0f, 4f, -8f));
        tracker.speed = 5f;
        var mover = trackerObject.AddComponent<PointMover>();
        // Mover and tracker share this transform. It starts at (0, 2), the middle of the range set
        // below.
        mover.point = tracker.point;
        mover.valueMin = new Vector2(-4f, 0f);
        mover.valueMax = new Vector2(4f, 4f);
        tracker.mover = mover;
        tracker.InitGame(game);
        tracker.StartGame();

        var flock = new SceneObject("PlayerBoids").AddComponent<PlayerBoids>();
        flock.profiles.Add(new BoidProfile { obstacleMask = LayerMask.FromLayer(SHIP_LAYER) });
        flock.InitGame(game);
        flock.StartGame();

        for (int i = 0; i < ships; i++)
        {
            var o = new SceneObject("Ship") { Layer = SHIP_LAYER };
            // Kept inactive while it is put together, so that the boid is not enabled before its
            // rigidbody is assigned.
            o.SetActive(false);
            // Rows of ten, four rows to a layer, by integer division: ship 57 gets x = 7 - 5 = 2,
            // y = 2 + 5 % 4 = 3 and z = -1. Neighbours are 1 apart and 0.8 wide, so none overlap
            // at the start.
            o.Transform.Position = new Vector3(i % 10 - 5f, 2f + i / 10 % 4, -(i / 40));
            var body = o.AddComponent<RigidBody>();
            body.linearDrag = 2f;
            o.AddComponent<SphereCollider>().radius = 0.4f;
            o.AddComponent<BoidBehaviour>().rigidbody = body;
            o.SetActive(true);
        }

        // Sweep the point left and right with the keyboard axis.
        Steer(host, 600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Steer(host, FRAMES);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{ships} ships: {watch.Elapsed.TotalMicroseconds / FRAMES:F1} µs and {(double)bytes / FRAMES:F1} bytes per frame");
    }

    /// <summary>
    /// Flips the axis every 120 frames, which is 2 s at this frame time. The count restarts with
    /// each call, so both calls begin with 0.1.
    /// </summary>
    private static void Steer(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Input.SetAxis("Horizontal", (i / 120) % 2 == 0 ? 0.1f : -0.1f);
            host.Step();
        }
    }

    private static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        // Parented first, so that the position set next is read in the parent's space.
        t.SetParent(parent.Transform, keepWorldPose: false);
        t.LocalPosition = local;
        return t;
    }
}
