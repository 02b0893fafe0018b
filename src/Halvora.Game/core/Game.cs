using Halvora.Builder;
using Halvora.Enemies;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;
using Halvora.UI;

namespace Halvora;

/// <summary>
/// The run coordinator. Starts every run in place, in a fixed order: the difficulty, the score, the
/// collaborators on its own scene object, then the per-run collaborators made from templates on first
/// use and reused by every later run. Also announces defeat.
/// </summary>
public sealed class Game : Component, ISingleton
{
    public Camera mainCamera = null!;
    public Text debugText = null!;
    public Text scoresText = null!;
    public Text timeText = null!;
    public Text crewText = null!;
    public Text shipsText = null!;

    // Templates of the per-run collaborators, started in this order after the coordinator's own.
    public Tracker tracker = null!;
    public SphereMaskController sphereMaskController = null!;
    public EnemyManager enemyManager = null!;
    public BuilderManager builderManager = null!;
    public PlayerBoids playerBoids = null!;
    public PlayerShipManager playerShipManager = null!;
    public PlayerStatsUI playerStatsUI = null!;
    public SyncManager syncManager = null!;
    public ScoresManager scoresManager = null!;

    private readonly Dictionary<Component, Component> _instances = [];
    private List<IGameInitializer>? _array;

    public static Game? Instance { get => EngineContext.Current.Services.Get<Game>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Defeat, with the run's length in seconds of game clock; subscribers run in subscription order.</summary>
    public event TimeHandler? OnDefeat;

    public Camera MainCamera => mainCamera;

    public Text DebugText => debugText;

    public Text ScoresText => scoresText;

    public Text TimeText => timeText;

    public Text CrewText => crewText;

    public Text ShipsText => shipsText;

    public void InitInstance() => Instance = this;

    public void Initialize()
    {
    }

    /// <summary>Starts a run, the first or a retry, on the same instances; the scene is never reloaded.</summary>
    public void StartGame()
    {
        Published(GameSettings.Instance, nameof(GameSettings)).StartGame();
        Published(AvailableShipsManager.Instance, nameof(AvailableShipsManager)).StartGame();
        Published(AvailableEnemiesManager.Instance, nameof(AvailableEnemiesManager)).StartGame();
        GetOrCreate(scoresManager, nameof(scoresManager)).StartGame();
        StartOwnComponents();
        GetOrCreate(tracker, nameof(tracker)).StartGame();
        GetOrCreate(sphereMaskController, nameof(sphereMaskController)).StartGame();
        GetOrCreate(enemyManager, nameof(enemyManager)).StartGame();
        GetOrCreate(builderManager, nameof(builderManager)).StartGame();
        GetOrCreate(playerBoids, nameof(playerBoids)).StartGame();
        GetOrCreate(playerShipManager, nameof(playerShipManager)).StartGame();
        GetOrCreate(playerStatsUI, nameof(playerStatsUI)).StartGame();
        GetOrCreate(syncManager, nameof(syncManager)).StartGame();
    }

    /// <summary>Announces defeat to every subscriber of <see cref="OnDefeat"/>.</summary>
    public void InvokeDefeat(float passedTime) => OnDefeat?.Invoke(passedTime);

    private static T Published<T>(T? service, string name) where T : class =>
        service ?? throw new InvalidOperationException($"a run cannot start: no {name} is published");

    private void StartOwnComponents()
    {
        if (_array == null)
        {
            // Collected once: components added to this object later are not part of the runs.
            _array = [];
            SceneObject.GetComponents(_array);
            foreach (var collaborator in _array)
            {
                collaborator.InitGame(this);
                collaborator.StartGame();
            }
            return;
        }
        foreach (var collaborator in _array)
        {
            collaborator.StartGame();
        }
    }

    /// <summary>The one instance made from <paramref name="template"/>, created under this object and given InitGame on first use.</summary>
    private T GetOrCreate<T>(T template, string name) where T : Component, IGameInitializer
    {
        if (template == null)
        {
            throw new InvalidOperationException($"a run cannot start: the coordinator has no {name}");
        }
        if (!_instances.TryGetValue(template, out var instance))
        {
            var made = SceneObject.Instantiate(template, Transform);
            made.SceneObject.Name = template.Name;
            made.InitGame(this);
            _instances.Add(template, made);
            return made;
        }
        return (T)instance;
    }
}
