using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>Places pooled tower modules under a parent, one module height apart, and gives them back.</summary>
public static class TowerSegments
{
    private static readonly Quaternion _halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Places one module of <paramref name="template"/> at local height <paramref name="y"/>; a missing template places nothing.</summary>
    public static void Place(List<SceneObject> towers, Transform parent, SceneObject? template, float y, bool rotated)
    {
        if (template == null)
        {
            return;
        }
        var pool = Pool.GetPrefabPool(template.Transform);
        var module = pool.Take<Transform>()!;
        module.SetParent(parent, keepWorldPose: false);
        module.SetLocalPositionAndRotation(Vector3.UnitY * y, rotated ? _halfTurn : Quaternion.Identity);
        module.SceneObject.SetActive(true);
        towers.Add(module.SceneObject);
    }

    /// <summary>A half turn about the vertical axis with even odds, drawn after the template is picked.</summary>
    public static bool RandomRotation() => Random.Value > 0.5f;

    public static void Release(List<SceneObject> towers)
    {
        foreach (var module in towers)
        {
            // A module torn down with the scene has nothing left to go back to.
            if (module.Exists)
            {
                module.Release();
            }
        }
        towers.Clear();
    }
}
