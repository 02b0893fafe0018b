using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>Puts buildings from a profile on spots and gives them back: shared by modules and platforms.</summary>
public static class BuildingSpots
{
    /// <summary>A building on every spot, as long as the profile has one to give; a spot without one stays empty.</summary>
    public static void Place(BuildingProfile profile, List<SceneObject> spots, List<Building> buildings)
    {
        profile.Prepare();
        foreach (var spot in spots)
        {
            var building = profile.GetRandomPooledEnemy();
            if (building == null)
            {
                continue;
            }
            building.Transform.SetParent(spot.Transform, keepWorldPose: true);
            building.Transform.LocalPosition = Vector3.Zero;
            building.SceneObject.SetActive(true);
            building.Placed();
            buildings.Add(building);
        }
    }

    public static void Release(List<Building> buildings)
    {
        foreach (var building in buildings)
        {
            building.Removed();
            building.Release();
        }
        buildings.Clear();
    }
}
