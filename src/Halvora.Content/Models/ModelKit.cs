using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Models;

/// <summary>
/// The parts every model is made of, on top of <see cref="MeshBuilder"/>: lofted hulls, flat wings and
/// fins, engines and guns that remember their hardpoints. Sub-mesh 0 is the lit body, 1 the glowing
/// parts, 2 (ships of the swarm only) the additive exhaust flares.
/// </summary>
public sealed class ModelKit
{
    public const int BODY = 0;
    public const int GLOW = 1;
    public const int FLARE = 2;

    private static readonly Matrix4x4 _flat = new(1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 1f);
    private static readonly Matrix4x4 _upright = new(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f);

    private readonly List<Hardpoint> _engines = new();
    private readonly List<Hardpoint> _muzzles = new();
    // Closed, opaque boxes of the body (model space): a low-detail model leaves out what lies inside them.
    private readonly List<(Vector3 Min, Vector3 Max)> _solids = new();
    private readonly Vector4 _glow;
    private readonly Vector4? _flare;

    /// <summary>
    /// Box sides at most this thick (model units) are left out of a low-detail model: well under a pixel
    /// where the far version shows.
    /// </summary>
    public const float FAR_THIN = 0.012f;

    /// <param name="glow">Colour of engine nozzles and lights.</param>
    /// <param name="flare">Colour of the exhaust flares behind the engines; none when null.</param>
    /// <param name="lowDetail">
    /// Builds the version for a distance: engines without the faces other parts cover, guns as square
    /// rods, boxes without their sliver-thin sides. Same sub-meshes, same hardpoints.
    /// </param>
    public ModelKit(Vector4 glow, Vector4? flare, bool lowDetail = false)
    {
        _glow = glow;
        _flare = flare;
        LowDetail = lowDetail;
        if (flare != null)
        {
            Builder.SubMesh(FLARE);
        }

        Builder.SubMesh(GLOW).SubMesh(BODY);
    }

    public MeshBuilder Builder { get; } = new();

    /// <summary>Whether this kit builds the low-detail version of a model.</summary>
    public bool LowDetail { get; }

    /// <summary>Selects the body sub-mesh and the colour of what follows.</summary>
    public ModelKit Paint(Vector4 color, EPaint paint = EPaint.Main)
    {
        Builder.SubMesh(BODY).Color(color, paint);
        return this;
    }

    /// <summary>Selects the glow sub-mesh in the kit's glow colour (or <paramref name="color"/>).</summary>
    public ModelKit Light(Vector4? color = null)
    {
        Builder.SubMesh(GLOW).Color(color ?? _glow);
        return this;
    }

    public ModelKit Box(Vector3 center, Vector3 size)
    {
        if (LowDetail)
        {
            if (FarBox(center, size))
            {
                Solid(center, size);
            }
        }
        else
        {
            Builder.Box(center, size);
        }

        return this;
    }

    /// <summary>A wedge: full height at the back, sloping down to the front (see <see cref="MeshBuilder.Wedge"/>).</summary>
    public ModelKit Wedge(Vector3 center, Vector3 size)
    {
        Builder.Wedge(center, size);
        return this;
    }

    /// <summary>Boxes at <paramref name="center"/> and at its mirror image across x = 0.</summary>
    public ModelKit Boxes(Vector3 center, Vector3 size)
    {
        Box(center, size);
        return Box(new Vector3(-center.X, center.Y, center.Z), size);
    }

    /// <summary>A hull lofted through <paramref name="sections"/> (ordered back to front), its axis at (x, y).</summary>
    public ModelKit Loft(ReadOnlySpan<HullSection> sections, float x = 0f, float y = 0f)
    {
        const int n = 5;
        Span<Vector3> a = stackalloc Vector3[n];
        Span<Vector3> b = stackalloc Vector3[n];
        Section(sections[0], x, y, a);
        if (sections[0].HalfWidth > 0f && sections[0].Top + sections[0].Bottom > 0f)
        {
            Builder.Polygon(a, -Vector3.UnitZ);
        }

        for (var s = 1; s < sections.Length; s++)
        {
            Section(sections[s], x, y, b);
            var axis = Vector3.Zero;
            for (var k = 0; k < n; k++)
            {
                axis += a[k] + b[k];
            }

            axis /= 2 * n;
            for (var k = 0; k < n; k++)
            {
                var j = (k + 1) % n;
                var mid = (a[k] + a[j] + b[k] + b[j]) * 0.25f;
                var outward = new Vector3(mid.X - axis.X, mid.Y - axis.Y, 0f);
                var slope = sections[s - 1].HalfWidth - sections[s].HalfWidth;
                outward = Vector3.Normalize(outward) + new Vector3(0f, 0f, slope / MathF.Max(sections[s].Z - sections[s - 1].Z, 1e-4f) * 0.3f);
                Builder.Quad(a[k], a[j], b[j], b[k], outward);
            }

            b.CopyTo(a);
        }

        var last = sections[^1];
        if (last.HalfWidth > 0f && last.Top + last.Bottom > 0f)
        {
            Builder.Polygon(a, Vector3.UnitZ);
        }

        return this;
    }

    /// <summary>A flat plate in the XZ plane (outline points are (x, z)), <paramref name="thickness"/> thick, centred at height y.</summary>
    public ModelKit Wing(ReadOnlySpan<Vector2> outline, float y, float thickness)
    {
        Builder.Push(_flat * Matrix4x4.CreateTranslation(0f, y, 0f));
        Builder.Extrusion(outline, thickness);
        Builder.Pop();
        return this;
    }

    /// <summary>The plate of <see cref="Wing"/> and its mirror image across x = 0.</summary>
    public ModelKit Wings(ReadOnlySpan<Vector2> outline, float y, float thickness)
    {
        Wing(outline, y, thickness);
        Span<Vector2> m = stackalloc Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            m[i] = new Vector2(-outline[i].X, outline[i].Y);
        }

        return Wing(m, y, thickness);
    }

    /// <summary>An upright plate in the ZY plane (outline points are (z, y)), <paramref name="thickness"/> thick, centred at x.</summary>
    public ModelKit Fin(ReadOnlySpan<Vector2> outline, float x, float thickness)
    {
        Builder.Push(_upright * Matrix4x4.CreateTranslation(x, 0f, 0f));
        Builder.Extrusion(outline, thickness);
        Builder.Pop();
        return this;
    }

    /// <summary>
    /// An engine whose nozzle's rear face is at <paramref name="nozzle"/>: a housing reaching
    /// <paramref name="length"/> forward in <paramref name="housing"/> colour, a dark bell, the glowing
    /// nozzle and, when the kit has one, an exhaust flare behind it.
    /// </summary>
    public ModelKit Engine(Vector3 nozzle, float radius, float length, Vector4 housing, Vector4 bell)
    {
        var b = Builder;
        b.SubMesh(BODY).Color(housing);
        var bellLength = MathF.Min(radius * 0.6f, length * 0.4f);
        var bodyLength = length - bellLength;
        // Far away only what shows from outside: one taper from the housing's front (inside the hull or
        // facing away) to the bell's mouth, the nozzle a disc, the flares' bases inside the nozzle.
        var full = !LowDetail;
        if (full)
        {
            b.Frustum(new Vector3(nozzle.X, nozzle.Y, nozzle.Z + bellLength + bodyLength * 0.5f), radius, radius * 0.8f, bodyLength, 8, 22.5f);
            b.Color(bell).Frustum(new Vector3(nozzle.X, nozzle.Y, nozzle.Z + bellLength * 0.5f), radius * 1.08f, radius, bellLength, 8, 22.5f);
        }
        else
        {
            // In the housing's colour, the mouth in the bell's: the bell's short band is a pixel or two there.
            b.Frustum(new Vector3(nozzle.X, nozzle.Y, nozzle.Z + length * 0.5f), radius * 1.08f, radius * 0.8f, length, 8, 22.5f, capBack: false, capFront: false);
            b.Color(bell);
            Disc(nozzle, radius * 1.08f, 8, 22.5f);
        }

        b.SubMesh(GLOW).Color(_glow);
        var disc = new Vector3(nozzle.X, nozzle.Y, nozzle.Z - 0.004f);
        if (full)
        {
            b.Prism(disc, radius * 0.8f, 0.012f, 8, 22.5f);
        }
        else
        {
            Disc(disc with { Z = disc.Z - 0.006f }, radius * 0.8f, 8, 22.5f);
        }

        if (_flare is { } flare)
        {
            var flareLength = radius * 3.6f;
            b.SubMesh(FLARE).Color(flare).Frustum(new Vector3(nozzle.X, nozzle.Y, nozzle.Z - 0.01f - flareLength * 0.5f), 0f, radius * 0.75f, flareLength, 6, capFront: full);
            b.Color(flare * 1.4f).Frustum(new Vector3(nozzle.X, nozzle.Y, nozzle.Z - 0.01f - flareLength * 0.3f), 0f, radius * 0.45f, flareLength * 0.6f, 6, 30f, capFront: full);
        }

        b.SubMesh(BODY);
        _engines.Add(new Hardpoint(nozzle, radius * 0.8f));
        return this;
    }

    /// <summary>Engines at <paramref name="nozzle"/> and its mirror image across x = 0 (right one first).</summary>
    public ModelKit Engines(Vector3 nozzle, float radius, float length, Vector4 housing, Vector4 bell)
    {
        Engine(new Vector3(MathF.Abs(nozzle.X), nozzle.Y, nozzle.Z), radius, length, housing, bell);
        return Engine(new Vector3(-MathF.Abs(nozzle.X), nozzle.Y, nozzle.Z), radius, length, housing, bell);
    }

    /// <summary>A gun barrel of <paramref name="length"/> ending at <paramref name="muzzle"/>, with a block at its root.</summary>
    /// <param name="rootHidden">
    /// The root lies inside another model (a turret's base): a low-detail barrel leaves out its root
    /// block and its back end.
    /// </param>
    public ModelKit Gun(Vector3 muzzle, float radius, float length, Vector4 color, bool rootHidden = false)
    {
        var b = Builder;
        b.SubMesh(BODY).Color(color);
        if (LowDetail)
        {
            // A square rod as wide as the six-sided barrel across its flats, the muzzle collar left out: of
            // three shapes tried on the deck turrets, the one whose far pictures differed least.
            var rod = new Vector3(radius * 1.732f, radius * 1.732f, length);
            var center = new Vector3(muzzle.X, muzzle.Y, muzzle.Z - length * 0.5f);
            if (rootHidden)
            {
                b.Frustum(center, rod.X * 0.70710677f, rod.X * 0.70710677f, length, 4, 45f, capBack: false);
                _muzzles.Add(new Hardpoint(muzzle, radius));
                return this;
            }

            b.Box(center, rod);
            Solid(center, rod);
        }
        else
        {
            b.Prism(new Vector3(muzzle.X, muzzle.Y, muzzle.Z - length * 0.5f), radius, length, 6, 30f);
            b.Prism(new Vector3(muzzle.X, muzzle.Y, muzzle.Z - radius * 0.9f), radius * 1.35f, radius * 1.8f, 6, 30f);
        }

        b.Box(new Vector3(muzzle.X, muzzle.Y, muzzle.Z - length), new Vector3(radius * 3f, radius * 3f, radius * 3f));
        Solid(new Vector3(muzzle.X, muzzle.Y, muzzle.Z - length), new Vector3(radius * 3f));
        _muzzles.Add(new Hardpoint(muzzle, radius));
        return this;
    }

    /// <summary>Guns at <paramref name="muzzle"/> and its mirror image across x = 0 (right one first).</summary>
    public ModelKit Guns(Vector3 muzzle, float radius, float length, Vector4 color)
    {
        Gun(new Vector3(MathF.Abs(muzzle.X), muzzle.Y, muzzle.Z), radius, length, color);
        return Gun(new Vector3(-MathF.Abs(muzzle.X), muzzle.Y, muzzle.Z), radius, length, color);
    }

    /// <summary>Records a muzzle without building a barrel (for guns shaped by other parts).</summary>
    public ModelKit Muzzle(Vector3 position, float radius)
    {
        _muzzles.Add(new Hardpoint(position, radius));
        return this;
    }

    /// <summary>The finished model; bounds cover the body and glow sub-meshes. A low-detail one is named "<paramref name="name"/> (far)".</summary>
    public Model Build(string name, IReadOnlyList<Material> materials)
    {
        if (LowDetail)
        {
            name += " (far)";
        }

        // Details are built onto bodies, so drawn first they spare the rasteriser shading what they cover. Blended
        // materials write no depth and paint in the order given: their sub-meshes keep the order they were built in.
        var mesh = Builder.Build(name, s => s < materials.Count && materials[s].BlendMode == EBlendMode.Opaque);
        if (LowDetail && _solids.Count > 0)
        {
            mesh = WithoutCovered(mesh);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var s = 0; s < mesh.SubMeshCount && s <= GLOW; s++)
        {
            var range = mesh.GetSubMesh(s);
            for (var v = range.Start; v < range.Start + range.Count; v++)
            {
                min = Vector3.Min(min, mesh.Positions[v]);
                max = Vector3.Max(max, mesh.Positions[v]);
            }
        }

        return new Model(name, mesh, materials, min, max, _engines.ToArray(), _muzzles.ToArray());
    }

    // Records a box just built in the body sub-mesh as one that hides what lies inside it, when the
    // builder's transform keeps it axis-aligned (no rotation but quarter turns and mirrors).
    private void Solid(Vector3 center, Vector3 size)
    {
        var t = Builder.Transform;
        if (!LowDetail || Builder.CurrentSubMesh != BODY || !Axial(t.M11, t.M12, t.M13) || !Axial(t.M21, t.M22, t.M23) || !Axial(t.M31, t.M32, t.M33))
        {
            return;
        }

        var a = Vector3.Transform(center - size * 0.5f, t);
        var b = Vector3.Transform(center + size * 0.5f, t);
        _solids.Add((Vector3.Min(a, b), Vector3.Max(a, b)));

        static bool Axial(float x, float y, float z) => (x != 0f ? 1 : 0) + (y != 0f ? 1 : 0) + (z != 0f ? 1 : 0) == 1;
    }

    // The mesh without the triangles that lie inside a solid box and face into it: the box's own faces
    // cover them from every side, in the scene and in the shadow map alike. A triangle flush with a face
    // of the box and facing out of it stays.
    private Mesh WithoutCovered(Mesh mesh)
    {
        const float ON = 1e-4f;
        const float INTO = 1e-3f;
        var keep = new bool[mesh.TriangleCount];
        var kept = 0;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        for (var t = 0; t < keep.Length; t++)
        {
            var a = pos[3 * t];
            var b = pos[3 * t + 1];
            var c = pos[3 * t + 2];
            var n = nrm[3 * t];
            var front = (a + b + c) / 3f + (n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.Zero) * INTO;
            var covered = false;
            foreach (var (min, max) in _solids)
            {
                if (Inside(a, min - new Vector3(ON), max + new Vector3(ON)) && Inside(b, min - new Vector3(ON), max + new Vector3(ON))
                    && Inside(c, min - new Vector3(ON), max + new Vector3(ON)) && Inside(front, min + new Vector3(ON), max - new Vector3(ON)))
                {
                    covered = true;
                    break;
                }
            }

            keep[t] = !covered;
            kept += covered ? 0 : 1;
        }

        if (kept == keep.Length)
        {
            return mesh;
        }

        var p = new Vector3[3 * kept];
        var nn = new Vector3[3 * kept];
        var col = new Vector4[3 * kept];
        var subs = new SubMesh[mesh.SubMeshCount];
        var k = 0;
        for (var s = 0; s < subs.Length; s++)
        {
            var range = mesh.GetSubMesh(s);
            var start = k;
            for (var v = range.Start; v < range.Start + range.Count; v += 3)
            {
                if (!keep[v / 3])
                {
                    continue;
                }

                for (var i = 0; i < 3; i++)
                {
                    p[k] = pos[v + i];
                    nn[k] = nrm[v + i];
                    col[k] = mesh.Colors[v + i];
                    k++;
                }
            }

            subs[s] = new SubMesh(start, k - start);
        }

        return new Mesh(mesh.Name, p, nn, col, subs);

        static bool Inside(Vector3 v, Vector3 min, Vector3 max) => v.X >= min.X && v.Y >= min.Y && v.Z >= min.Z && v.X <= max.X && v.Y <= max.Y && v.Z <= max.Z;
    }

    // A box without the pairs of sides at most FAR_THIN across; its largest pair always stays. Returns
    // whether all six sides were built.
    private bool FarBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        // The sides across X measure Y by Z, and so on.
        var areaX = size.Y * size.Z;
        var areaY = size.X * size.Z;
        var areaZ = size.X * size.Y;
        var largest = MathF.Max(areaX, MathF.Max(areaY, areaZ));
        var b = Builder;
        var sides = 0;
        if (areaX == largest || MathF.Min(size.Y, size.Z) > FAR_THIN)
        {
            b.Quad(c[0], c[2], c[6], c[4], -Vector3.UnitX).Quad(c[1], c[3], c[7], c[5], Vector3.UnitX);
            sides++;
        }

        if (areaY == largest || MathF.Min(size.X, size.Z) > FAR_THIN)
        {
            b.Quad(c[0], c[1], c[5], c[4], -Vector3.UnitY).Quad(c[2], c[3], c[7], c[6], Vector3.UnitY);
            sides++;
        }

        if (areaZ == largest || MathF.Min(size.X, size.Y) > FAR_THIN)
        {
            b.Quad(c[0], c[1], c[3], c[2], -Vector3.UnitZ).Quad(c[4], c[5], c[7], c[6], Vector3.UnitZ);
            sides++;
        }

        return sides == 3;
    }

    // A flat regular polygon facing −Z: the rear face of a prism of the same sides.
    private void Disc(Vector3 center, float radius, int sides, float angleOffsetDegrees)
    {
        Span<Vector3> ring = stackalloc Vector3[sides];
        var offset = angleOffsetDegrees * MathF.PI / 180f;
        for (var i = 0; i < sides; i++)
        {
            var a = offset + i * 2f * MathF.PI / sides;
            ring[i] = center + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
        }

        Builder.Polygon(ring, -Vector3.UnitZ);
    }

    private void Section(HullSection s, float x, float y, Span<Vector3> points)
    {
        points[0] = new Vector3(x, y + s.Top, s.Z);
        points[1] = new Vector3(x + s.HalfWidth, y + s.Top * 0.3f, s.Z);
        points[2] = new Vector3(x + s.HalfWidth * 0.6f, y - s.Bottom, s.Z);
        points[3] = new Vector3(x - s.HalfWidth * 0.6f, y - s.Bottom, s.Z);
        points[4] = new Vector3(x - s.HalfWidth, y + s.Top * 0.3f, s.Z);
    }
}
