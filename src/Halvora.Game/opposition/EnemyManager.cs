using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Enemies;

/// <summary>
/// Spawns groups of enemy ships on the modules the builder flags, one ship per frame, facing the
/// oncoming fleet; keeps the live enemy ships and returns those that fell behind the fleet to their pools.
/// </summary>
public sealed class EnemyManager : Component, IGameInitializer
{
    /// <summary>Spread of a group across the module, before the width factor.</summary>
    public float spawnWidth;

    public float minHeight = 0.5f;

    /// <summary>Highest spawn height above the module, before the height factor.</summary>
    public float maxHeight = 1.5f;

    public int minCount = 3;

    public int maxCount = 5;

    private readonly List<EnemyShip> _ships = [];
    private readonly List<EnemyShip> _releasing = [];
    // Spawn groups in progress; each places one ship per frame. Kept as plain values rather than timed
    // routines so that a group costs no allocation.
    private readonly List<SpawnGroup> _groups = [];
    private Quaternion _q180 = Quaternion.Identity;
    private Transform _destructor = null!;
    private AvailableEnemies<EnemyShip> _availableShips = null!;
    private int _destructIndex;
    private bool _destructing;

    public static EnemyManager? Instance { get => EngineContext.Current.Services.Get<EnemyManager>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Live enemy ships, in order of registration.</summary>
    public IReadOnlyList<EnemyShip> Ships => _ships;

    /// <summary>Spawn groups that still have ships to place.</summary>
    public int PendingGroups => _groups.Count;

    public void InitGame(Game game)
    {
        Instance = this;
        _availableShips = AvailableEnemiesManager.Instance!.Ships;
        _destructor = Tracker.Instance!.Destructor;
        _q180 = Rotation.AngleAxis(180f, Vector3.UnitY);
    }

    /// <summary>Cancels unfinished groups, releases every live ship and starts the check behind the fleet.</summary>
    public void StartGame()
    {
        StopAllRoutines();
        _groups.Clear();
        ReleaseShips();
        _destructIndex = 0;
        _destructing = true;
    }

    /// <summary>Starts a group spread over <paramref name="length"/> units of the spot's forward axis; its first ship appears at once.</summary>
    public void SpawnEnemies(Transform spot, float length)
    {
        int count = (int)Engine.Mathematics.Random.Range(GameSettings.SpawnerCounter * minCount, GameSettings.SpawnerCounter * maxCount);
        var group = new SpawnGroup(spot, length, count, spawnWidth * GameSettings.SpawnerWidth, maxHeight * GameSettings.SpawnerHeight);
        _availableShips.Prepare();
        if (group.Count <= 0)
        {
            return;
        }
        SpawnOne(ref group);
        if (group.Spawned < group.Count)
        {
            group.Frame = Clock.FrameCount;
            _groups.Add(group);
        }
    }

    public void Register(EnemyShip ship) => _ships.Add(ship);

    public void Deregister(EnemyShip ship) => _ships.Remove(ship);

    /// <summary>Returns every live ship to its pool. Walks a copy, so a ship that fails to deregister cannot keep the loop going.</summary>
    public void ReleaseShips()
    {
        _releasing.Clear();
        _releasing.AddRange(_ships);
        foreach (var ship in _releasing)
        {
            if (ship.Exists)
            {
                ship.Destruct();
            }
        }
        _releasing.Clear();
        _ships.Clear();
    }

    protected override void OnUpdate()
    {
        int frame = Clock.FrameCount;
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            var group = _groups[i];
            // The frame that started a group placed its first ship already.
            if (group.Frame == frame)
            {
                continue;
            }
            SpawnOne(ref group);
            if (group.Spawned >= group.Count)
            {
                _groups.RemoveAt(i);
            }
            else
            {
                _groups[i] = group;
            }
        }

        if (_destructing && _ships.Count > 0)
        {
            _destructIndex = (_destructIndex + 1) % _ships.Count;
            var ship = _ships[_destructIndex];
            if (_destructor.InverseTransformPoint(ship.Transform.Position).Z < 0f)
            {
                ship.Destruct();
            }
        }
    }

    private void SpawnOne(ref SpawnGroup group)
    {
        group.Spawned++;
        float a = Engine.Mathematics.Random.Value;
        float h = Engine.Mathematics.Random.Range(minHeight, group.Height);
        float b = Engine.Mathematics.Random.Value;
        var ship = _availableShips.GetRandomEnemy();
        var spot = group.Spot;
        if (ship == null || !spot.Exists)
        {
            return;
        }
        var position = spot.Position + (a - 0.5f) * group.Length * spot.Forward + h * spot.Up + (b - 0.5f) * group.Width * spot.Right;
        ship.Transform.SetPositionAndRotation(position, spot.Rotation * _q180);
        ship.SceneObject.SetActive(true);
    }

    private struct SpawnGroup(Transform spot, float length, int count, float width, float height)
    {
        public readonly Transform Spot = spot;
        public readonly float Length = length;
        public readonly int Count = count;
        public readonly float Width = width;
        public readonly float Height = height;
        public int Spawned;
        public int Frame;
    }
}
