using System.Numerics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// The fleet. Keeps the target <see cref="Crew"/> and the <see cref="CurrentCrew"/> the flying ships stand
/// for, and moves the ships towards the target one step per frame: below the ship limit it adds ships of
/// 1, at the limit it swaps small ships for bigger ones or packs several into one of the next class, and
/// when the crew falls it withdraws ships. A crew of 0 is defeat.
/// </summary>
public sealed class PlayerShipManager : Component, IGameInitializer
{
    /// <summary>The ship every run starts with.</summary>
    public PlayerShip shipPrefab = null!;

    public int maxShips = 20;

    private readonly List<PlayerShip> _ships = [];
    private readonly Dictionary<EShipScore, List<PlayerShip>> _scoreToShips = [];
    private IReadOnlyList<EShipScore> _availableScores = [];
    private int _crew;
    private float _startTime;
    private Transform _camera = null!;
    private Transform _point = null!;
    private Transform _container = null!;

    public static PlayerShipManager? Instance { get => EngineContext.Current.Services.Get<PlayerShipManager>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>The target crew changed; with the new <see cref="Crew"/>.</summary>
    public event CrewHandler? OnCrewChanged;

    /// <summary>The flying ships' total changed; with the new <see cref="CurrentCrew"/>.</summary>
    public event CrewHandler? OnCurrentCrewChanged;

    /// <summary>A ship joined or left; with the new <see cref="ShipsCount"/>.</summary>
    public event ShipHandler? OnCountChanged;

    /// <summary>The target crew; setting it clamps to 0..<see cref="MaxCrew"/>, and 0 announces defeat.</summary>
    public int Crew
    {
        get => _crew;
        set => SetCrew(value);
    }

    /// <summary>Sum of the scores of the registered ships that are not being withdrawn.</summary>
    public int CurrentCrew { get; private set; }

    /// <summary>The crew ceiling: the largest available class × <see cref="maxShips"/>.</summary>
    public int MaxCrew { get; private set; }

    /// <summary>Every registered ship, withdrawn ones included.</summary>
    public int ShipsCount => _ships.Count;

    public void InitGame(Game game)
    {
        Instance = this;
        _point = Tracker.Instance!.Point;
        _camera = game.MainCamera.Transform;
        _container = new SceneObject("PlayerShips").Transform;
    }

    public void StartGame()
    {
        _startTime = Clock.Time;

        _crew = 0;
        CurrentCrew = 0;
        while (_ships.Count > 0)
        {
            // Releasing disables the ship, which deregisters it.
            _ships[0].Release();
        }
        _ships.Clear();
        foreach (var list in _scoreToShips.Values)
        {
            list.Clear();
        }

        _availableScores = AvailableShipsManager.Instance!.AvailableScores;
        MaxCrew = (int)_availableScores[^1] * maxShips;
        ReserveFleet();

        CreateShip(shipPrefab);
        SetCrew(CurrentCrew);

        StopAllRoutines();
        StartRoutine(CrowdControl());
    }

    /// <summary>
    /// Room for a full fleet, and as many again on their way out, in every list a ship joins: a crew that
    /// grows through a run never resizes one in play. The lists keep their room from run to run.
    /// </summary>
    private void ReserveFleet()
    {
        var room = 2 * maxShips;
        _ships.EnsureCapacity(room);
        foreach (var score in _availableScores)
        {
            if (!_scoreToShips.TryGetValue(score, out var list))
            {
                _scoreToShips.Add(score, list = new List<PlayerShip>(room));
            }
            list.EnsureCapacity(room);
        }
        PlayerBoids.Instance?.Reserve(room);
        ShieldManager.Instance?.ReserveSubscribers(room);
        DamageManager.Instance?.ReserveSubscribers(room);
    }

    /// <summary>A random flying ship (possibly one being withdrawn), or null when there is none.</summary>
    public PlayerShip? GetRandomShip() => _ships.Random();

    /// <summary>Counts a ship that was enabled.</summary>
    public void Register(PlayerShip ship)
    {
        _ships.Add(ship);
        if (!_scoreToShips.TryGetValue(ship.ShipScore, out var list))
        {
            list = [];
            _scoreToShips.Add(ship.ShipScore, list);
        }
        list.Add(ship);
        CurrentCrew += (int)ship.ShipScore;
        OnCountChanged?.Invoke(_ships.Count);
        OnCurrentCrewChanged?.Invoke(CurrentCrew);
    }

    /// <summary>Forgets a ship that was disabled; one lost in battle lowers the crew.</summary>
    public void Deregister(PlayerShip ship)
    {
        _ships.Remove(ship);
        if (_scoreToShips.TryGetValue(ship.ShipScore, out var list))
        {
            list.Remove(ship);
        }
        if (ship.IsDead && !ship.IsRemoving)
        {
            int score = (int)ship.ShipScore;
            CurrentCrew -= score;
            SetCrew(_crew - score);
            OnCurrentCrewChanged?.Invoke(CurrentCrew);
        }
        OnCountChanged?.Invoke(_ships.Count);
    }

    private void SetCrew(int value)
    {
        _crew = Math.Clamp(value, 0, MaxCrew);
        OnCrewChanged?.Invoke(_crew);
        if (_crew == 0)
        {
            Game.Instance!.InvokeDefeat(Clock.Time - _startTime);
        }
    }

    private IEnumerator<Wait> CrowdControl()
    {
        while (true)
        {
            int d = _crew - CurrentCrew;
            if (d > 0 && CurrentCrew < MaxCrew)
            {
                AddStep(d);
            }
            else if (d < 0)
            {
                RemoveStep(-d);
            }
            yield return Wait.NextFrame;
        }
    }

    private void AddStep(int d)
    {
        var available = AvailableShipsManager.Instance!;
        if (_ships.Count < maxShips)
        {
            CreateShip(available.GetRandomShip(EShipScore.Light1));
            return;
        }

        // At the limit (withdrawn ships count until they have left): swap a small ship for a bigger one, or pack.
        var low = GetLowestScore(out int lowCount);
        var high = GetHighestScore((int)low + d);
        if (low >= high)
        {
            Pack();
        }
        else if (lowCount > 0)
        {
            // With every ship on its way out there is nothing to swap; the limit frees up within the second.
            RemoveShip(_scoreToShips[low].Random()!);
            CreateShip(available.GetRandomShip(high));
        }
    }

    private void RemoveStep(int r)
    {
        foreach (var ship in _ships)
        {
            if (!ship.IsRemoving && (int)ship.ShipScore <= r)
            {
                RemoveShip(ship);
                return;
            }
        }

        // Only bigger ships are left: withdraw one of the smallest; later add steps make up the difference.
        var low = GetLowestScore(out int count);
        if (count > 0)
        {
            RemoveShip(_scoreToShips[low].Random()!);
        }
    }

    /// <summary>Merges <c>next / key</c> ships of a class into one of the next class, from the smallest class up.</summary>
    private void Pack()
    {
        var available = AvailableShipsManager.Instance!;
        for (int i = 0; i < _availableScores.Count - 1; i++)
        {
            var key = _availableScores[i];
            var next = _availableScores[i + 1];
            if (!_scoreToShips.TryGetValue(key, out var list) || list.Count == 0 || (int)key * list.Count < (int)next)
            {
                continue;
            }
            int merged = (int)next / (int)key;
            for (int j = 0; j < merged; j++)
            {
                RemoveShip(list.Random()!);
            }
            // The new ship registers at once, so its own class may merge further in this pass.
            CreateShip(available.GetRandomShip(next));
        }
    }

    /// <summary>The smallest available class that has ships, and how many; class 1 and 0 when none has.</summary>
    private EShipScore GetLowestScore(out int count)
    {
        // Indexed: a foreach over the read-only list interface would box its enumerator every frame.
        for (int i = 0; i < _availableScores.Count; i++)
        {
            var score = _availableScores[i];
            if (_scoreToShips.TryGetValue(score, out var list) && list.Count > 0)
            {
                count = list.Count;
                return score;
            }
        }
        count = 0;
        return EShipScore.Light1;
    }

    /// <summary>
    /// The largest class of at most <paramref name="amount"/> that the whole crew fills at least a third of
    /// the limit's ships with (6 of 20); 1 when none does. Big classes so come only with a big crew.
    /// </summary>
    private EShipScore GetHighestScore(int amount)
    {
        int third = maxShips / 3;
        for (int i = _availableScores.Count - 1; i >= 0; i--)
        {
            var score = _availableScores[i];
            if ((int)score <= amount && _crew >= third * (int)score)
            {
                return score;
            }
        }
        return EShipScore.Light1;
    }

    private void RemoveShip(PlayerShip ship)
    {
        ship.Remove();
        _scoreToShips[ship.ShipScore].Remove(ship);
        CurrentCrew -= (int)ship.ShipScore;
        OnCurrentCrewChanged?.Invoke(CurrentCrew);
    }

    /// <summary>Takes a ship from the template's pool and starts it level with the steering point, at the camera's offset from it.</summary>
    private void CreateShip(PlayerShip template)
    {
        var ship = Pool.Take(template);
        var rotation = _point.Rotation;
        var v = _point.InverseTransformPoint(_camera.Position);
        var t = ship.Transform;
        t.Position = _point.Position + Vector3.Transform(new Vector3(v.X, 0f, v.Z), rotation);
        t.Rotation = rotation;
        t.SetParent(_container, true);
        ship.SceneObject.SetActive(true);
    }
}
