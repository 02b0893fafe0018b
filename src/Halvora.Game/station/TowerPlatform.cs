using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>A platform with a stacked tower on each of its spots.</summary>
public sealed class TowerPlatform : Platform
{
    public TowerBuilding towerPrefab = null!;

    public List<SceneObject> spots = [];

    private readonly List<TowerBuilding> _buildings = [];

    // Room for a full load from the start, in the list and under each spot (a copy made in advance then
    // fills them without allocating).
    protected override void OnCreate()
    {
        Spots.MakeRoom(spots, _buildings);
    }

    public IReadOnlyList<TowerBuilding> Buildings => _buildings;

    // The tower is stacked while it is still inactive, so that it is enabled complete.
    public override void Place()
    {
        var pool = Pool.GetPrefabPool(towerPrefab);
        foreach (var spot in spots)
        {
            var tower = pool.Take<TowerBuilding>()!;
            tower.Transform.SetParent(spot.Transform, keepWorldPose: false);
            tower.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            tower.Placed();
            tower.SceneObject.SetActive(true);
            _buildings.Add(tower);
        }
    }

    public override void Destruct()
    {
        foreach (var tower in _buildings)
        {
            tower.Removed();
            tower.Release();
        }
        _buildings.Clear();
    }
}
