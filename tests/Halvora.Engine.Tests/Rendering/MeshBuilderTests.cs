using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.2f, 0.6f)]
    public void FrustumFacesOutwardWhicheverEndIsAnApex(float back, float front)
    {
        var mesh = new MeshBuilder().Frustum(new Vector3(1f, 2f, 3f), back, front, 1f, 6).Build("Frustum");

        // Hexagonal frustum volume: h/3 (A0 + A1 + sqrt(A0 A1)), A = 3√3/2 r².
        var k = 3f * MathF.Sqrt(3f) / 2f;
        var a0 = k * back * back;
        var a1 = k * front * front;
        var expected = (a0 + a1 + MathF.Sqrt(a0 * a1)) / 3f;
        Assert.Equal(expected, OutwardVolume(mesh), 4);
        for (var v = 0; v < mesh.VertexCount; v += 3)
        {
            // Every face's normal points away from the axis (or along it for the caps).
            var c = (mesh.Positions[v] + mesh.Positions[v + 1] + mesh.Positions[v + 2]) / 3f - new Vector3(1f, 2f, 3f);
            Assert.True(Vector3.Dot(mesh.Normals[v], c) > 0f, $"face {v / 3} faces inwards");
        }
    }

    [Theory]
    // Which sub-meshes list their triangles newest first.
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void NewestFirstTurnsTheChosenSubMeshesWholeTrianglesAtATime(bool first, bool second)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < 2; s++)
        {
            b.SubMesh(s);
            for (var i = 0; i < 3; i++)
            {
                // Triangle i of sub-mesh s at x = 10 s + i.
                var x = 10f * s + i;
                b.Triangle(new Vector3(x, 0f, 0f), new Vector3(x, 1f, 0f), new Vector3(x, 0f, 1f), Vector3.UnitX);
            }
        }

        var plain = b.Build("plain");
        var mesh = b.Build("ordered", s => s == 0 ? first : second);
        for (var s = 0; s < 2; s++)
        {
            Assert.Equal(plain.GetSubMesh(s), mesh.GetSubMesh(s));
            var range = mesh.GetSubMesh(s);
            var reversed = s == 0 ? first : second;
            for (var t = 0; t < 3; t++)
            {
                var source = range.Start + 3 * (reversed ? 2 - t : t);
                for (var k = 0; k < 3; k++)
                {
                    // Corners keep their order within the triangle, so its winding (and which side faces out).
                    Assert.Equal(plain.Positions[source + k], mesh.Positions[range.Start + 3 * t + k]);
                    Assert.Equal(plain.Normals[source + k], mesh.Normals[range.Start + 3 * t + k]);
                }
            }
        }
    }

    // Faces wind so that (b − a) × (c − a) points inwards; the outward volume sums a · (c × b) / 6.
    private static float OutwardVolume(Mesh mesh)
    {
        var sum = 0f;
        for (var v = 0; v < mesh.VertexCount; v += 3)
        {
            sum += Vector3.Dot(mesh.Positions[v], Vector3.Cross(mesh.Positions[v + 2], mesh.Positions[v + 1])) / 6f;
        }

        return sum;
    }
}
