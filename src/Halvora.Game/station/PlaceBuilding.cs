using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>Puts buildings on a module's spots.</summary>
public sealed class PlaceBuilding : PlaceBase
{
    public BuildingProfile profile = null!;

    public List<SceneObject> spots = [];

    private readonly List<Building> _buildings = [];

    // Room for a full load from the start, in the list and under each spot (a copy made in advance then
    // fills them without allocating).
    protected override void OnCreate()
    {
        Spots.MakeRoom(spots, _buildings);
    }

    public IReadOnlyList<Building> Buildings => _buildings;

    public override void Place(BuilderPrefab builderPrefab) => BuildingSpots.Place(profile, spots, _buildings);

    public override void Destruct() => BuildingSpots.Release(_buildings);
}
