using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>Puts platforms on a module's spots, each dressing its own spots.</summary>
public sealed class PlacePlatform : PlaceBase
{
    public BuilderPlatformProfile profile = null!;

    public List<SceneObject> spots = [];

    private readonly List<Platform> _platforms = [];

    // Room for a full load from the start, in the list and under each spot (a copy made in advance then
    // fills them without allocating).
    protected override void OnCreate()
    {
        Spots.MakeRoom(spots, _platforms);
    }

    public IReadOnlyList<Platform> Platforms => _platforms;

    public override void Place(BuilderPrefab builderPrefab)
    {
        foreach (var spot in spots)
        {
            if (profile.GetRandomPrefab(0f) is not Platform template)
            {
                continue;
            }
            var platform = Pool.Take(template);
            platform.Transform.SetParent(spot.Transform, keepWorldPose: true);
            platform.Transform.LocalPosition = Vector3.Zero;
            platform.SceneObject.SetActive(true);
            platform.Place();
            _platforms.Add(platform);
        }
    }

    public override void Destruct()
    {
        foreach (var platform in _platforms)
        {
            platform.Destruct();
            platform.Release();
        }
        _platforms.Clear();
    }
}
