using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Tests.Models;

/// <summary>
/// Opaque sub-meshes list what was built onto a part before the part itself, so that the depth test turns away
/// the covered part of the body before it is shaded; blended ones, drawn without depth, keep the built order.
/// </summary>
public sealed class ModelDrawOrderTests
{
    private const float LYING = 0.1f;

    // An up-facing face lying on another (a little above it, over it seen from above) must come before it. The
    // deck plates fill most of the screen in a run, with panels, seams and light strips lying on their top.
    [Theory]
    [InlineData("Deck Plate")]
    [InlineData("Narrow Deck Plate")]
    [InlineData("Side Rail")]
    public void FacesLyingOnOthersComeFirst(string name)
    {
        var model = AllModels.ByName[name]();
        var mesh = model.Mesh;
        var body = mesh.GetSubMesh(0);
        var up = new List<int>();
        for (var t = body.Start / 3; t < (body.Start + body.Count) / 3; t++)
        {
            if (Normal(mesh, t).Y > 0.99f)
            {
                up.Add(t);
            }
        }

        var pairs = 0;
        foreach (var upper in up)
        {
            var c = Centroid(mesh, upper);
            foreach (var lower in up)
            {
                if (mesh.Positions[3 * lower].Y is var y && y < c.Y - 1e-3f && y > c.Y - LYING && CoversXZ(mesh, lower, c))
                {
                    pairs++;
                    Assert.True(upper < lower, $"{name}: face {upper} at y {c.Y} lies over face {lower} but comes after it");
                }
            }
        }

        Assert.True(pairs > 0, $"{name} has no face lying on another");
    }

    [Fact]
    public void ABlendedModelKeepsTheOrderItWasBuiltIn()
    {
        // The gate frame fades out as the swarm passes, drawn without depth: its posts first, their trim over them.
        var mesh = GateModels.Frame().Mesh;
        var body = mesh.GetSubMesh(0);
        Assert.Equal(new Vector3(0.4f, 0f, 0.5f), Size(mesh, body.Start / 3, 12), new Tolerance());
    }

    private static Vector3 Normal(Mesh mesh, int t) => Vector3.Normalize(mesh.Normals[3 * t]);

    private static Vector3 Centroid(Mesh mesh, int t) => (mesh.Positions[3 * t] + mesh.Positions[3 * t + 1] + mesh.Positions[3 * t + 2]) / 3f;

    // The extent of a run of triangles (one box is twelve), the height left out since a box's faces span it.
    private static Vector3 Size(Mesh mesh, int first, int count)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var v = 3 * first; v < 3 * (first + count); v++)
        {
            min = Vector3.Min(min, mesh.Positions[v]);
            max = Vector3.Max(max, mesh.Positions[v]);
        }

        var size = max - min;
        return new Vector3(size.X, 0f, size.Z);
    }

    private static bool CoversXZ(Mesh mesh, int t, Vector3 p)
    {
        var a = mesh.Positions[3 * t];
        var b = mesh.Positions[3 * t + 1];
        var c = mesh.Positions[3 * t + 2];
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        return (d1 > 1e-6f && d2 > 1e-6f && d3 > 1e-6f) || (d1 < -1e-6f && d2 < -1e-6f && d3 < -1e-6f);

        static float Side(Vector3 p, Vector3 a, Vector3 b) => ((b.X - a.X) * (p.Z - a.Z)) - ((b.Z - a.Z) * (p.X - a.X));
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
