/*
 * Builds a small but real run for the flock tests and takes it down again. The constructor sets up
 * the host first, then settings, difficulty, camera and game, and at last the tracker and the
 * flock, each wired before it is initialized and started. Tests then add agents, which join the
 * flock when they are enabled, and step the host. Static settings are reset at both ends, so that
 * one test's values do not reach the next.
 */
using System.Numerics;
using Halvora.Core;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Tests.fleet;

/// <summary>
/// The moving frame of a run on the headless host: the coordinator with the main camera inside its rig,
/// the tracker with steering point, destructor and camera point, the point mover, the difficulty at
/// minute 0 and the flock's coordinator with one profile. One physics step per frame.
/// </summary>
internal sealed class FleetRig : IDisposable
{
    /// <summary>
    /// The profile's obstacle mask is built from this layer, so a body on another layer is not
    /// found as a neighbour.
    /// </summary>
    public const int SHIP_LAYER = 8;
    public const float FRAME = 0.02f;

    public FleetRig(Vector2? valueMin = null, Vector2? valueMax = null)
    {
        // The host comes before any scene object, which needs a running engine. The fixed seed
        // makes the random draws repeatable from run to run.
        Host = new HeadlessHost(frameTime: FRAME, seed: 3);
        Settings.ResetForTests();
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());

        var difficulty = new SceneObject("GameSettings").AddComponent<GameSettings>();
        Difficulty = difficulty;
        difficulty.InitInstance();
        difficulty.StartGame();

        CameraRig = new SceneObject("CameraRig").Transform;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // The camera keeps its local pose under the rig rather than its world pose, so moving the
        // rig carries the camera along.
        camera.Transform.SetParent(CameraRig, keepWorldPose: false);
        Camera = camera.Transform;
        Game = new SceneObject("Game").AddComponent<Game>();
        Game.mainCamera = camera;
        Game.InitInstance();

        var tracker = new SceneObject("Tracker");
        tracker.Transform.SetParent(Game.Transform, keepWorldPose: false);
        // Together with the point's own offset of 4 along z this puts the steering point at (4, 5,
        // 10) before the run starts.
        tracker.Transform.LocalPosition = new Vector3(4f, 5f, 6f);
        Tracker = tracker.AddComponent<Tracker>();
        Tracker.point = Child(tracker, "Point", new Vector3(0f, 0f, 4f));
        Tracker.destructor = Child(tracker, "Destructor", new Vector3(0f, 0f, -6f));
        Tracker.cameraPoint = Child(tracker, "CameraPoint", new Vector3(0f, 3f, -8f));
        Tracker.cameraPoint.LocalRotation = Rotation.Euler(15f, 0f, 0f);
        Mover = tracker.AddComponent<PointMover>();
        // Mover and tracker share one transform, so what the mover does to the point is what the
        // flock steers towards.
        Mover.point = Tracker.point;
        Mover.valueMin = valueMin ?? new Vector2(-3f, -2f);
        Mover.valueMax = valueMax ?? new Vector2(3f, 2f);
        Tracker.mover = Mover;
        Tracker.InitGame(Game);
        Tracker.StartGame();

        Profile = new BoidProfile { obstacleMask = LayerMask.FromLayer(SHIP_LAYER) };
        Flock = new SceneObject("PlayerBoids").AddComponent<PlayerBoids>();
        // The profile must be in the list before InitGame, which sorts out which profile serves
        // which ship type. A test that adds profiles later has to call InitGame again.
        Flock.profiles.Add(Profile);
        Flock.InitGame(Game);
        Flock.StartGame();
    }

    public HeadlessHost Host { get; }

    public GameSettings Difficulty { get; }

    public Game Game { get; }

    public Transform CameraRig { get; }

    public Transform Camera { get; }

    public Tracker Tracker { get; }

    public PointMover Mover { get; }

    public BoidProfile Profile { get; }

    public PlayerBoids Flock { get; }

    /// <summary>An agent on the ship layer with a sphere collider; kinematic agents stay where they are put.</summary>
    public BoidBehaviour Agent(Vector3 position, bool kinematic = true)
    {
        var o = new SceneObject("Ship") { Layer = SHIP_LAYER };
        // Kept inactive while it is built, because enabling registers the agent with the flock. By
        // then its position and its rigid body must be set.
        o.SetActive(false);
        o.Transform.Position = position;
        var agent = Build(o, kinematic);
        o.SetActive(true);
        return agent;
    }

    /// <summary>A ship template for a pool, as the fleet's ships are.</summary>
    public static BoidBehaviour ShipTemplate(bool kinematic)
    {
        // A template is only copied by the pool and does not itself join the flock.
        var o = SceneObject.CreateTemplate("Ship");
        o.Layer = SHIP_LAYER;
        return Build(o, kinematic);
    }

    public void Dispose()
    {
        // The settings are static and would outlive this host.
        Settings.ResetForTests();
        Host.Dispose();
    }

    private static BoidBehaviour Build(SceneObject o, bool kinematic)
    {
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = kinematic;
        // Without angular drag the damping does not disturb the rotation that the tests measure.
        body.angularDrag = 0f;
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var agent = o.AddComponent<BoidBehaviour>();
        agent.rigidbody = body;
        return agent;
    }

    private static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent.Transform, keepWorldPose: false);
        t.LocalPosition = local;
        return t;
    }
}
