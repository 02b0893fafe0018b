using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Models;

/// <summary>
/// A built model: its mesh, one shared material per sub-mesh, the bounds of its solid parts (exhaust
/// flares excluded, so colliders fit the hull) and its hardpoints. Models face +Z with +Y up.
/// </summary>
public sealed class Model
{
    public Model(string name, Mesh mesh, IReadOnlyList<Material> materials, Vector3 boundsMin, Vector3 boundsMax, IReadOnlyList<Hardpoint> engines, IReadOnlyList<Hardpoint> muzzles)
    {
        if (materials.Count != mesh.SubMeshCount)
        {
            throw new ArgumentException($"{name}: {mesh.SubMeshCount} sub-meshes but {materials.Count} materials");
        }

        Name = name;
        Mesh = mesh;
        Materials = materials;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        Engines = engines;
        Muzzles = muzzles;
    }

    public string Name { get; }

    public Mesh Mesh { get; }

    /// <summary>Shared materials, one per sub-mesh, in sub-mesh order.</summary>
    public IReadOnlyList<Material> Materials { get; }

    /// <summary>Smallest corner of the solid parts' bounds, model space.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>Full extent of the solid parts in scene units (x width, y height, z length).</summary>
    public Vector3 Size => BoundsMax - BoundsMin;

    public Vector3 Center => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Engine nozzles: the centre of each nozzle's rear face; exhaust leaves towards −Z.</summary>
    public IReadOnlyList<Hardpoint> Engines { get; }

    /// <summary>Gun muzzles: the front end of each barrel; shots leave towards +Z.</summary>
    public IReadOnlyList<Hardpoint> Muzzles { get; }

    /// <summary>Adds a mesh renderer drawing this model with its shared materials to <paramref name="target"/>.</summary>
    public MeshRenderer AddRenderer(SceneObject target)
    {
        var r = target.AddComponent<MeshRenderer>();
        r.mesh = Mesh;
        foreach (var m in Materials)
        {
            r.sharedMaterials.Add(m);
        }

        return r;
    }

    public override string ToString() => Name;
}
