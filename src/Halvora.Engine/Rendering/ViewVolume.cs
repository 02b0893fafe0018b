using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// The six planes of what a view-projection matrix (row vectors, OpenGL clip space) keeps on screen,
/// normals pointing inwards, for skipping what lies wholly outside before it is sent to the GPU.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public ViewVolume(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalized(w + x);
        _right = Normalized(w - x);
        _bottom = Normalized(w + y);
        _top = Normalized(w - y);
        _near = Normalized(w + z);
        _far = Normalized(w - z);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var c = new Vector4(center, 1f);
        return Vector4.Dot(_left, c) >= -radius && Vector4.Dot(_right, c) >= -radius
            && Vector4.Dot(_bottom, c) >= -radius && Vector4.Dot(_top, c) >= -radius
            && Vector4.Dot(_near, c) >= -radius && Vector4.Dot(_far, c) >= -radius;
    }

    /// <summary>True only when the sphere lies wholly inside every plane.</summary>
    public bool Contains(Vector3 center, float radius)
    {
        var c = new Vector4(center, 1f);
        return Vector4.Dot(_left, c) >= radius && Vector4.Dot(_right, c) >= radius
            && Vector4.Dot(_bottom, c) >= radius && Vector4.Dot(_top, c) >= radius
            && Vector4.Dot(_near, c) >= radius && Vector4.Dot(_far, c) >= radius;
    }

    /// <summary>Whether a copy of <paramref name="mesh"/> placed by <paramref name="world"/> may show.</summary>
    public bool Intersects(Mesh mesh, in Matrix4x4 world) => Intersects(mesh, world, out _);

    /// <summary>
    /// Whether a copy of <paramref name="mesh"/> placed by <paramref name="world"/> may show, and whether
    /// its bounds lie <paramref name="inside"/> the volume, so that no corner of it needs clipping.
    /// </summary>
    public bool Intersects(Mesh mesh, in Matrix4x4 world, out bool inside)
    {
        var center = Vector3.Transform(mesh.BoundsCenter, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = mesh.BoundsRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        inside = Contains(center, radius);
        return inside || Intersects(center, radius);
    }

    private static Vector4 Normalized(Vector4 p)
    {
        var length = new Vector3(p.X, p.Y, p.Z).Length();
        return length > 0f ? p / length : p;
    }
}
