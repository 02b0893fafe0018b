using System.Numerics;
using Halvora.Enemies;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;

namespace Halvora.Tests.opposition;

/// <summary>A system that only counts what its activator asked of it.</summary>
internal sealed class CountingSystem : BaseSystem
{
    public int activations;
    public int deactivations;
    public int destructs;

    public override void Activate()
    {
        base.Activate();
        activations++;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        deactivations++;
    }

    public override void Destruct() => destructs++;
}

/// <summary>
/// The opposition's side of a run on the headless host, one physics step per frame: the coordinator
/// with its camera, a steering rig that stands still unless moved, the score, the enemy availability and
/// the enemy manager, all started. The rig's destructor is 6 units behind it.
/// </summary>
internal sealed class OppositionRig : IDisposable
{
    public const float FRAME = 0.02f;

    public OppositionRig(int seed = 5)
    {
        Host = new HeadlessHost(frameTime: FRAME, seed: seed);
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        var difficulty = new SceneObject("GameSettings").AddComponent<GameSettings>();
        Difficulty = difficulty;
        difficulty.InitInstance();
        difficulty.StartGame();

        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Game = new SceneObject("Game").AddComponent<Game>();
        Game.mainCamera = Camera;
        Game.InitInstance();

        var rig = new SceneObject("Tracker");
        Tracker = rig.AddComponent<Tracker>();
        Tracker.speed = 0f;
        Tracker.point = Child(rig, "Point", new Vector3(0f, 0f, 4f));
        Tracker.destructor = Child(rig, "Destructor", new Vector3(0f, 0f, -6f));
        Tracker.cameraPoint = Child(rig, "CameraPoint", new Vector3(0f, 3f, -8f));
        Tracker.InitGame(Game);
        Tracker.StartGame();

        var sync = new SceneObject("SyncManager").AddComponent<SyncManager>();
        sync.InitGame(Game);
        sync.StartGame();
        Scores = new SceneObject("ScoresManager").AddComponent<ScoresManager>();
        Scores.InitGame(Game);
        Scores.StartGame();

        Available = new SceneObject("AvailableEnemiesManager").AddComponent<AvailableEnemiesManager>();
        Available.InitInstance();
        Available.StartGame();
        Enemies = new SceneObject("EnemyManager").AddComponent<EnemyManager>();
        Enemies.InitGame(Game);
        Enemies.StartGame();
    }

    private FrenzyManager? _frenzy;

    public HeadlessHost Host { get; }

    public GameSettings Difficulty { get; }

    public Camera Camera { get; }

    public Game Game { get; }

    public Tracker Tracker { get; }

    public ScoresManager Scores { get; }

    public AvailableEnemiesManager Available { get; }

    public EnemyManager Enemies { get; }

    /// <summary>An enemy ship template: a body and a collider, with an activator switching a counting system when <paramref name="systems"/>.</summary>
    public static EnemyShip ShipTemplate(string name = "Enemy", bool systems = false, float minDistance = 12.5f)
    {
        var o = SceneObject.CreateTemplate(name);
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = true;
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var ship = o.AddComponent<EnemyShip>();
        if (systems)
        {
            var activator = o.AddComponent<ShipSystemActivator>();
            activator.health = ship;
            activator.minDistance = minDistance;
            activator.activateOnDistance = [o.AddComponent<CountingSystem>()];
            activator.activateOnDeath = [o.AddComponent<CountingSystem>()];
            ship.shipSystemActivator = activator;
        }
        return ship;
    }

    /// <summary>Puts a list of <paramref name="templates"/> with their required times and chances into the ship availability, then restarts it.</summary>
    public void Offer(params (EnemyShip Ship, float Time, float Chance)[] templates)
    {
        Available.ships.enemies = [.. templates.Select(t => new EnemyInfo<EnemyShip> { Name = t.Ship.Name, Prefab = t.Ship, requiredPlayTime = t.Time, Chance = t.Chance })];
        Available.StartGame();
    }

    /// <summary>A module-like spot at <paramref name="position"/>, facing along +Z.</summary>
    public static Transform Spot(Vector3 position)
    {
        var spot = new SceneObject("Spot").Transform;
        spot.Position = position;
        return spot;
    }

    /// <summary>Raises the frenzy multiplier to <paramref name="level"/> by quick awards of nothing.</summary>
    public void SetFrenzy(int level)
    {
        if (_frenzy == null)
        {
            _frenzy = Game.SceneObject.AddComponent<FrenzyManager>();
            _frenzy.effectX2 = new SceneObject("X2").AddComponent<Image>();
            _frenzy.effectX3 = new SceneObject("X3").AddComponent<Image>();
            _frenzy.valueText = new SceneObject("Value").AddComponent<Text>();
            _frenzy.InitGame(Game);
        }
        _frenzy.StartGame();
        for (int i = 0; i < (level - 1) * 10; i++)
        {
            Scores.Add(0);
        }
        Host.AdvanceGameTime(0.2f);
        Assert.Equal(level, FrenzyManager.Multiplier);
    }

    public void Dispose()
    {
        // The multiplier is static: leave it at x1 for whatever runs next.
        _frenzy?.StartGame();
        Host.Dispose();
    }

    private static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent.Transform, keepWorldPose: false);
        t.LocalPosition = local;
        return t;
    }
}
