using Halvora.Engine.Scene;
using Halvora.Weapons;

namespace Halvora.Builder;

/// <summary>
/// A station module template: its length, the profile its successor is chosen from, whether it repeats,
/// whether enemies spawn on it, and what it carries (placement components and turret spots). A placed
/// module owns the turrets on its spots until it is torn down.
/// </summary>
public sealed class BuilderPrefab : Component
{
    public BuilderProfile nextBuildings = null!;

    /// <summary>Length along the route, scene units.</summary>
    public float size = 1f;

    public bool spawnEnemies;

    public bool repeatSection;

    public int minRepeat = 2;

    /// <summary>Upper bound of the repeat count, exclusive.</summary>
    public int maxRepeat = 4;

    public List<PlaceBase> baseList = [];

    // Turrets
    public List<SceneObject> mediumSpots = [];
    public List<SceneObject> largeSpots = [];

    private readonly List<AutoTurret> _turrets = [];

    // Room for a full load from the start, in the list and under each spot (a copy made in advance then
    // fills them without allocating).
    protected override void OnCreate()
    {
        // One list holds the turrets of both kinds of spot.
        _turrets.EnsureCapacity(mediumSpots.Count + largeSpots.Count);
        Spots.MakeRoom(mediumSpots, _turrets);
        Spots.MakeRoom(largeSpots, _turrets);
    }

    public BuilderProfile NextProfile => nextBuildings;

    public float Size => size;

    public bool SpawnEnemies => spawnEnemies;

    public bool RepeatSection => repeatSection;

    /// <summary>Turrets standing on this module now.</summary>
    public IReadOnlyList<AutoTurret> Turrets => _turrets;

    /// <summary>Dresses the placed module, then puts turrets on its spots from the builder's turret profiles.</summary>
    public void Built(BuilderManager manager)
    {
        foreach (var place in baseList)
        {
            place.Place(this);
        }
        PlaceTurrets(mediumSpots, manager.MediumTurretProfile, manager.PassedTime);
        PlaceTurrets(largeSpots, manager.LargeTurretProfile, manager.PassedTime);
    }

    /// <summary>Clears the module, gives its turrets back to their pools, then returns the module itself to its pool.</summary>
    public void Destruct()
    {
        foreach (var place in baseList)
        {
            place.Destruct();
        }
        foreach (var turret in _turrets)
        {
            turret.Release();
        }
        _turrets.Clear();
        this.Release();
    }

    /// <summary>A repeat count in [<see cref="minRepeat"/>, <see cref="maxRepeat"/>).</summary>
    public int GetRepeats() => Engine.Mathematics.Random.Range(minRepeat, maxRepeat);

    /// <summary>Fills <see cref="baseList"/> with every placement component under the module, inactive ones included.</summary>
    public void UpdateBaseList()
    {
        baseList.Clear();
        baseList.AddRange(SceneObject.GetComponentsInChildren<PlaceBase>(includeInactive: true));
    }

    private void PlaceTurrets(List<SceneObject> spots, TurretProfile? profile, float passedTime)
    {
        if (profile == null)
        {
            return;
        }
        foreach (var spot in spots)
        {
            var template = profile.GetRandomPrefab(passedTime);
            if (template == null)
            {
                continue;
            }
            var turret = Pool.Take(template);
            var t = turret.Transform;
            t.SetParent(spot.Transform, keepWorldPose: false);
            t.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            t.LocalScale = System.Numerics.Vector3.One;
            turret.SceneObject.SetActive(true);
            _turrets.Add(turret);
        }
    }
}
