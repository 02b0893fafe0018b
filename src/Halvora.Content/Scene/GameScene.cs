using System.Numerics;
using Halvora.Content.Audio;
using Halvora.Content.Fleet;
using Halvora.Content.Interface;
using Halvora.Content.Models;
using Halvora.Content.Progression;
using Halvora.Core;
using Halvora.Engine.Audio;
using Halvora.Engine.Input;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;
using Halvora.UI;

namespace Halvora.Content.Scene;

/// <summary>
/// Builds the game's one scene: the entry first (made inactive until every reference is set, so that
/// start-up runs last), the long-lived services, the run coordinator with its collaborator templates,
/// the camera rig, the light, the backdrop and the screens.
/// </summary>
public static class GameScene
{
    /// <summary>Half the width of the steering rectangle, in scene units.</summary>
    private const float STEER_HALF_WIDTH = 4.2f;

    /// <summary>Forward speed of the run before the difficulty factor, scene units per second.</summary>
    private const float TRACKER_SPEED = 12f;

    /// <summary>Steering point movement per frame at full keyboard or stick deflection.</summary>
    private const float STEER_SPEED = 0.11f;

    /// <summary>What the scene was built from, for tests and tools.</summary>
    public sealed class Handles
    {
        public required Initializer Entry { get; init; }
        public required Game Game { get; init; }
        public required UIManager UI { get; init; }
        public required MenuScreens Screens { get; init; }
        public required CardCatalogue Cards { get; init; }
        public required GameAudio Audio { get; init; }
        public required Camera Camera { get; init; }
        public required Leaderboard Leaderboard { get; init; }
        public required ScoreboardScreens Scoreboard { get; init; }
    }

    /// <summary>Builds the scene with the game's sounds, loaded from the user's cache when this build made them before.</summary>
    public static Handles Build() => Build(AudioCache.LoadOrBuild(Path.Combine(Engine.Platform.UserFolders.Cache, "audio.bin")));

    public static Handles Build(GameAudio audio)
    {
        GameLayers.Configure();
        var entryObject = new SceneObject("Initializer");
        entryObject.SetActive(false);
        var entry = entryObject.AddComponent<Initializer>();

        var camera = BuildCameraRig();
        BuildLight();
        Backdrop.Sky();

        var mixer = AudioMixer.Default;
        var music = BuildMusic(audio, mixer);
        var sound = BuildSound(audio, mixer);

        var ships = BuildShipTemplates();
        var cards = CardCatalogue.Build(score => ships[score]);

        var screens = MenuScreens.Build();
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.background = screens.Background;
        ui.menuUI = screens.Menu;
        ui.gameUI = screens.Hud;
        ui.wastedUI = screens.Wasted;
        ui.buttonStart = screens.Start.SceneObject;
        ui.buttonResume = screens.Resume.SceneObject;
        ui.buttonRetry = screens.Retry.SceneObject;
        ui.textTitle = screens.TitleBlock;
        screens.Start.OnClick.AddListener(ui.ButtonStart);
        screens.Retry.OnClick.AddListener(ui.ButtonRetry);
        screens.Resume.OnClick.AddListener(ui.ButtonResume);
        screens.Quit.OnClick.AddListener(ui.ButtonQuit);
        screens.MenuButton.OnClick.AddListener(ui.ButtonMenu);

        var points = new SceneObject("PointsManager").AddComponent<PointsManager>();
        var available = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        available.shipsProfile = cards.Ships;
        var settings = new SceneObject("GameSettings").AddComponent<GameSettings>();

        var game = BuildCoordinator(camera, ships[1], screens);
        var leaderboard = BuildLeaderboard();
        var scoreboard = ScoreboardScreens.Build(screens.Menu.Transform);

        entry.pointsManager = points;
        entry.leaderboard = leaderboard;
        entry.musicManager = music;
        entry.soundManager = sound;
        entry.uiManager = ui;
        entry.availableShipsManager = available;
        entry.gameSettings = settings;
        entry.game = game;
        entryObject.SetActive(true);
        // The leaderboard's screens subscribe to the services when created, so they come after the entry.
        scoreboard.Holder.SetActive(true);
        scoreboard.Scoreboard.Show(true);
        screens.Start.Select();

        return new Handles
        {
            Entry = entry, Game = game, UI = ui, Screens = screens, Cards = cards, Audio = audio, Camera = camera,
            Leaderboard = leaderboard, Scoreboard = scoreboard,
        };
    }

    private static Leaderboard BuildLeaderboard()
    {
        var leaderboard = new SceneObject("Leaderboard").AddComponent<Leaderboard>();
        for (var i = 0; i < 8; i++)
        {
            leaderboard.monsters.Add(new Sprite(Path.Combine("avatars", $"monster-{i}.png")));
        }
        return leaderboard;
    }

    private static Camera BuildCameraRig()
    {
        RenderSettings.AmbientColor = new Vector4(0.2f, 0.24f, 0.36f, 1f);
        RenderSettings.FogStart = 35f;
        RenderSettings.FogEnd = 140f;
        var rig = new SceneObject("Camera Rig");
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.SetParent(rig.Transform, keepWorldPose: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 58f;
        camera.farClip = 400f;
        camera.backgroundColor = Color.FromHex("#040A1E");
        cameraObject.AddComponent<AudioListener>();
        rig.Transform.Position = new Vector3(0f, 5f, -9f);
        rig.Transform.Rotation = Rotation.Euler(16f, 0f, 0f);
        // The mouse steers across the whole rectangle with a drag over half the window.
        DesktopInput.PointerAxisSpan = 2f * STEER_HALF_WIDTH / STEER_SPEED;
        return camera;
    }

    private static void BuildLight()
    {
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        light.color = new Color(1f, 0.95f, 0.88f);
        light.intensity = 1.15f;
    }

    private static MusicManager BuildMusic(GameAudio audio, AudioMixer mixer)
    {
        var music = new SceneObject("MusicManager").AddComponent<MusicManager>();
        music.audioMixer = mixer;
        music.audioMixerGroup = mixer.FindGroup(AudioMixer.MUSIC)!;
        music.songs = [.. audio.Songs];
        return music;
    }

    private static SoundManager BuildSound(GameAudio audio, AudioMixer mixer)
    {
        var soundObject = new SceneObject("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        var effects = mixer.FindGroup(AudioMixer.EFFECTS)!;
        sound.mixerEfx = effects;
        sound.mixerMusic = mixer.FindGroup(AudioMixer.MUSIC)!;
        sound.efxSource = soundObject.AddComponent<AudioSource>();
        sound.efxSource.outputAudioMixerGroup = effects;
        sound.clipButtonClick = audio.ButtonClick;
        sound.clipNegative = audio.Negative;
        sound.clipWasted = audio.Wasted;

        var positional = SceneObject.CreateTemplate("Sound 3D");
        var source = positional.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        source.minDistance = 4f;
        source.maxDistance = 120f;
        source.outputAudioMixerGroup = effects;
        positional.AddComponent<SoundPooler>().source = source;
        sound.prefab3D = source;
        return sound;
    }

    private static Dictionary<int, PlayerShip> BuildShipTemplates()
    {
        var flame = new Material(Shaders.Particle, "Engine Flame") { BlendMode = EBlendMode.Additive };
        var templates = new Dictionary<int, PlayerShip>();
        foreach (var score in FleetContent.CLASS_SCORES)
        {
            templates[score] = FleetContent.ShipTemplate(score, ShipModels.Player(score), flame);
        }
        return templates;
    }

    private static Game BuildCoordinator(Camera camera, PlayerShip firstShip, MenuScreens screens)
    {
        var gameObject = new SceneObject("Game");
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        game.mainCamera = camera;

        var frenzy = gameObject.AddComponent<FrenzyManager>();
        var frenzyView = HudWidgets.Frenzy(screens.Hud.Transform);
        frenzy.effectX2 = frenzyView.BarX2;
        frenzy.effectX3 = frenzyView.BarX3;
        frenzy.valueText = frenzyView.Label;

        game.tracker = BuildTracker();
        var boids = SceneObject.CreateTemplate("PlayerBoids").AddComponent<PlayerBoids>();
        boids.profiles = FleetContent.Profiles();
        boids.targetWeight = 4f;
        game.playerBoids = boids;
        var fleet = SceneObject.CreateTemplate("PlayerShipManager").AddComponent<PlayerShipManager>();
        fleet.shipPrefab = firstShip;
        fleet.maxShips = 20;
        game.playerShipManager = fleet;
        game.scoresManager = SceneObject.CreateTemplate("ScoresManager").AddComponent<ScoresManager>();
        game.syncManager = SceneObject.CreateTemplate("SyncManager").AddComponent<SyncManager>();
        gameObject.SetActive(true);
        return game;
    }

    private static Tracker BuildTracker()
    {
        var trackerObject = SceneObject.CreateTemplate("Tracker");
        var tracker = trackerObject.AddComponent<Tracker>();
        var mover = trackerObject.AddComponent<PointMover>();
        SceneObject Child(string name, Vector3 at)
        {
            var o = SceneObject.CreateTemplate(name);
            o.Transform.SetParent(trackerObject.Transform, keepWorldPose: false);
            o.Transform.LocalPosition = at;
            return o;
        }
        var point = Child("Point", new Vector3(0f, 1.8f, 6f));
        var destructor = Child("Destructor", new Vector3(0f, 0f, -14f));
        // The rig trails its target by the forward speed (it closes 100% of the gap per second), and the
        // flock trails the steering point by about 3.5 units at this speed: the target sits far enough
        // ahead that the camera ends up some 10 units behind and 3 above the flock.
        var cameraPoint = Child("CameraPoint", new Vector3(0f, 4.6f, -8.2f + TRACKER_SPEED));
        cameraPoint.Transform.LocalRotation = Rotation.Euler(12f, 0f, 0f);
        tracker.mover = mover;
        tracker.point = point.Transform;
        tracker.destructor = destructor.Transform;
        tracker.cameraPoint = cameraPoint.Transform;
        tracker.speed = TRACKER_SPEED;
        tracker.offset = 1.6f;
        mover.point = point.Transform;
        mover.valueMin = new Vector2(-STEER_HALF_WIDTH, 0.4f);
        mover.valueMax = new Vector2(STEER_HALF_WIDTH, 4.2f);
        mover.speed = STEER_SPEED;

        // Dust stars around the fleet: they stream past and show the speed.
        var stars = Child("Star Field", new Vector3(0f, 2f, 10f));
        var ps = stars.AddComponent<ParticleSystem>();
        ps.maxParticles = 160;
        ps.playOnEnable = false;
        ps.Emitter.Material = new Material(Shaders.Particle, "Dust Stars") { BlendMode = EBlendMode.Additive };
        var field = stars.AddComponent<StarField>();
        field.ps = ps;
        field.starsCount = 160;
        field.starSize = 0.32f;
        field.distance = 34f;
        field.starClipDistance = 6f;
        return tracker;
    }
}
