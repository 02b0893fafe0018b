using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Tests.core;

public sealed class GameTests : IDisposable
{
    private static readonly List<string> _journal = [];

    private readonly HeadlessHost _host = new(frameTime: 0.25f);
    private readonly Game _game;
    private readonly GameSettings _settings;

    private static readonly string[] _templateOrder =
    [
        "tracker", "sphereMaskController", "enemyManager", "builderManager",
        "playerBoids", "playerShipManager", "playerStatsUI", "syncManager",
    ];

    /// <summary>A per-run collaborator that writes its hooks and calls to the journal.</summary>
    private sealed class Collaborator : Component, IGameInitializer
    {
        public string label = "";
        public Game? given;
        public float healthFactorAtStart;

        protected override void OnCreate() => _journal.Add(label + ".Create");

        public void InitGame(Game game)
        {
            given = game;
            _journal.Add(label + ".InitGame");
        }

        public void StartGame()
        {
            healthFactorAtStart = GameSettings.HealthFactor;
            _journal.Add(label + ".StartGame");
        }
    }

    public GameTests()
    {
        _journal.Clear();
        _settings = new SceneObject("GameSettings").AddComponent<GameSettings>();
        _game = new SceneObject("Game").AddComponent<Game>();
        _game.scoresManager = Template("scoresManager");
        _game.tracker = Template("tracker");
        _game.sphereMaskController = Template("sphereMaskController");
        _game.enemyManager = Template("enemyManager");
        _game.builderManager = Template("builderManager");
        _game.playerBoids = Template("playerBoids");
        _game.playerShipManager = Template("playerShipManager");
        _game.playerStatsUI = Template("playerStatsUI");
        _game.syncManager = Template("syncManager");
        AddOwn("damage");
        AddOwn("shield");
        _settings.InitInstance();
        _game.InitInstance();
    }

    public void Dispose() => _host.Dispose();

    private static Collaborator Template(string name)
    {
        var c = SceneObject.CreateTemplate(name).AddComponent<Collaborator>();
        c.label = name;
        return c;
    }

    private Collaborator AddOwn(string label)
    {
        var c = _game.SceneObject.AddComponent<Collaborator>();
        c.label = label;
        return c;
    }

    private static IEnumerable<string> Each(string hook, params string[] labels) => labels.Select(l => $"{l}.{hook}");

    [Fact]
    public void TheFirstRunCreatesInitialisesAndStartsEveryoneInOrder()
    {
        _journal.Clear();
        _game.StartGame();

        var expected = new List<string> { "scoresManager.Create", "scoresManager.InitGame", "scoresManager.StartGame" };
        expected.AddRange(["damage.InitGame", "damage.StartGame", "shield.InitGame", "shield.StartGame"]);
        foreach (var name in _templateOrder)
        {
            // Each collaborator is created, initialised and started before the next one is created.
            expected.AddRange([name + ".Create", name + ".InitGame", name + ".StartGame"]);
        }
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void TheDifficultyRestartsBeforeAnyCollaborator()
    {
        _settings.health = new GameSettings.Param { powerPerMin = 2f, hasLimit = true, limit = 0.375f };
        _game.StartGame();
        var first = _game.Transform.GetChild(0).SceneObject.GetComponent<Collaborator>()!;
        Assert.Equal("scoresManager", first.label);
        Assert.Equal(0.375f, first.healthFactorAtStart);
    }

    [Fact]
    public void LaterRunsOnlyRestartTheSameInstances()
    {
        _game.StartGame();
        var instances = Children();
        _journal.Clear();

        _game.StartGame();
        _game.StartGame();

        var once = new List<string> { "scoresManager.StartGame", "damage.StartGame", "shield.StartGame" };
        once.AddRange(Each("StartGame", _templateOrder));
        Assert.Equal([.. once, .. once], _journal);
        Assert.Equal(instances, Children());
    }

    [Fact]
    public void CollaboratorsAreMadeUnderTheCoordinatorWithTheirTemplatesNames()
    {
        _game.StartGame();
        var names = Children().Select(c => c.Name).ToList();
        Assert.Equal(["scoresManager", .. _templateOrder], names);
        foreach (var c in Children())
        {
            Assert.Same(_game, c.given);
            Assert.True(c.SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void ComponentsAddedToTheCoordinatorAfterTheFirstRunAreLeftOut()
    {
        _game.StartGame();
        var late = AddOwn("late");
        _journal.Clear();
        _game.StartGame();
        Assert.DoesNotContain(_journal, e => e.StartsWith("late.", StringComparison.Ordinal));
        Assert.Null(late.given);
    }

    [Fact]
    public void DefeatWithNoSubscriberDoesNothing()
    {
        _game.StartGame();
        _journal.Clear();
        _game.InvokeDefeat(12.5f);
        Assert.Empty(_journal);
    }

    [Fact]
    public void DefeatReachesSubscribersInOrderWithTheRunsTime()
    {
        var heard = new List<string>();
        _game.OnDefeat += t => heard.Add($"points {t}");
        _game.OnDefeat += t => heard.Add($"leaderboard {t}");
        _game.OnDefeat += t => heard.Add($"ui {t}");
        _game.InvokeDefeat(42.25f);
        Assert.Equal(["points 42.25", "leaderboard 42.25", "ui 42.25"], heard);
    }

    [Fact]
    public void InitInstancePublishesTheCoordinator()
    {
        var other = new SceneObject("Other").AddComponent<Game>();
        other.InitInstance();
        Assert.Same(other, Game.Instance);
        _game.InitInstance();
        Assert.Same(_game, Game.Instance);
    }

    private List<Collaborator> Children()
    {
        var list = new List<Collaborator>();
        var t = _game.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            list.Add(t.GetChild(i).SceneObject.GetComponent<Collaborator>()!);
        }
        return list;
    }
}
