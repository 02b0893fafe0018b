using Halvora.Core;
using Halvora.Engine.Audio;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.Storage;
using Halvora.Player;
using Halvora.Profiles;
using Halvora.Tests.presentation;

namespace Halvora.Tests.core;

public sealed class InitializerTests : IDisposable
{
    private static readonly List<string> _journal = [];
    private static PointsManager? _points;
    private static AvailableShipsManager? _ships;

    private readonly HeadlessHost _host = new();
    private readonly Game _game;
    private readonly GameSettings _settings;
    private readonly AudioRig _audio = new(AudioRig.Silence("song", 1f));

    /// <summary>A long-lived service that writes its calls to the journal and checks what it can see.</summary>
    private sealed class Service : Component, ISingleton
    {
        public string label = "";
        public Game? expectedGame;

        public AudioRig? audio;

        /// <summary>"InitInstance" or "Initialize": that call fails, as a faulty service would.</summary>
        public string failIn = "";

        public void InitInstance()
        {
            if (failIn == nameof(InitInstance))
            {
                throw new InvalidOperationException(label + " is broken");
            }
            // Publishing may already read the store (bought cards): the backend must be installed.
            CustomPlayerPrefs.SetInt("seen." + label, 1);
            _journal.Add(label + ".InitInstance" + Published() + SettingsState());
            if (label == "availableEnemiesManager")
            {
                // The last to publish: the points must load after this, in the second pass.
                PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 77);
            }
        }

        private static string Published() =>
            (PointsManager.Instance == _points ? " points" : "") + (AvailableShipsManager.Instance == _ships ? " ships" : "");

        public void Initialize()
        {
            if (failIn == nameof(Initialize))
            {
                throw new InvalidOperationException(label + " is broken");
            }
            // Initialisation may subscribe to the coordinator, so it must be published by now.
            _journal.Add(label + (Game.Instance == expectedGame ? ".Initialize" : ".Initialize before Game was published") + SettingsState());
        }

        // The stored music volume reaches the mixer only when the settings are loaded.
        private string SettingsState() => audio!.Level(GameMixer.MUSIC) < -1f ? " (settings loaded)" : "";
    }

    /// <summary>A backend that only counts, to tell whether start-up replaced it.</summary>
    private sealed class CountingPrefs : ICustomPlayerPrefs
    {
        public int writes;
        public int saves;

        public bool HasKey(string key) => false;

        public int GetInt(string key) => 0;

        public void SetInt(string key, int value) => writes++;

        public float GetFloat(string key) => 0f;

        public void SetFloat(string key, float value) => writes++;

        public string? GetString(string key) => null;

        public void SetString(string key, string value) => writes++;

        public void DeleteKey(string key) => writes++;

        public void Save() => saves++;
    }

    // Journalling stand-ins for the services whose classes do not exist yet.
    private static readonly string[] _services = ["leaderboard", "uiManager", "availableEnemiesManager"];

    public InitializerTests()
    {
        _journal.Clear();
        Settings.ResetForTests();
        Preferences.SetInt("GraphicsQuality", 5);
        Preferences.SetFloat("MusicVolume", 0.5f);
        Preferences.SetInt("MusicEnabled", 1);
        _settings = new SceneObject("GameSettings").AddComponent<GameSettings>();
        _game = new SceneObject("Game").AddComponent<Game>();
        _points = new SceneObject("PointsManager").AddComponent<PointsManager>();
        _ships = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        var ship = SceneObject.CreateTemplate("Ship").AddComponent<PlayerShip>();
        _ships.shipsProfile = new CardGroupProfile { cards = [new ShipCard { guid = "ship-1", points = 0, prefab = ship }] };
    }

    public void Dispose()
    {
        Settings.ResetForTests();
        _host.Dispose();
    }

    private Service MakeService(string label)
    {
        var s = new SceneObject(label).AddComponent<Service>();
        s.label = label;
        s.expectedGame = _game;
        s.audio = _audio;
        return s;
    }

    /// <summary>An entry object with every reference set, made inactive so that its creation runs on <see cref="Initializer"/>'s activation.</summary>
    private Initializer MakeEntry(bool withServices)
    {
        var entry = new SceneObject("Initializer");
        entry.SetActive(false);
        var init = entry.AddComponent<Initializer>();
        init.gameSettings = _settings;
        init.game = _game;
        init.musicManager = _audio.Music;
        init.soundManager = _audio.Sound;
        init.pointsManager = _points!;
        init.availableShipsManager = _ships!;
        if (withServices)
        {
            init.leaderboard = MakeService("leaderboard");
            init.uiManager = MakeService("uiManager");
            init.availableEnemiesManager = MakeService("availableEnemiesManager");
        }
        return init;
    }

    [Fact]
    public void StartUpPublishesEveryServiceThenLoadsTheSettingsThenInitialisesInTheFixedOrder()
    {
        var init = MakeEntry(withServices: true);
        init.SetActive(true);

        // The points publish first and the ship availability just before the enemy availability.
        List<string> expected =
        [
            "leaderboard.InitInstance points", "uiManager.InitInstance points", "availableEnemiesManager.InitInstance points ships",
        ];
        // The enemy availability gets no Initialize call.
        expected.AddRange(_services.Where(s => s != "availableEnemiesManager").Select(s => s + ".Initialize (settings loaded)"));
        Assert.Equal(expected, _journal);
        Assert.Equal(77, (int)PointsManager.Instance!.Points);
        Assert.Equal([EShipScore.Light1], AvailableShipsManager.Instance!.AvailableScores);
        Assert.Same(_game, Game.Instance);
        Assert.Same(_settings, GameSettings.Instance);
        Assert.Same(_audio.Music, MusicManager.Instance);
        Assert.Same(_audio.Sound, SoundManager.Instance);
        Assert.Equal(0.5f, Settings.MusicVolume);
        // The music service has initialised: its source plays the first song.
        Assert.True(_audio.Music.activeSource.IsPlaying);
    }

    [Theory]
    [InlineData("InitInstance")]
    [InlineData("Initialize")]
    public void AFaultyServiceIsReportedAndEveryOtherStepStillRuns(string failIn)
    {
        var init = MakeEntry(withServices: true);
        ((Service)init.leaderboard!).failIn = failIn;
        var fault = Assert.Throws<InvalidOperationException>(() => init.SetActive(true));
        Assert.Equal("leaderboard is broken", fault.Message);

        // Everything after the fault ran: the other services, the settings, music and points.
        Assert.Contains("availableEnemiesManager.InitInstance points ships", _journal);
        Assert.Contains("uiManager.Initialize (settings loaded)", _journal);
        Assert.Equal(77, (int)PointsManager.Instance!.Points);
        Assert.Same(_game, Game.Instance);
        Assert.True(_audio.Music.activeSource.IsPlaying);
    }

    [Fact]
    public void StartUpInstallsThePlatformBackendFirst()
    {
        var stale = new CountingPrefs();
        CustomPlayerPrefs.Initialize(stale);
        var init = MakeEntry(withServices: true);
        init.SetActive(true);

        Assert.Equal(0, stale.writes);
        foreach (var s in _services)
        {
            Assert.Equal(1, Preferences.GetInt("seen." + s));
        }
    }

    [Fact]
    public void ServicesTheSceneLeavesUnsetAreSkipped()
    {
        var init = MakeEntry(withServices: false);
        init.SetActive(true);
        Assert.Empty(_journal);
        Assert.Same(_points, PointsManager.Instance);
        Assert.Same(_ships, AvailableShipsManager.Instance);
        Assert.Same(_audio.Sound, SoundManager.Instance);
        Assert.Same(_game, Game.Instance);
        Assert.Same(_settings, GameSettings.Instance);
    }

    [Fact]
    public void ThePreferenceStoreIsSavedWhenTheApplicationQuits()
    {
        var init = MakeEntry(withServices: false);
        init.SetActive(true);
        var counting = new CountingPrefs();
        CustomPlayerPrefs.Initialize(counting);

        new SceneObject("Quit").AddComponent<ApplicationManager>().Quit();
        Assert.Equal(0, counting.saves);
        _host.Step();
        Assert.True(_host.HasQuit);
        Assert.Equal(1, counting.saves);
    }
}
