using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Profiles;

namespace Halvora.Tests.fleet;

/// <summary>
/// Flies a withdrawn ship out as the flock agent does: the ship returns itself to its pool 1 s of game
/// clock after its withdrawal started. Also keeps the list of ships that are enabled.
/// </summary>
internal sealed class FlyOut : Component, IShipWithdrawal
{
    private sealed class Ships
    {
        public readonly List<PlayerShip> Flying = [];
    }

    /// <summary>The ships flying in the current host (each test's host has its own list).</summary>
    public static List<PlayerShip> Flying => Halvora.Engine.Hosting.EngineContext.Current.Services.GetOrAdd<Ships>().Flying;

    public void Remove() => StartRoutine(Leave());

    protected override void OnEnable() => Flying.Add(GetComponent<PlayerShip>()!);

    protected override void OnDisable() => Flying.Remove(GetComponent<PlayerShip>()!);

    private IEnumerator<Wait> Leave()
    {
        yield return Wait.Seconds(1f);
        this.Release();
    }
}

/// <summary>A weapon that only remembers whether it is firing.</summary>
internal sealed class TestWeapon : Component, IWeaponActivator
{
    public bool firing;

    public void ActivateWeapon(bool value) => firing = value;
}

/// <summary>
/// A fleet ready to start: the coordinator with a camera, a free ship card per class, the availability
/// service, the steering point and the fleet manager, on the headless host.
/// </summary>
internal sealed class FleetScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly Game game;
    public readonly AvailableShipsManager available;
    public readonly PlayerShipManager fleet;
    public readonly Transform point;
    public readonly Transform camera;
    public readonly CardGroupProfile group = new() { name = "Ships" };
    public readonly List<float> defeats = [];

    public FleetScene(params int[] classes)
    {
        FlyOut.Flying.Clear();
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        camera = new SceneObject("Camera").AddComponent<Camera>().Transform;
        camera.Position = new Vector3(0, 5, -10);
        game = new SceneObject("Game").AddComponent<Game>();
        game.mainCamera = camera.SceneObject.GetComponent<Camera>()!;
        game.InitInstance();
        game.OnDefeat += defeats.Add;

        foreach (int score in classes)
        {
            group.cards.Add(Card((EShipScore)score));
        }
        available = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        available.shipsProfile = group;
        available.InitInstance();

        var tracker = new SceneObject("Tracker").AddComponent<Tracker>();
        point = new SceneObject("Point").Transform;
        point.SetParent(tracker.Transform, false);
        tracker.point = point;
        tracker.InitGame(game);
        fleet = new SceneObject("PlayerShipManager").AddComponent<PlayerShipManager>();
        fleet.shipPrefab = classes.Length > 0 ? Template(EShipScore.Light1) : null!;
        fleet.InitGame(game);
    }

    public void Dispose() => host.Dispose();

    public static ShipCard Card(EShipScore score, string? guid = null, int points = 0)
    {
        var ship = SceneObject.CreateTemplate("Ship" + (int)score).AddComponent<PlayerShip>();
        ship.shipScore = score;
        ship.SceneObject.AddComponent<SphereCollider>();
        ship.SceneObject.AddComponent<TestWeapon>();
        ship.SceneObject.AddComponent<FlyOut>();
        return new ShipCard { name = ship.Name, guid = guid ?? "ship-" + (int)score, points = points, prefab = ship };
    }

    public PlayerShip Template(EShipScore score)
    {
        foreach (var card in group.cards)
        {
            if (card is ShipCard ship && ship.Prefab.ShipScore == score)
            {
                return ship.Prefab;
            }
        }
        throw new ArgumentException($"no card for {score}");
    }

    /// <summary>Starts a run: the availability first, as the coordinator does, then the fleet.</summary>
    public void Start()
    {
        available.StartGame();
        fleet.StartGame();
    }

    /// <summary>Brings a ship of the class into the fleet as the fleet itself would, from its pool.</summary>
    public PlayerShip Add(EShipScore score)
    {
        var ship = Pool.Take(Template(score));
        ship.SceneObject.SetActive(true);
        return ship;
    }

    /// <summary>Per class, the ships that fly and are not being withdrawn.</summary>
    public SortedDictionary<int, int> Composition()
    {
        var result = new SortedDictionary<int, int>();
        foreach (var ship in FlyOut.Flying)
        {
            if (!ship.IsRemoving)
            {
                result[(int)ship.ShipScore] = result.GetValueOrDefault((int)ship.ShipScore) + 1;
            }
        }
        return result;
    }
}
