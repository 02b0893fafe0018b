/*
 * Checks the rules that the meshes of all models in AllModels must keep, whatever they depict:
 * closed parts, outward faces, usable normals, filled material slots and hardpoints within the
 * bounds. The first test proves on plain boxes that MeshGeometry measures volume with the right
 * sign. The theories after it rely on that; each takes a name, builds the model through
 * AllModels.ByName and walks its mesh.
 */
using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Tests.Models;

public class ModelGeometryTests
{
    [Fact]
    public void VolumeOfABuilderBoxIsPositiveAndExact()
    {
        // Anchors the sign convention the other checks rely on; a mirrored box must agree.
        var box = new MeshBuilder().Box(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, 4f)).Build("Box");
        // A negative scale on one axis turns the winding round, so the volume stays positive only
        // if the builder turns it back.
        var mirrored = new MeshBuilder().Push(Matrix4x4.CreateScale(-1f, 1f, 1f)).Box(Vector3.Zero, new Vector3(2f, 3f, 4f)).Build("Mirrored");
        // Swapping the second and third corner of each triangle turns the box inside out. The size
        // is 2 × 3 × 4, so the volume must go from 24 to −24.
        var inverted = new Mesh("Inverted", box.Positions.ToArray().Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] }).ToArray(), box.Normals.ToArray(), box.Colors.ToArray(), new[] { new SubMesh(0, box.VertexCount) });

        Assert.Equal(24f, MeshGeometry.Volume(box), 3);
        Assert.Equal(24f, MeshGeometry.Volume(mirrored), 3);
        Assert.Equal(-24f, MeshGeometry.Volume(inverted), 3);
        Assert.Equal(0, MeshGeometry.UnmatchedEdges(box));
    }

    [Theory]
    [MemberData(nameof(AllModels.Names), MemberType = typeof(AllModels))]
    public void ModelBuildsWithOneNonEmptyMaterialSlotPerSubMesh(string name)
    {
        var model = AllModels.ByName[name]();

        // Twelve triangles make one box, the least a model may consist of.
        Assert.True(model.Mesh.TriangleCount >= 12, $"{name}: {model.Mesh.TriangleCount} triangles");
        Assert.Equal(model.Mesh.SubMeshCount, model.Materials.Count);
        for (var s = 0; s < model.Mesh.SubMeshCount; s++)
        {
            Assert.True(model.Mesh.GetSubMesh(s).Count > 0, $"{name}: sub-mesh {s} is empty");
            Assert.NotNull(model.Materials[s]);
        }

        // A NaN or infinite corner would spoil the bounds and make later comparisons meaningless.
        Assert.All(model.Mesh.Positions.ToArray(), p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.True(model.Size.X > 0f && model.Size.Y > 0f && model.Size.Z > 0f, $"{name}: size {model.Size}");
    }

    [Theory]
    [MemberData(nameof(AllModels.Names), MemberType = typeof(AllModels))]
    public void EveryPartIsClosedAndFacesOutwards(string name)
    {
        var mesh = AllModels.ByName[name]().Mesh;

        Assert.Equal(0, MeshGeometry.UnmatchedEdges(mesh));
        // Parts are judged one by one, since a sum would hide a small part turned inside out: 24
        // and −1 still add up to 23.
        var parts = MeshGeometry.PartVolumes(mesh);
        Assert.All(parts, v => Assert.True(v > 0f, $"{name}: a part has volume {v}"));
    }

    [Theory]
    [MemberData(nameof(AllModels.Names), MemberType = typeof(AllModels))]
    public void EveryTriangleWindsTheWayItsNormalPoints(string name)
    {
        // The renderer lights a face by the normal its winding gives on screen (clockwise seen from
        // outside, the space being left-handed), not the stored one:
        // they must agree, or the face is lit from behind.
        var mesh = AllModels.ByName[name]().Mesh;

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[t * 3];
            // The second and third corner are crossed in reverse order, so the result points
            // outwards. A dot product above 0.99 allows about 8 degrees between the two
            // directions.
            var wound = Vector3.Cross(mesh.Positions[t * 3 + 2] - a, mesh.Positions[t * 3 + 1] - a);
            Assert.True(Vector3.Dot(Vector3.Normalize(wound), mesh.Normals[t * 3]) > 0.99f, $"{name}: triangle {t} winds against its normal");
        }
    }

    [Theory]
    [MemberData(nameof(AllModels.Names), MemberType = typeof(AllModels))]
    public void NoTriangleIsDegenerate(string name)
    {
        var mesh = AllModels.ByName[name]().Mesh;

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var area = MeshGeometry.TriangleArea(mesh, t);
            Assert.True(area > 1e-7f, $"{name}: triangle {t} has area {area}");
            var n = mesh.Normals[t * 3];
            Assert.Equal(1f, n.Length(), 3);
        }
    }

    [Theory]
    [MemberData(nameof(AllModels.Names), MemberType = typeof(AllModels))]
    public void BoundsHoldEveryHardpoint(string name)
    {
        var model = AllModels.ByName[name]();
        var slack = new Vector3(0.02f);

        foreach (var h in model.Engines.Concat(model.Muzzles))
        {
            Assert.True(h.Radius > 0f);
            // Min works per axis and gives back the bound only if the position is nowhere below
            // it. With a bound of −1 and the slack of 0.02, −1.01 passes and −1.03 fails.
            Assert.True(Vector3.Min(h.Position, model.BoundsMin - slack) == model.BoundsMin - slack, $"{name}: {h.Position} below {model.BoundsMin}");
            Assert.True(Vector3.Max(h.Position, model.BoundsMax + slack) == model.BoundsMax + slack, $"{name}: {h.Position} above {model.BoundsMax}");
        }
    }
}
