using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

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
    public Component tracker = null!;
    public Component sphereMaskController = null!;
    public Component enemyManager = null!;
    public Component builderManager = null!;
    public Component playerBoids = null!;
    public Component playerShipManager = null!;
    public Component playerStatsUI = null!;
    public Component syncManager = null!;
    public Component scoresManager = null!;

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
        GameSettings.Instance!.StartGame();
        // Like the collaborators, skipped while the content provides no fleet.
        AvailableShipsManager.Instance?.StartGame();
        Enemies.AvailableEnemiesManager.Instance?.StartGame();
        StartCollaborator(scoresManager);
        StartOwnComponents();
        StartCollaborator(tracker);
        StartCollaborator(sphereMaskController);
        StartCollaborator(enemyManager);
        StartCollaborator(builderManager);
        StartCollaborator(playerBoids);
        StartCollaborator(playerShipManager);
        StartCollaborator(playerStatsUI);
        StartCollaborator(syncManager);
    }

    /// <summary>Announces defeat to every subscriber of <see cref="OnDefeat"/>.</summary>
    public void InvokeDefeat(float passedTime) => OnDefeat?.Invoke(passedTime);

    // A collaborator the content does not provide (yet) is skipped.
    private void StartCollaborator(Component? template)
    {
        if (template != null)
        {
            (GetOrCreate(template) as IGameInitializer)?.StartGame();
        }
    }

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
    private T? GetOrCreate<T>(T template) where T : Component
    {
        if (!_instances.TryGetValue(template, out var instance))
        {
            instance = SceneObject.Instantiate(template, Transform);
            instance.SceneObject.Name = template.Name;
            (instance as IGameInitializer)?.InitGame(this);
            _instances.Add(template, instance);
        }
        return instance as T;
    }
}
