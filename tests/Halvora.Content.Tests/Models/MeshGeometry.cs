using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Tests.Models;

/// <summary>
/// Geometry checks on built meshes. Faces wind so that (b − a) × (c − a) points inwards (the engine's
/// left-handed convention), so a part's outward volume is the sum of a · (c × b) / 6 over its faces.
/// </summary>
public static class MeshGeometry
{
    public static float TriangleArea(Mesh mesh, int t)
    {
        var p = mesh.Positions;
        return Vector3.Cross(p[t * 3 + 1] - p[t * 3], p[t * 3 + 2] - p[t * 3]).Length() * 0.5f;
    }

    /// <summary>Edges (as directed vertex-position pairs) used by one face without the opposite face using them back.</summary>
    public static int UnmatchedEdges(Mesh mesh)
    {
        var count = new Dictionary<(Key, Key), int>();
        var p = mesh.Positions;
        for (var v = 0; v < p.Length; v += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = Key.Of(p[v + e]);
                var b = Key.Of(p[v + (e + 1) % 3]);
                if (count.TryGetValue((b, a), out var back) && back > 0)
                {
                    count[(b, a)] = back - 1;
                }
                else
                {
                    count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
                }
            }
        }

        return count.Values.Sum();
    }

    /// <summary>The outward volume of each group of faces connected through shared vertex positions.</summary>
    public static List<float> PartVolumes(Mesh mesh)
    {
        var p = mesh.Positions;
        var parent = new Dictionary<Key, Key>();
        Key Find(Key k)
        {
            while (!parent[k].Equals(k))
            {
                k = parent[k] = parent[parent[k]];
            }

            return k;
        }

        for (var v = 0; v < p.Length; v++)
        {
            parent.TryAdd(Key.Of(p[v]), Key.Of(p[v]));
        }

        for (var v = 0; v < p.Length; v += 3)
        {
            var a = Find(Key.Of(p[v]));
            parent[Find(Key.Of(p[v + 1]))] = a;
            parent[Find(Key.Of(p[v + 2]))] = a;
        }

        var volumes = new Dictionary<Key, double>();
        for (var v = 0; v < p.Length; v += 3)
        {
            var root = Find(Key.Of(p[v]));
            var a = p[v];
            var b = p[v + 1];
            var c = p[v + 2];
            volumes[root] = volumes.GetValueOrDefault(root) + Vector3.Dot(a, Vector3.Cross(c, b)) / 6.0;
        }

        return volumes.Values.Select(x => (float)x).ToList();
    }

    public static float Volume(Mesh mesh) => PartVolumes(mesh).Sum();

    public readonly record struct Key(long X, long Y, long Z)
    {
        public static Key Of(Vector3 v) => new((long)Math.Round(v.X * 1e5), (long)Math.Round(v.Y * 1e5), (long)Math.Round(v.Z * 1e5));
    }
}
