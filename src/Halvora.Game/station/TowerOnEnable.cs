using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>
/// Hangs towers below a module's spots when the module is enabled, replacing the ones it had. A module
/// going back to its pool gives its hanging modules back too, so that they serve the modules being laid
/// rather than waiting under a parked one.
/// </summary>
public sealed class TowerOnEnable : Component
{
    public TowerProfile profile = null!;

    public int bottomModules = 2;

    public float spotOffset = 0.2f;

    public List<SceneObject> spots = [];

    private readonly List<SceneObject> _towers = [];

    public IReadOnlyList<SceneObject> Towers => _towers;

    // Room for every segment, in the list and under each spot, from the start (a module made in advance
    // then hangs its towers without allocating).
    protected override void OnCreate()
    {
        Spots.MakeRoom(spots, _towers, Math.Max(1, bottomModules));
    }

    protected override void OnEnable()
    {
        TowerSegments.Release(_towers);
        GenerateTowers();
    }

    protected override void OnDisable() => TowerSegments.Release(_towers);

    /// <summary>Hangs a tower on every spot: middle modules going down from the spot, the bottom piece lowest.</summary>
    public void GenerateTowers()
    {
        foreach (var spot in spots)
        {
            var t = spot.Transform;
            float s = t.LossyScale.Y;
            float h = profile.Height / s;
            float o = spotOffset / s;
            int n = bottomModules;
            for (int k = 0; k <= n - 2; k++)
            {
                var middle = profile.RandomMiddle;
                TowerSegments.Place(_towers, t, middle, -o - h * k, TowerSegments.RandomRotation());
            }
            TowerSegments.Place(_towers, t, profile.RandomBottom, -o - h * (n - 1), false);
        }
    }
}
