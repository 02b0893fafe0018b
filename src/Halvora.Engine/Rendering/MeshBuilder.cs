using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from parts. Every part is placed through the current transform
/// (a stack: <see cref="Push"/>, <see cref="Pop"/>), painted with the current colour and written into
/// the current sub-mesh. Faces are wound so that they face outwards in the engine's left-handed space,
/// whatever the transform (mirrors included). Primitives are centred on the local origin and lie along
/// +Z (forward) unless said otherwise.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<List<Vertex>> _subMeshes = new() { new List<Vertex>() };
    private readonly Stack<Matrix4x4> _stack = new();
    private readonly List<Vector3> _ring0 = new();
    private readonly List<Vector3> _ring1 = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Vector4 _color = Vector4.One;
    private int _subMesh;

    /// <summary>The transform applied to parts added from now on.</summary>
    public Matrix4x4 Transform => _transform;

    /// <summary>The sub-mesh parts go to now.</summary>
    public int CurrentSubMesh => _subMesh;

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes)
            {
                n += s.Count / 3;
            }

            return n;
        }
    }

    /// <summary>Sets the colour of the parts that follow and which material tint multiplies it.</summary>
    public MeshBuilder Color(Vector4 rgb, EPaint paint = EPaint.Main)
    {
        _color = new Vector4(rgb.X, rgb.Y, rgb.Z, paint == EPaint.Main ? 1f : 0f);
        return this;
    }

    /// <summary>Sets the colour from 0..1 RGB components.</summary>
    public MeshBuilder Color(float r, float g, float b, EPaint paint = EPaint.Main) => Color(new Vector4(r, g, b, 1f), paint);

    /// <summary>Selects the sub-mesh (material slot) the parts that follow go to.</summary>
    public MeshBuilder SubMesh(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_subMeshes.Count <= index)
        {
            _subMeshes.Add(new List<Vertex>());
        }

        _subMesh = index;
        return this;
    }

    /// <summary>Applies <paramref name="local"/> before the current transform until the matching <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        _stack.Push(_transform);
        _transform = local * _transform;
        return this;
    }

    public MeshBuilder Push(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    public MeshBuilder Push(Vector3 translation) => Push(Matrix4x4.CreateTranslation(translation));

    public MeshBuilder Pop()
    {
        if (_stack.Count == 0)
        {
            throw new InvalidOperationException("Pop without Push");
        }

        _transform = _stack.Pop();
        return this;
    }

    /// <summary>One triangle; <paramref name="outward"/> is the local side it faces.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = TransformNormal(outward);
        EmitTriangle(Vector3.Transform(a, _transform), Vector3.Transform(b, _transform), Vector3.Transform(c, _transform), n);
        return this;
    }

    /// <summary>A planar convex polygon (fan triangulated) facing <paramref name="outward"/>.</summary>
    public MeshBuilder Polygon(ReadOnlySpan<Vector3> points, Vector3 outward)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("a polygon needs at least three points");
        }

        var n = TransformNormal(outward);
        var p0 = Vector3.Transform(points[0], _transform);
        for (var i = 1; i < points.Length - 1; i++)
        {
            EmitTriangle(p0, Vector3.Transform(points[i], _transform), Vector3.Transform(points[i + 1], _transform), n);
        }

        return this;
    }

    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Span<Vector3> p = stackalloc Vector3[] { a, b, c, d };
        return Polygon(p, outward);
    }

    /// <summary>An axis-aligned box of the given full size.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        Quad(c[0], c[2], c[6], c[4], -Vector3.UnitX);
        Quad(c[1], c[3], c[7], c[5], Vector3.UnitX);
        Quad(c[0], c[1], c[5], c[4], -Vector3.UnitY);
        Quad(c[2], c[3], c[7], c[6], Vector3.UnitY);
        Quad(c[0], c[1], c[3], c[2], -Vector3.UnitZ);
        Quad(c[4], c[5], c[7], c[6], Vector3.UnitZ);
        return this;
    }

    /// <summary>
    /// A wedge in the box of <paramref name="size"/>: full height at the back (−Z), sloping down to the
    /// bottom at the front (+Z) — a ramp, a nose or a fin.
    /// </summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var bl = center + new Vector3(-h.X, -h.Y, -h.Z);
        var br = center + new Vector3(h.X, -h.Y, -h.Z);
        var tl = center + new Vector3(-h.X, h.Y, -h.Z);
        var tr = center + new Vector3(h.X, h.Y, -h.Z);
        var fl = center + new Vector3(-h.X, -h.Y, h.Z);
        var fr = center + new Vector3(h.X, -h.Y, h.Z);
        Quad(bl, br, tr, tl, -Vector3.UnitZ);
        Quad(bl, br, fr, fl, -Vector3.UnitY);
        Quad(tl, tr, fr, fl, Vector3.Normalize(new Vector3(0f, size.Z, size.Y)));
        Triangle(bl, tl, fl, -Vector3.UnitX);
        Triangle(br, tr, fr, Vector3.UnitX);
        return this;
    }

    /// <summary>A prism with a regular polygon section of <paramref name="sides"/> sides along Z, capped.</summary>
    public MeshBuilder Prism(Vector3 center, float radius, float length, int sides, float angleOffsetDegrees = 0f) =>
        Frustum(center, radius, radius, length, sides, angleOffsetDegrees);

    /// <summary>A low-poly cylinder along Z (a prism of many sides).</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float length, int segments = 12) =>
        Frustum(center, radius, radius, length, segments, 0f);

    /// <summary>A cone along +Z: base at the back, apex at the front.</summary>
    public MeshBuilder Cone(Vector3 center, float radius, float length, int segments = 10) =>
        Frustum(center, radius, 0f, length, segments, 0f);

    /// <summary>
    /// A tapered prism along Z: radius <paramref name="backRadius"/> at −Z, <paramref name="frontRadius"/> at +Z.
    /// A cap left out (<paramref name="capBack"/>, <paramref name="capFront"/>) saves the triangles of an end
    /// that is covered by other parts.
    /// </summary>
    public MeshBuilder Frustum(Vector3 center, float backRadius, float frontRadius, float length, int sides, float angleOffsetDegrees = 0f, bool capBack = true, bool capFront = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var z0 = center.Z - length * 0.5f;
        var z1 = center.Z + length * 0.5f;
        _ring0.Clear();
        _ring1.Clear();
        var offset = angleOffsetDegrees * MathF.PI / 180f;
        for (var i = 0; i < sides; i++)
        {
            var a = offset + i * 2f * MathF.PI / sides;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            _ring0.Add(new Vector3(center.X, center.Y, z0) + dir * backRadius);
            _ring1.Add(new Vector3(center.X, center.Y, z1) + dir * frontRadius);
        }

        var slope = (backRadius - frontRadius) / MathF.Max(length, 1e-6f);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            // From the side's angle, not the ring points: a ring of radius 0 (an apex) has no direction.
            var am = offset + (i + 0.5f) * 2f * MathF.PI / sides;
            var outward = new Vector3(MathF.Cos(am), MathF.Sin(am), slope);
            if (frontRadius <= 0f)
            {
                Triangle(_ring0[i], _ring0[j], _ring1[i], outward);
            }
            else if (backRadius <= 0f)
            {
                Triangle(_ring0[i], _ring1[j], _ring1[i], outward);
            }
            else
            {
                Quad(_ring0[i], _ring0[j], _ring1[j], _ring1[i], outward);
            }
        }

        if (backRadius > 0f && capBack)
        {
            Cap(_ring0, -Vector3.UnitZ);
        }

        if (frontRadius > 0f && capFront)
        {
            Cap(_ring1, Vector3.UnitZ);
        }

        return this;
    }

    /// <summary>
    /// Extrudes a simple polygon (in the XY plane, either winding, convex or not) along Z by
    /// <paramref name="depth"/>, centred on <paramref name="centerZ"/>: hulls, wings, deck plates.
    /// </summary>
    public MeshBuilder Extrusion(ReadOnlySpan<Vector2> outline, float depth, float centerZ = 0f)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException("an outline needs at least three points");
        }

        var z0 = centerZ - depth * 0.5f;
        var z1 = centerZ + depth * 0.5f;
        var ccw = SignedArea(outline) > 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var e = b - a;
            var outward2 = ccw ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            Quad(new Vector3(a, z0), new Vector3(b, z0), new Vector3(b, z1), new Vector3(a, z1), new Vector3(outward2, 0f));
        }

        Triangulate(outline, ccw);
        var nb = TransformNormal(-Vector3.UnitZ);
        var nf = TransformNormal(Vector3.UnitZ);
        for (var t = 0; t < _indices.Count; t += 3)
        {
            var a = outline[_indices[t]];
            var b = outline[_indices[t + 1]];
            var c = outline[_indices[t + 2]];
            EmitTriangle(Vector3.Transform(new Vector3(a, z0), _transform), Vector3.Transform(new Vector3(b, z0), _transform), Vector3.Transform(new Vector3(c, z0), _transform), nb);
            EmitTriangle(Vector3.Transform(new Vector3(a, z1), _transform), Vector3.Transform(new Vector3(b, z1), _transform), Vector3.Transform(new Vector3(c, z1), _transform), nf);
        }

        return this;
    }

    /// <summary>Merges another mesh through <paramref name="local"/> and the current transform; its colours are kept.</summary>
    public MeshBuilder Merge(Mesh mesh, Matrix4x4 local, int subMeshOffset = 0)
    {
        var m = local * _transform;
        var saved = _subMesh;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMesh(s + subMeshOffset);
            var range = mesh.GetSubMesh(s);
            for (var v = range.Start; v < range.Start + range.Count; v += 3)
            {
                var a = Vector3.Transform(mesh.Positions[v], m);
                var b = Vector3.Transform(mesh.Positions[v + 1], m);
                var c = Vector3.Transform(mesh.Positions[v + 2], m);
                var n = Vector3.TransformNormal(mesh.Normals[v], InverseTranspose(m));
                var saveColor = _color;
                _color = mesh.Colors[v];
                EmitTriangle(a, b, c, n);
                _color = saveColor;
            }
        }

        _subMesh = saved;
        return this;
    }

    public MeshBuilder Merge(Mesh mesh) => Merge(mesh, Matrix4x4.Identity);

    /// <summary>The mesh of everything added so far; the builder can go on and build again.</summary>
    /// <param name="name">The mesh's name.</param>
    /// <param name="newestFirst">The sub-meshes (by index) that list their triangles from the last added to the first.
    /// A model built body first and details onto it then draws the details first: the depth test turns away the
    /// covered parts of the body before they are shaded, instead of shading them and painting over them.</param>
    public Mesh Build(string name, Func<int, bool>? newestFirst = null)
    {
        var count = 0;
        foreach (var s in _subMeshes)
        {
            count += s.Count;
        }

        var pos = new Vector3[count];
        var nrm = new Vector3[count];
        var col = new Vector4[count];
        var subs = new SubMesh[_subMeshes.Count];
        var k = 0;
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var list = _subMeshes[s];
            var reversed = newestFirst?.Invoke(s) == true;
            subs[s] = new SubMesh(k, list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                // A triangle's own corners keep their order (and so its winding) either way.
                var v = list[reversed ? list.Count - 3 * (i / 3 + 1) + i % 3 : i];
                pos[k] = v.Position;
                nrm[k] = v.Normal;
                col[k] = v.Color;
                k++;
            }
        }

        return new Mesh(name, pos, nrm, col, subs);
    }

    private void Cap(List<Vector3> ring, Vector3 outward)
    {
        var n = TransformNormal(outward);
        var p0 = Vector3.Transform(ring[0], _transform);
        for (var i = 1; i < ring.Count - 1; i++)
        {
            EmitTriangle(p0, Vector3.Transform(ring[i], _transform), Vector3.Transform(ring[i + 1], _transform), n);
        }
    }

    // Front faces have their (b − a) × (c − a) pointing inwards in left-handed space: the renderer
    // draws counter-clockwise-on-screen faces, which is this winding seen from outside.
    private void EmitTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var cross = Vector3.Cross(b - a, c - a);
        var len = cross.Length();
        if (len < 1e-12f)
        {
            return;
        }

        if (Vector3.Dot(cross, outward) > 0f)
        {
            (b, c) = (c, b);
            cross = -cross;
        }

        var normal = -cross / len;
        var list = _subMeshes[_subMesh];
        list.Add(new Vertex(a, normal, _color));
        list.Add(new Vertex(b, normal, _color));
        list.Add(new Vertex(c, normal, _color));
    }

    private Vector3 TransformNormal(Vector3 n) => Vector3.TransformNormal(n, InverseTranspose(_transform));

    private static Matrix4x4 InverseTranspose(Matrix4x4 m) =>
        Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }

        return a * 0.5f;
    }

    // Ear clipping into _indices; enough for the few dozen points of an authored outline.
    private void Triangulate(ReadOnlySpan<Vector2> p, bool ccw)
    {
        _indices.Clear();
        var remaining = new List<int>(p.Length);
        for (var i = 0; i < p.Length; i++)
        {
            remaining.Add(i);
        }

        var guard = p.Length * p.Length;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                var turn = Cross2(b - a, c - b);
                if (ccw ? turn <= 0f : turn >= 0f)
                {
                    continue;
                }

                var inside = false;
                foreach (var j in remaining)
                {
                    if (j != ia && j != ib && j != ic && InTriangle(p[j], a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }

                if (inside)
                {
                    continue;
                }

                _indices.Add(ia);
                _indices.Add(ib);
                _indices.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                break;
            }
        }

        if (remaining.Count == 3)
        {
            _indices.Add(remaining[0]);
            _indices.Add(remaining[1]);
            _indices.Add(remaining[2]);
        }
    }

    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross2(b - a, p - a);
        var d2 = Cross2(c - b, p - b);
        var d3 = Cross2(a - c, p - c);
        var neg = d1 < 0f || d2 < 0f || d3 < 0f;
        var pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, Vector4 Color);
}
