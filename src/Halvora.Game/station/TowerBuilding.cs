using System.Numerics;
using Halvora.Engine.Audio;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>
/// A building stacked from random tower modules: middle modules with a top piece, one module height
/// apart. Its material changers cover the stacked modules; on death every module explodes.
/// </summary>
public sealed class TowerBuilding : Building
{
    public TowerProfile profile = null!;

    public int minTopModules = 1;

    /// <summary>Upper bound of the module count, exclusive.</summary>
    public int maxTopModules = 3;

    /// <summary>Height of the first module above the building's origin, scene units.</summary>
    public float spotOffset = 0.2f;

    // Material Changers
    public BaseMaterial? damagedMaterial;
    public BaseMaterial? animateDissolve;

    // Explosion
    public ExplosionForce explosionForce = new();
    public Component? explosionPrefab;
    public AudioClip? explosionSound;
    public float minSize = 0.9f;
    public float maxSize = 0.9f;

    private readonly List<SceneObject> _towers = [];
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>The stacked modules, bottom first.</summary>
    public IReadOnlyList<SceneObject> Towers => _towers;

    protected override void OnCreate()
    {
        // Every module this tower may be stacked from, with the copies its changers would make of them.
        foreach (var modules in (ReadOnlySpan<List<SceneObject>>)[profile.topTowers, profile.middleTowers, profile.bottomTowers])
        {
            foreach (var module in modules)
            {
                _renderers.Clear();
                module.GetComponentsInChildren(_renderers, includeInactive: true);
                damagedMaterial?.PrepareCopies(_renderers);
                animateDissolve?.PrepareCopies(_renderers);
            }
        }
        _renderers.Clear();
    }

    public override void Placed()
    {
        float s = Transform.LossyScale.Y;
        float h = profile.Height / s;
        float o = spotOffset / s;
        int n = Random.Range(minTopModules, maxTopModules);
        for (int k = 0; k <= n - 2; k++)
        {
            var middle = profile.RandomMiddle;
            TowerSegments.Place(_towers, Transform, middle, o + h * k, TowerSegments.RandomRotation());
        }
        var top = profile.RandomTop;
        TowerSegments.Place(_towers, Transform, top, o + h * (n - 1), TowerSegments.RandomRotation());

        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        damagedMaterial?.SetRenderers(_renderers);
        animateDissolve?.SetRenderers(_renderers);
    }

    // The changers let go of the modules (putting their authored materials back) before the modules go
    // back to their pools, so that no reused module keeps this tower's dissolved copy.
    public override void Removed()
    {
        damagedMaterial?.SetRenderers(null);
        animateDissolve?.SetRenderers(null);
        TowerSegments.Release(_towers);
    }

    protected override void Die()
    {
        base.Die();
        var pool = explosionPrefab != null ? Pool.GetPrefabPool(explosionPrefab) : null;
        if (explosionSound != null)
        {
            SoundManager.Instance?.Play3D(Transform.Position, explosionSound);
        }
        var offset = Transform.Up * (profile.Height * 0.5f);
        if (_towers.Count > 0)
        {
            explosionForce.Explode(_towers[0].Transform, offset);
        }
        if (pool == null)
        {
            return;
        }
        foreach (var module in _towers)
        {
            var effect = pool.Take<Component>()!.Transform;
            effect.SetPositionAndRotation(module.Transform.Position + offset, module.Transform.Rotation);
            effect.LocalScale = Vector3.One * Random.Range(minSize, maxSize);
            effect.SceneObject.SetActive(true);
        }
    }
}
