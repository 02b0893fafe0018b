using System.Numerics;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Enemies;
using Halvora.Weapons;

namespace Halvora.Builder;

/// <summary>
/// Builds the station just in time: lays modules end to end along the route while the build head is less
/// than <see cref="maxBuildingDistance"/> ahead of the steering rig, each chosen from the profile the last
/// one named, and tears down modules that fell more than their own length behind the camera.
/// </summary>
public sealed class BuilderManager : Component, IGameInitializer
{
    /// <summary>Profile of the first module.</summary>
    public BuilderProfile profile = null!;

    public TurretProfile? mediumTurretProfile;

    public TurretProfile? largeTurretProfile;

    /// <summary>Laid when a profile has no module to offer, so that the station never stops.</summary>
    public BuilderPrefab? defaultModule;

    /// <summary>How far ahead of the rig the build head may be, scene units.</summary>
    public float maxBuildingDistance = 20f;

    /// <summary>Seconds of game time between two tear-down checks.</summary>
    public float destructDelay = 0.1f;

    private readonly Dictionary<BuilderPrefab, PrefabPool> _prefabToPool = [];
    private readonly List<BuilderPrefab> _builtItems = [];
    private Transform _target = null!;
    private Transform _camera = null!;
    private Transform _station = null!;
    private float _startTime;
    private bool _loggedEmptyPick;

    public static BuilderManager? Instance { get => EngineContext.Current.Services.Get<BuilderManager>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Game-clock seconds from the run's start to the last module choice.</summary>
    public float PassedTime { get; private set; }

    /// <summary>Gates shown in this run.</summary>
    public int Platforms { get; private set; }

    public TurretProfile? MediumTurretProfile => mediumTurretProfile;

    public TurretProfile? LargeTurretProfile => largeTurretProfile;

    /// <summary>Modules standing now, in placement order.</summary>
    public IReadOnlyList<BuilderPrefab> BuiltItems => _builtItems;

    /// <summary>Where the next module starts: its near end.</summary>
    public Vector3 BuildHead { get; private set; }

    public void InitGame(Game game)
    {
        Instance = this;
        _station = new SceneObject("Station").Transform;
        _target = Tracker.Instance!.Transform;
        _camera = game.MainCamera.Transform;
    }

    /// <summary>Clears the old station and starts the timeline again from <see cref="profile"/> at the rig.</summary>
    public void StartGame()
    {
        _startTime = Clock.Time;
        PassedTime = 0f;
        Platforms = 0;
        _loggedEmptyPick = false;
        StopAllRoutines();
        ClearBuildings();
        StartRoutine(Build(profile, _target.Position, Quaternion.Identity));
        StartRoutine(Destruct());
    }

    public void IncPlatforms() => Platforms++;

    /// <summary>The pools of the modules laid so far (or reserved), by module template.</summary>
    public IReadOnlyDictionary<BuilderPrefab, PrefabPool> ModulePools => _prefabToPool;

    /// <summary>Makes copies of <paramref name="module"/> in advance until its pool has made <paramref name="count"/>.</summary>
    public void Reserve(BuilderPrefab module, int count) => GetPool(module).Reserve(count);

    private void ClearBuildings()
    {
        foreach (var item in _builtItems)
        {
            item.Destruct();
        }
        _builtItems.Clear();
    }

    private IEnumerator<Wait> Build(BuilderProfile startProfile, Vector3 startPosition, Quaternion direction)
    {
        float maxSqr = maxBuildingDistance * maxBuildingDistance;
        var current = startProfile;
        var forward = Vector3.Transform(Vector3.UnitZ, direction);
        BuildHead = startPosition;
        while (true)
        {
            while ((BuildHead - _target.Position).LengthSquared() >= maxSqr)
            {
                yield return Wait.NextFrame;
            }
            PassedTime = Clock.Time - _startTime;
            var module = Pick(current);
            if (module == null)
            {
                yield return Wait.NextFrame;
                continue;
            }
            current = module.NextProfile ?? current;

            if (!module.RepeatSection)
            {
                PlacePrefab(module, BuildHead + forward * (module.Size * 0.5f), direction);
                BuildHead += forward * module.Size;
                yield return Wait.NextFrame;
                continue;
            }

            int repeats = module.GetRepeats();
            for (int i = 0; i < repeats; i++)
            {
                PlacePrefab(module, BuildHead + forward * (module.Size * 0.5f), direction);
                BuildHead += forward * module.Size;
                while ((BuildHead - _target.Position).LengthSquared() >= maxSqr)
                {
                    yield return Wait.NextFrame;
                }
            }
            yield return Wait.NextFrame;
        }
    }

    // A profile with nothing to offer at this time would stop the station for good: the default module
    // (or the first profile's first entry) stands in, and the fault is logged once per run.
    private BuilderPrefab? Pick(BuilderProfile current)
    {
        var module = current.GetRandomPrefab(PassedTime);
        if (module != null)
        {
            return module;
        }
        module = defaultModule ?? (profile.items.Count > 0 ? profile.items[0].Prefab : null);
        if (!_loggedEmptyPick)
        {
            _loggedEmptyPick = true;
            Log.Warning($"module profile \"{current.name}\" offers no module at {PassedTime:0.0} s; laying {(module == null ? "nothing" : module.Name)} instead");
        }
        return module;
    }

    private void PlacePrefab(BuilderPrefab module, Vector3 position, Quaternion rotation)
    {
        var item = GetPool(module).Take<BuilderPrefab>()!;
        item.Transform.SetParent(_station, keepWorldPose: false);
        item.Transform.SetPositionAndRotation(position, rotation);
        item.SceneObject.SetActive(true);
        item.Built(this);
        if (item.SpawnEnemies)
        {
            EnemyManager.Instance?.SpawnEnemies(item.Transform, item.Size);
        }
        _builtItems.Add(item);
    }

    private PrefabPool GetPool(BuilderPrefab module)
    {
        if (!_prefabToPool.TryGetValue(module, out var pool))
        {
            pool = new PrefabPool(module, Transform, 0);
            _prefabToPool.Add(module, pool);
        }
        return pool;
    }

    private IEnumerator<Wait> Destruct()
    {
        int index = 0;
        while (true)
        {
            yield return Wait.Seconds(destructDelay);
            int count = _builtItems.Count;
            if (count == 0)
            {
                continue;
            }
            index = (index + 1) % count;
            var item = _builtItems[index];
            if (_camera.InverseTransformPoint(item.Transform.Position).Z < -item.Size)
            {
                item.Destruct();
                _builtItems.RemoveAt(index);
            }
        }
    }
}
