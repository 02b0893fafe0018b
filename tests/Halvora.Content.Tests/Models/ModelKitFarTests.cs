using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Tests.Models;

/// <summary>A low-detail kit leaves out the faces that lie inside a solid box of the body, and only those.</summary>
public sealed class ModelKitFarTests
{
    private static readonly Material[] _materials = [ModelMaterials.StationMetal, ModelMaterials.Accent(EAccent.Cyan)];

    [Theory]
    // A box inside another: all of it goes; the outer box stays whole.
    [InlineData("inside", 12, 0)]
    // A box standing on another: its bottom goes (the top it stands on stays, larger than the foot).
    [InlineData("standing", 12, 10)]
    // A box against another's side: the face touching it goes.
    [InlineData("flush", 12, 10)]
    // A box half sunk into another: only the faces wholly inside it go (its bottom).
    [InlineData("sunk", 12, 10)]
    // Beside, apart from the other: nothing goes.
    [InlineData("apart", 12, 12)]
    // Inside a light (sub-mesh 1): lights are no solids, nothing goes.
    [InlineData("inside light", 12, 12)]
    // Inside a turned box: only boxes that stay axis-aligned hide what is in them.
    [InlineData("inside turned", 12, 12)]
    public void FacesInsideASolidBoxAreLeftOut(string placement, int outerTriangles, int innerTriangles)
    {
        var kit = new ModelKit(Vector4.One, null, lowDetail: true);
        var outer = new Vector3(2f, 1f, 2f);
        if (placement == "inside turned")
        {
            kit.Builder.Push(Matrix4x4.CreateRotationY(0.5f));
        }

        if (placement == "inside light")
        {
            kit.Light().Box(Vector3.Zero, outer);
        }
        else
        {
            kit.Paint(Vector4.One).Box(Vector3.Zero, outer);
        }

        if (placement == "inside turned")
        {
            kit.Builder.Pop();
        }

        var small = new Vector3(0.4f);
        var center = placement switch
        {
            "standing" => new Vector3(0.3f, 0.7f, 0f),
            "flush" => new Vector3(1.2f, 0f, 0.2f),
            "sunk" => new Vector3(0f, 0.6f, 0f),
            "apart" => new Vector3(1.5f, 0f, 0f),
            _ => new Vector3(0.2f, 0.1f, -0.3f),
        };
        kit.Paint(Vector4.One).Box(center, small);
        var mesh = kit.Build("fixture", _materials).Mesh;

        // The outer box's faces are far larger than the small one: a face with all corners on the small box is its own.
        var innerKept = CountOnBox(mesh, center, small);
        Assert.Equal((outerTriangles, innerTriangles), (mesh.TriangleCount - innerKept, innerKept));
    }

    [Fact]
    public void AFullKitKeepsEveryFace()
    {
        var kit = new ModelKit(Vector4.One, null);
        kit.Paint(Vector4.One).Box(Vector3.Zero, new Vector3(2f)).Box(Vector3.Zero, new Vector3(1f));
        Assert.Equal(24, kit.Build("fixture", _materials).Mesh.TriangleCount);
    }

    [Fact]
    public void AFarEngineKeepsItsOutlineAndItsDarkMouthWithFewerFaces()
    {
        var housing = new Vector4(0.5f, 0.5f, 0.5f, 1f);
        var bell = new Vector4(0.1f, 0.1f, 0.1f, 1f);
        Mesh Engine(bool far)
        {
            var kit = new ModelKit(Vector4.One, null, lowDetail: far);
            kit.Engine(new Vector3(0.3f, 0.1f, -1f), 0.12f, 0.4f, housing, bell);
            return kit.Build("engine", _materials).Mesh;
        }

        var near = Engine(false);
        var farMesh = Engine(true);
        var nearBody = near.GetSubMesh(ModelKit.BODY);
        var farBody = farMesh.GetSubMesh(ModelKit.BODY);
        Assert.True(farBody.Count < nearBody.Count / 2, $"far body {farBody.Count / 3} triangles, near {nearBody.Count / 3}");
        Assert.Equal(Bounds(near, nearBody), Bounds(farMesh, farBody));
        // Seen from behind, where the swarm's camera is: the mouth is the bell's colour over the same area.
        Assert.Equal(Facing(near, nearBody, bell), Facing(farMesh, farBody, bell), 4);
        Assert.Equal(0f, Facing(farMesh, farBody, housing), 4);

        static (Vector3, Vector3) Bounds(Mesh mesh, SubMesh range)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var v = range.Start; v < range.Start + range.Count; v++)
            {
                min = Vector3.Min(min, mesh.Positions[v]);
                max = Vector3.Max(max, mesh.Positions[v]);
            }

            return (Round(min), Round(max));
        }

        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

        // Area of the faces of that colour facing straight back (−Z).
        static float Facing(Mesh mesh, SubMesh range, Vector4 color)
        {
            var area = 0f;
            for (var v = range.Start; v < range.Start + range.Count; v += 3)
            {
                if (Vector3.Normalize(mesh.Normals[v]).Z < -0.999f && Vector4.Distance(mesh.Colors[v], color) < 1e-3f)
                {
                    area += Vector3.Cross(mesh.Positions[v + 1] - mesh.Positions[v], mesh.Positions[v + 2] - mesh.Positions[v]).Length() * 0.5f;
                }
            }

            return area;
        }
    }

    // Triangles whose corners all lie on or in the box.
    private static int CountOnBox(Mesh mesh, Vector3 center, Vector3 size)
    {
        var n = 0;
        for (var v = 0; v < mesh.VertexCount; v += 3)
        {
            if (On(mesh.Positions[v]) && On(mesh.Positions[v + 1]) && On(mesh.Positions[v + 2]))
            {
                n++;
            }
        }

        return n;

        bool On(Vector3 p) => Vector3.Abs(p - center) is var d && d.X <= size.X * 0.5f + 1e-4f && d.Y <= size.Y * 0.5f + 1e-4f && d.Z <= size.Z * 0.5f + 1e-4f;
    }
}
