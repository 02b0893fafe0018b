using Halvora.Builder;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Player;
using Halvora.UI;

namespace Halvora.Tests.core;

/// <summary>
/// The run coordinator with its real collaborators. The start order is read off their state: at fixed
/// moments of a run start (the coordinator's own components, the score's announcement, the fleet's
/// first ship) the test notes which collaborators are already fresh, so a step started too early or
/// too late shows as a missing or an extra name.
/// </summary>
public sealed class GameTests : IDisposable
{
    private const string ALL = "difficulty classes scores tracker mask station fleet hud sync";

    private readonly RunRig _rig = new();
    private readonly List<string> _journal = [];
    private float _health = RunRig.START_HEALTH;
    private int _classes = 2;
    private string _freshTime = "";
    private bool _starting;

    /// <summary>The coordinator's own component: notes what is fresh when the coordinator starts it.</summary>
    private sealed class OwnProbe : Component, IGameInitializer
    {
        public Action<string>? note;
        public Game? given;
        public int starts;

        public void InitGame(Game game) => given = game;

        public void StartGame()
        {
            starts++;
            note?.Invoke("own");
        }
    }

    /// <summary>Part of the fleet's ship: notes what is fresh when the fleet brings the ship in.</summary>
    private sealed class ShipProbe : Component
    {
        public static Action<string>? note;

        protected override void OnEnable() => note?.Invoke("ship");
    }

    public GameTests()
    {
        // Own components are collected on the first run; the frenzy counter was added first.
        _rig.game.SceneObject.AddComponent<OwnProbe>().note = Note;
        _rig.smallShip.Prefab.SceneObject.AddComponent<ShipProbe>();
        ShipProbe.note = Note;
        // A value the mask must clear when it starts.
        Shader.SetGlobalFloat(ShaderProperties.MaskRadius, 99f);
    }

    public void Dispose()
    {
        ShipProbe.note = null;
        _rig.Dispose();
    }

    private void Note(string moment)
    {
        if (_starting)
        {
            _journal.Add(moment + ": " + Fresh());
        }
    }

    /// <summary>The collaborators that are in the state a run starts with, in the coordinator's order.</summary>
    private string Fresh()
    {
        var fresh = new List<string>();
        if (GameSettings.HealthFactor == _health)
        {
            fresh.Add("difficulty");
        }
        if (AvailableShipsManager.Instance!.AvailableScores.Count == _classes)
        {
            fresh.Add("classes");
        }
        if (ScoresManager.Instance is { Scores: 0 })
        {
            fresh.Add("scores");
        }
        if (Tracker.Instance != null && Tracker.Instance.Transform.Position == System.Numerics.Vector3.Zero)
        {
            fresh.Add("tracker");
        }
        if (Shader.GetGlobalFloat(ShaderProperties.MaskRadius) == 0f)
        {
            fresh.Add("mask");
        }
        // The station is laid from the tracker's position onwards, a few modules ahead of it.
        if (BuilderManager.Instance != null && BuilderManager.Instance.BuildHead.Z < 5f * RunRig.MODULE_SIZE)
        {
            fresh.Add("station");
        }
        if (PlayerShipManager.Instance is { ShipsCount: 1, CurrentCrew: 1 })
        {
            fresh.Add("fleet");
        }
        if (_freshTime != "" && _rig.game.timeText.text == _freshTime)
        {
            fresh.Add("hud");
        }
        if (SyncManager.Instance != null && SyncManager.Instance.SyncValue() == 0)
        {
            fresh.Add("sync");
        }
        return string.Join(" ", fresh);
    }

    private void Start()
    {
        _starting = true;
        _rig.game.StartGame();
        _starting = false;
        _journal.Add("after: " + Fresh());
    }

    /// <summary>A run well under way: harder, with a bigger fleet, a score, the tracker and the station far on, the mask grown, the clock shown.</summary>
    private void PlayOn()
    {
        _freshTime = _rig.game.timeText.text;
        PlayerShipManager.Instance!.Crew = 4;
        ScoresManager.Instance!.Add(7);
        // Flown on slowly enough for the station to keep up, a module a frame.
        for (int i = 0; i < 100; i++)
        {
            Tracker.Instance!.Transform.Position += new System.Numerics.Vector3(0f, 0f, 5f);
            _rig.host.Step();
        }
        _rig.host.AdvanceGameTime(1f);
        // What the next run must start from: a new difficulty and one class fewer on offer.
        _health = 0.5f;
        _rig.difficulty.health = new GameSettings.Param { powerPerMin = 2f, hasLimit = true, limit = _health };
        _classes = 1;
        _rig.bigShip.SetActive(false);
        Assert.Equal("", Fresh());
        _journal.Clear();
    }

    [Fact]
    public void TheFirstRunStartsEachCollaboratorAfterWhatItReads()
    {
        Start();
        Assert.Equal(
        [
            // The difficulty, the ship classes and the score come before the coordinator's own components.
            "own: difficulty classes scores",
            // The fleet comes after the tracker, the mask and the station, and before the HUD and the record.
            "ship: difficulty classes scores tracker mask station fleet",
            "after: difficulty classes scores tracker mask station fleet sync",
        ], _journal);
        // The HUD's clock shows the run's first second.
        Assert.Equal(PlayerStatsUI.FormatTime(0), _rig.game.timeText.text);
    }

    [Fact]
    public void ARestartRunsTheSameOrderOnTheSameInstances()
    {
        Start();
        var made = Children();
        PlayOn();

        ScoresManager.Instance!.OnScoresChanged += _ => Note("scores");
        Start();

        Assert.Equal(
        [
            "scores: difficulty classes scores",
            "own: difficulty classes scores",
            "ship: difficulty classes scores tracker mask station fleet",
            "after: " + ALL,
        ], _journal);
        Assert.Equal(made, Children());
    }

    [Fact]
    public void TheRunsCollaboratorsAreCopiesMadeOnceUnderTheCoordinatorWithTheirTemplatesNames()
    {
        Start();
        // The tracker leaves the coordinator for the world's root and takes the mask along.
        Assert.Equal(["ScoresManager", "EnemyManager", "BuilderManager", "PlayerBoids", "PlayerShipManager", "PlayerStatsUI", "SyncManager"],
            Children().Select(c => c.Name));
        var tracker = Tracker.Instance!;
        Assert.NotSame(_rig.game.tracker, tracker);
        Assert.Null(tracker.Transform.Parent);
        Assert.Same(tracker.Transform, RunRig.Made<SphereMaskController>().Transform.Parent);
        Assert.NotSame(_rig.game.playerShipManager, PlayerShipManager.Instance);
        Assert.NotSame(_rig.game.scoresManager, ScoresManager.Instance);
        Assert.True(Children().All(c => c.ActiveInHierarchy));

        Start();
        Start();
        Assert.Same(tracker, Tracker.Instance);
        Assert.Equal(7, Children().Count);
    }

    [Fact]
    public void TheHudTheFrenzyAndTheRecordFollowTheRunsCollaborators()
    {
        Start();
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = 3;
        for (int i = 0; i < 10; i++)
        {
            ScoresManager.Instance!.Add(1);
        }
        _rig.host.AdvanceGameTime(0.5f);

        // The HUD subscribed to the fleet and the score made before it, the frenzy (the coordinator's
        // own) to the score, and the record counts what the score counted.
        Assert.Equal(3, fleet.CurrentCrew);
        Assert.True(fleet.ShipsCount > 1);
        Assert.Equal("Crew 3", _rig.game.crewText.text);
        Assert.Equal(fleet.ShipsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), _rig.game.shipsText.text);
        Assert.Equal(2, FrenzyManager.Multiplier);
        Assert.Equal(ScoresManager.Instance!.Scores, SyncManager.Instance!.SyncValue());
        Assert.True(SyncManager.Instance.IsSynced());
    }

    [Fact]
    public void ComponentsAddedToTheCoordinatorAfterTheFirstRunAreLeftOut()
    {
        Start();
        var late = _rig.game.SceneObject.AddComponent<OwnProbe>();
        Start();
        Assert.Equal(0, late.starts);
        Assert.Null(late.given);
        Assert.Same(_rig.game, _rig.game.SceneObject.GetComponent<OwnProbe>()!.given);
        Assert.Equal(2, _rig.game.SceneObject.GetComponent<OwnProbe>()!.starts);
    }

    public static TheoryData<string> Collaborators =>
    [
        "scoresManager", "tracker", "sphereMaskController", "enemyManager", "builderManager",
        "playerBoids", "playerShipManager", "playerStatsUI", "syncManager",
    ];

    [Theory]
    [MemberData(nameof(Collaborators))]
    public void ARunWithoutACollaboratorSaysWhichOneIsMissing(string field)
    {
        typeof(Game).GetField(field)!.SetValue(_rig.game, null);
        var fault = Assert.Throws<InvalidOperationException>(_rig.game.StartGame);
        Assert.Equal("a run cannot start: the coordinator has no " + field, fault.Message);
    }

    [Theory]
    [InlineData(nameof(GameSettings))]
    [InlineData(nameof(AvailableShipsManager))]
    [InlineData(nameof(Enemies.AvailableEnemiesManager))]
    public void ARunWithoutAPublishedServiceSaysWhichOneIsMissing(string service)
    {
        var services = Halvora.Engine.Hosting.EngineContext.Current.Services;
        switch (service)
        {
            case nameof(GameSettings):
                services.Set<GameSettings>(null);
                break;
            case nameof(AvailableShipsManager):
                services.Set<AvailableShipsManager>(null);
                break;
            default:
                services.Set<Enemies.AvailableEnemiesManager>(null);
                break;
        }
        var fault = Assert.Throws<InvalidOperationException>(_rig.game.StartGame);
        Assert.Equal($"a run cannot start: no {service} is published", fault.Message);
        // Nothing of the run was made.
        Assert.Equal(0, _rig.game.Transform.ChildCount);
    }

    [Fact]
    public void DefeatWithNoSubscriberDoesNothing()
    {
        Start();
        _rig.game.InvokeDefeat(12.5f);
        Assert.Equal(1, PlayerShipManager.Instance!.ShipsCount);
    }

    [Fact]
    public void DefeatReachesSubscribersInOrderWithTheRunsTime()
    {
        var heard = new List<string>();
        _rig.game.OnDefeat += t => heard.Add($"points {t}");
        _rig.game.OnDefeat += t => heard.Add($"leaderboard {t}");
        _rig.game.OnDefeat += t => heard.Add($"ui {t}");
        _rig.game.InvokeDefeat(42.25f);
        Assert.Equal(["points 42.25", "leaderboard 42.25", "ui 42.25"], heard);
    }

    [Fact]
    public void InitInstancePublishesTheCoordinator()
    {
        var other = new SceneObject("Other").AddComponent<Game>();
        other.InitInstance();
        Assert.Same(other, Game.Instance);
        _rig.game.InitInstance();
        Assert.Same(_rig.game, Game.Instance);
    }

    private List<SceneObject> Children()
    {
        var list = new List<SceneObject>();
        var t = _rig.game.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            list.Add(t.GetChild(i).SceneObject);
        }
        return list;
    }
}
