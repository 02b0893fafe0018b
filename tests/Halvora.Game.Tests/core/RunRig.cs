/*
 * Builds a complete small run for tests that need the real Game and its collaborators. The
 * constructor opens the host and the preferences, initialises the difficulty and the availability
 * managers, then fills in the references of Game while its object is inactive, and finally
 * activates and initialises it. Per-run collaborators are supplied as templates, so tests fetch
 * the copies that Game makes through Made. Screens is separate: it needs a running host but no
 * RunRig, and its result still has to be initialised by the caller.
 */
using System.Numerics;
using Halvora.Builder;
using Halvora.Enemies;
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;
using Halvora.Profiles;
using Halvora.Tests.fleet;
using Halvora.UI;

namespace Halvora.Tests.core;

/// <summary>
/// The coordinator with every real collaborator, made small, on the headless host: the published
/// difficulty and ship and enemy availability, the camera rig, the HUD texts, and one template of each
/// per-run collaborator (a standing tracker, a station of one plain module, a fleet of the smallest class
/// with two classes on offer). The frenzy counter sits on the coordinator as its own component.
/// </summary>
internal sealed class RunRig : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, 50 frames make one second of game time.
    /// </summary>
    public const float FRAME = 0.02f;

    /// <summary>The health factor the difficulty starts every run with.</summary>
    public const float START_HEALTH = 0.375f;

    /// <summary>Where the station starts: the first module is laid at the tracker's position.</summary>
    public const float MODULE_SIZE = 10f;

    public readonly HeadlessHost host;
    public readonly GameSettings difficulty;
    public readonly AvailableShipsManager ships;
    public readonly AvailableEnemiesManager enemies;
    public readonly Game game;
    public readonly FrenzyManager frenzy;
    public readonly ShipCard smallShip;
    public readonly ShipCard bigShip;

    public RunRig(float frameTime = FRAME)
    {
        // The host comes first because the scene objects below are created in its scene. The fixed
        // seed makes random choices repeat from one run to the next.
        host = new HeadlessHost(frameTime: frameTime, seed: 3);
        // Has to precede the ship manager's initialisation, which reads the switched-off classes
        // through this backend.
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        difficulty = new SceneObject("GameSettings").AddComponent<GameSettings>();
        difficulty.health = new GameSettings.Param { powerPerMin = 2f, hasLimit = true, limit = START_HEALTH };
        difficulty.InitInstance();

        smallShip = FleetScene.Card(EShipScore.Light1);
        bigShip = FleetScene.Card(EShipScore.Light2);
        ships = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        // The cards are assigned before InitInstance, so both classes are known when availability
        // is worked out.
        ships.shipsProfile = new CardGroupProfile { name = "Ships", cards = [smallShip, bigShip] };
        ships.InitInstance();
        enemies = new SceneObject("AvailableEnemiesManager").AddComponent<AvailableEnemiesManager>();
        enemies.InitInstance();

        var cameraRig = new SceneObject("CameraRig");
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.SetParent(cameraRig.Transform, keepWorldPose: false);

        var owner = new SceneObject("Game");
        // Held inactive while components and references are added, because creation hooks run on
        // activation. Activating earlier would run them with fields still null.
        owner.SetActive(false);
        game = owner.AddComponent<Game>();
        game.mainCamera = camera;
        game.scoresText = HudText("Scores");
        game.timeText = HudText("Time");
        game.crewText = HudText("Crew");
        game.shipsText = HudText("Ships");
        // Shares the Game object, so it wakes together with Game and its effect images and text
        // must also be set before the activation below.
        frenzy = owner.AddComponent<FrenzyManager>();
        frenzy.effectX2 = new SceneObject("X2").AddComponent<Image>();
        frenzy.effectX3 = new SceneObject("X3").AddComponent<Image>();
        frenzy.valueText = HudText("Frenzy");

        // From here on the fields mostly receive templates, not live objects. Changing one after
        // Game has copied it does not alter the copy; use Made to reach that.
        game.scoresManager = Template<ScoresManager>("ScoresManager");
        game.tracker = TrackerTemplate();
        game.sphereMaskController = Template<SphereMaskController>("SphereMask");
        game.enemyManager = Template<EnemyManager>("EnemyManager");
        game.builderManager = Template<BuilderManager>("BuilderManager");
        var module = SceneObject.CreateTemplate("Module").AddComponent<BuilderPrefab>();
        module.size = MODULE_SIZE;
        // With a single item in the profile, whichever module is picked is this one, 10 units in
        // size, which keeps station lengths predictable.
        game.builderManager.profile = new BuilderProfile { name = "Station", items = [new GenericEnemy<BuilderPrefab> { prefab = module }] };
        game.playerBoids = Template<PlayerBoids>("PlayerBoids");
        game.playerShipManager = Template<PlayerShipManager>("PlayerShipManager");
        game.playerShipManager.shipPrefab = smallShip.Prefab;
        game.playerStatsUI = Template<PlayerStatsUI>("PlayerStatsUI");
        game.syncManager = Template<SyncManager>("SyncManager");
        owner.SetActive(true);
        // Runs last, when the services, references and activation it relies on are in place.
        game.InitInstance();
    }

    /// <summary>
    /// Disposing the host ends the whole scene, so the objects made here need no clean-up of their
    /// own.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>The instance the coordinator made from its template (a child of the coordinator, or the tracker's).</summary>
    public static T Made<T>() where T : Component
    {
        // Roots are searched in order and the first match wins, so with several instances of a
        // type the caller gets the earliest one found.
        foreach (var root in SceneGraph.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            // Guards against returning something outside the scene, such as a template. Only the
            // first match under a root is examined; if it fails this test, the search moves on to
            // the next root.
            if (found != null && found.SceneObject.IsInScene)
            {
                return found;
            }
        }
        // Throwing here names the missing type at the point of lookup, instead of leaving a null
        // to fail later in the test.
        throw new InvalidOperationException("no " + typeof(T).Name + " was made");
    }

    /// <summary>The screens' coordinator with its four canvas groups and the menu's buttons and title, not yet published.</summary>
    public static UIManager Screens()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        CanvasGroup Group(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(canvas.Transform);
            return o.AddComponent<CanvasGroup>();
        }
        SceneObject Child(CanvasGroup parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform);
            return o;
        }
        // Unlike the Game object, this one is active while its fields are filled. They have to be
        // complete before the caller initialises it, which is when the screens are first used.
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.background = Group("Background");
        ui.menuUI = Group("Menu");
        ui.gameUI = Group("HUD");
        ui.wastedUI = Group("Wasted");
        // These four hang under the menu group, so switching that group's object off takes them
        // out of view as well.
        ui.buttonStart = Child(ui.menuUI, "Start");
        ui.buttonResume = Child(ui.menuUI, "Resume");
        ui.buttonRetry = Child(ui.menuUI, "Retry");
        ui.textTitle = Child(ui.menuUI, "Title");
        return ui;
    }

    private static T Template<T>(string name) where T : Component, new() => SceneObject.CreateTemplate(name).AddComponent<T>();

    /// <summary>
    /// Makes a live scene object, not a template, so a test can read the very text that the game
    /// writes to.
    /// </summary>
    private static Text HudText(string name) => new SceneObject(name).AddComponent<Text>();

    /// <summary>
    /// The children lie along the tracker's Z axis: the point 4 ahead, the destructor 6 behind and
    /// the camera point 8 behind and 3 up. Point and destructor are thus 10 apart, the size of one
    /// module.
    /// </summary>
    private static Tracker TrackerTemplate()
    {
        var tracker = Template<Tracker>("Tracker");
        // Zero speed keeps the tracker in place, so a test can work out expected positions without
        // allowing for travel.
        tracker.speed = 0f;
        tracker.point = Child(tracker, "Point", new Vector3(0f, 0f, 4f));
        tracker.destructor = Child(tracker, "Destructor", new Vector3(0f, 0f, -6f));
        tracker.cameraPoint = Child(tracker, "CameraPoint", new Vector3(0f, 3f, -8f));
        tracker.mover = tracker.SceneObject.AddComponent<PointMover>();
        // The mover and the tracker must refer to the same point. The limits below let it range
        // from -3 to 3 across and from -2 to 2 in height.
        tracker.mover.point = tracker.point;
        tracker.mover.valueMin = new Vector2(-3f, -2f);
        tracker.mover.valueMax = new Vector2(3f, 2f);
        return tracker;
    }

    /// <summary>
    /// The position is set after parenting, so local is the offset from the parent. The child is
    /// made as a template too and belongs to the parent's tree, so it is copied along with it.
    /// </summary>
    private static Transform Child(Component parent, string name, Vector3 local)
    {
        var t = SceneObject.CreateTemplate(name).Transform;
        t.SetParent(parent.Transform, keepWorldPose: false);
        t.LocalPosition = local;
        return t;
    }
}
