using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>The spots things are placed on.</summary>
public static class Spots
{
    /// <summary>Room under every spot for the one thing placed on it.</summary>
    public static void MakeRoom(List<SceneObject> spots)
    {
        foreach (var spot in spots)
        {
            spot.Transform.EnsureChildCapacity(spot.Transform.ChildCount + 1);
        }
    }
}
