using System.Reflection;
using Halvora.Core;
using Halvora.Enemies;
using Halvora.Engine.Audio;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.Storage;
using Halvora.Player;
using Halvora.Profiles;
using Halvora.Engine.Timing;
using Halvora.Tests.fleet;
using Halvora.Tests.presentation;
using Halvora.UI;

namespace Halvora.Tests.core;

public sealed class InitializerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Game _game;
    private readonly GameSettings _settings;
    private readonly PointsManager _points;
    private readonly AvailableShipsManager _ships;
    private readonly ShipCard _bigShip;
    private readonly Leaderboard _leaderboard;
    private readonly UIManager _ui;
    private readonly AvailableEnemiesManager _enemies;
    private readonly AudioRig _audio = new(AudioRig.Silence("song", 1f));

    /// <summary>A backend that only counts, to tell whether start-up replaced it.</summary>
    private sealed class CountingPrefs : ICustomPlayerPrefs
    {
        public int reads;
        public int writes;
        public int saves;

        public bool HasKey(string key)
        {
            reads++;
            return false;
        }

        public int GetInt(string key)
        {
            reads++;
            return 0;
        }

        public void SetInt(string key, int value) => writes++;

        public float GetFloat(string key)
        {
            reads++;
            return 0f;
        }

        public void SetFloat(string key, float value) => writes++;

        public string? GetString(string key)
        {
            reads++;
            return null;
        }

        public void SetString(string key, string value) => writes++;

        public void DeleteKey(string key) => writes++;

        public void Save() => saves++;
    }

    public InitializerTests()
    {
        Settings.ResetForTests();
        // What the player left in the store last time: settings, a balance and a class switched off.
        Preferences.SetInt("GraphicsQuality", 5);
        Preferences.SetFloat("MusicVolume", 0.5f);
        Preferences.SetInt("MusicEnabled", 1);
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 77);
        _settings = new SceneObject("GameSettings").AddComponent<GameSettings>();
        _game = new SceneObject("Game").AddComponent<Game>();
        _points = new SceneObject("PointsManager").AddComponent<PointsManager>();
        _ships = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        _bigShip = FleetScene.Card(EShipScore.Light2);
        _ships.shipsProfile = new CardGroupProfile { cards = [FleetScene.Card(EShipScore.Light1), _bigShip] };
        _bigShip.SetActive(false);
        // Never created, so it starts no sign-in: these tests have no network.
        var board = new SceneObject("Leaderboard");
        board.SetActive(false);
        _leaderboard = board.AddComponent<Leaderboard>();
        _ui = RunRig.Screens();
        _enemies = new SceneObject("AvailableEnemiesManager").AddComponent<AvailableEnemiesManager>();
    }

    public void Dispose()
    {
        Settings.ResetForTests();
        _host.Dispose();
    }

    /// <summary>An entry object with every reference set, made inactive so that its creation runs on <see cref="Initializer"/>'s activation.</summary>
    private Initializer MakeEntry()
    {
        var entry = new SceneObject("Initializer");
        entry.SetActive(false);
        var init = entry.AddComponent<Initializer>();
        init.gameSettings = _settings;
        init.game = _game;
        init.musicManager = _audio.Music;
        init.soundManager = _audio.Sound;
        init.pointsManager = _points;
        init.leaderboard = _leaderboard;
        init.uiManager = _ui;
        init.availableShipsManager = _ships;
        init.availableEnemiesManager = _enemies;
        return init;
    }

    // The defeat's listeners, in the order they subscribed: the order their services initialised.
    private List<Type> DefeatListeners()
    {
        var handler = (Delegate?)typeof(Game).GetField(nameof(Game.OnDefeat), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(_game);
        return handler == null ? [] : [.. handler.GetInvocationList().Select(d => d.Target!.GetType())];
    }

    /// <summary>What start-up leaves behind when every step ran.</summary>
    private void AssertEveryServiceStarted()
    {
        Assert.Same(_game, Game.Instance);
        Assert.Same(_settings, GameSettings.Instance);
        Assert.Same(_points, PointsManager.Instance);
        Assert.Same(_leaderboard, Leaderboard.Instance);
        Assert.Same(_audio.Music, MusicManager.Instance);
        Assert.Same(_audio.Sound, SoundManager.Instance);
        Assert.Same(_ui, UIManager.Instance);
        Assert.Same(_ships, AvailableShipsManager.Instance);
        Assert.Same(_enemies, AvailableEnemiesManager.Instance);
        Assert.Equal(0.5f, Settings.MusicVolume);
        // The balance loaded, the music plays its first song, the title menu is open on a frozen clock.
        Assert.Equal(77, (int)PointsManager.Instance!.Points);
        Assert.True(_audio.Music.activeSource.IsPlaying);
        Assert.True(_ui.menuUI.SceneObject.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        // The services that listen for defeat subscribed in the order they initialised.
        Assert.Equal([typeof(PointsManager), typeof(Leaderboard), typeof(UIManager)], DefeatListeners());
    }

    [Fact]
    public void StartUpPublishesEveryServiceThenLoadsTheSettingsThenInitialisesInTheFixedOrder()
    {
        var init = MakeEntry();
        init.SetActive(true);

        AssertEveryServiceStarted();
        // The ship classes were read from the store the backend opened: the switched-off class stays out.
        Assert.Equal([EShipScore.Light1], AvailableShipsManager.Instance!.AvailableScores);
        // The stored music volume reached the mixer.
        Assert.True(_audio.Level(GameMixer.MUSIC) < -1f);
    }

    /// <summary>A step that fails at publishing (the sound manager has no source template) or at initialising (the screens have no menu).</summary>
    [Theory]
    [InlineData("publish")]
    [InlineData("initialise")]
    public void AFaultyServiceIsReportedAndEveryOtherStepStillRuns(string step)
    {
        var init = MakeEntry();
        if (step == "publish")
        {
            _audio.Sound.prefab3D = null!;
        }
        else
        {
            _ui.menuUI = null!;
        }
        Assert.ThrowsAny<Exception>(() => init.SetActive(true));

        if (step == "publish")
        {
            // Everything after the fault ran: the other services, the settings, the music and the points.
            AssertEveryServiceStarted();
        }
        else
        {
            // The screens stopped at the missing menu, after they had subscribed and before they froze the clock; the rest is whole.
            Assert.NotEqual(0f, Clock.TimeScale);
            Assert.Same(_ui, UIManager.Instance);
            Assert.Equal(77, (int)PointsManager.Instance!.Points);
            Assert.True(_audio.Music.activeSource.IsPlaying);
            Assert.Same(_game, Game.Instance);
            Assert.Equal([typeof(PointsManager), typeof(Leaderboard), typeof(UIManager)], DefeatListeners());
        }
    }

    public static TheoryData<string> NewlyTypedServices => ["leaderboard", "uiManager", "availableEnemiesManager"];

    [Theory]
    [MemberData(nameof(NewlyTypedServices))]
    public void AServiceTheSceneLeavesUnsetIsAFaultNotASkip(string field)
    {
        var init = MakeEntry();
        typeof(Initializer).GetField(field)!.SetValue(init, null);
        Assert.Throws<NullReferenceException>(() => init.SetActive(true));
        // The rest of the start-up still ran.
        Assert.Same(_game, Game.Instance);
        Assert.Equal(77, (int)PointsManager.Instance!.Points);
        Assert.True(_audio.Music.activeSource.IsPlaying);
    }

    [Fact]
    public void StartUpInstallsThePlatformBackendFirst()
    {
        var stale = new CountingPrefs();
        CustomPlayerPrefs.Initialize(stale);
        var init = MakeEntry();
        init.SetActive(true);

        // Nothing read or wrote through the stale backend: the ship classes came from the real store.
        Assert.Equal((0, 0), (stale.reads, stale.writes));
        Assert.Equal([EShipScore.Light1], AvailableShipsManager.Instance!.AvailableScores);
    }

    [Fact]
    public void ThePreferenceStoreIsSavedWhenTheApplicationQuits()
    {
        var init = MakeEntry();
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
