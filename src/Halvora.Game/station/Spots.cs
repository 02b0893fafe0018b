using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>The spots things are placed on.</summary>
public static class Spots
{
    /// <summary>
    /// Room for what is placed on the spots: <paramref name="perSpot"/> more children under every spot and
    /// as many more entries in <paramref name="placed"/>, so that placing allocates nothing.
    /// </summary>
    public static void MakeRoom<T>(List<SceneObject> spots, List<T> placed, int perSpot = 1)
    {
        placed.EnsureCapacity(placed.Count + spots.Count * perSpot);
        foreach (var spot in spots)
        {
            spot.Transform.EnsureChildCapacity(spot.Transform.ChildCount + perSpot);
        }
    }
}
