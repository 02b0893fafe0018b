using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// A flat-shaded triangle list: three vertices per triangle, each with position, normal and RGBA colour
/// (the colour's alpha picks the material's main colour at 1 and its secondary colour at 0). Vertices
/// are grouped into sub-meshes, one per material slot of a renderer.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector4[] _colors;
    private readonly SubMesh[] _subMeshes;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector4[] colors, SubMesh[] subMeshes)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length || positions.Length % 3 != 0)
        {
            throw new ArgumentException("positions, normals and colours must have the same length, a multiple of 3");
        }

        foreach (var s in subMeshes)
        {
            if (s.Start < 0 || s.Count < 0 || s.Start + s.Count > positions.Length)
            {
                throw new ArgumentException("sub-mesh outside the vertex range");
            }
        }

        Name = name;
        _positions = positions;
        _normals = normals;
        _colors = colors;
        _subMeshes = subMeshes;
        ComputeBounds();
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector4> Colors => _colors;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _positions.Length / 3;

    public int SubMeshCount => _subMeshes.Length;

    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>Smallest corner of the axis-aligned bounds, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>A cheaper version with the same sub-meshes, drawn for copies beyond <see cref="LowDetailDistance"/>; null without one.</summary>
    public Mesh? LowDetail { get; private set; }

    /// <summary>Distance from the camera, in the mesh's own units (a copy scaled up switches farther out), beyond which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailDistance { get; private set; }

    /// <summary>
    /// Draws <paramref name="lowDetail"/> for copies farther from the camera than <paramref name="distance"/>
    /// times their scale; every copy casts its shadow with it, near or far. It needs the same sub-meshes
    /// (one material each). The renderer switches per copy where it merges copies into one draw (small
    /// meshes); a copy drawn instanced always shows and casts this mesh.
    /// </summary>
    public void SetLowDetail(Mesh lowDetail, float distance)
    {
        ArgumentNullException.ThrowIfNull(lowDetail);
        if (lowDetail == this || lowDetail.SubMeshCount != SubMeshCount || lowDetail.LowDetail != null)
        {
            throw new ArgumentException(Name + ": a low-detail version has the same sub-meshes and no low-detail version of its own", nameof(lowDetail));
        }

        if (!(distance > 0f) || float.IsInfinity(distance))
        {
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "a switch distance is above 0");
        }

        LowDetail = lowDetail;
        LowDetailDistance = distance;
    }

    /// <summary>The version to draw for a copy placed by <paramref name="world"/>, seen from <paramref name="viewPosition"/>.</summary>
    internal Mesh ForView(in Matrix4x4 world, Vector3 viewPosition)
    {
        if (LowDetail == null)
        {
            return this;
        }

        var scale2 = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        var d2 = Vector3.DistanceSquared(Vector3.Transform(BoundsCenter, world), viewPosition);
        return d2 > LowDetailDistance * LowDetailDistance * scale2 ? LowDetail : this;
    }

    /// <summary>Backend object (vertex array), created by the renderer on first draw.</summary>
    internal object? Native { get; set; }

    private void ComputeBounds()
    {
        if (_positions.Length == 0)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
        var c = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var p in _positions)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        }

        BoundsRadius = MathF.Sqrt(r2);
    }
}
