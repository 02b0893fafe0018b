using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// Placing merged copies on the processor: which triangles a copy keeps when faces turned away from the
/// pass's viewer are left out, and how copies are cut into runs the driver takes whole. Which faces the
/// picture shows is checked against the GPU's own culling in <see cref="MergedDrawingTests"/>.
/// </summary>
public sealed class MergedGeometryTests
{
    // A unit box from the mesh builder (its winding), each triangle's corners its own.
    private static readonly (GpuMesh.Corner[] Corners, ushort[] Order) _box = Box();

    [Theory]
    [InlineData("in front, inside the box's slab", 0f, 0f, -5f, 1f, false, false, 2)]
    [InlineData("off a corner", 3f, 3f, -3f, 1f, false, false, 6)]
    [InlineData("off a corner, the copy mirrored", 3f, 3f, -3f, 1f, true, false, 6)]
    [InlineData("orthographic from the front: the sides edge-on stay", 0f, 0f, -1f, 0f, false, false, 10)]
    [InlineData("not culled", 3f, 3f, -3f, 1f, false, true, 12)]
    public void ACopyKeepsTheTrianglesTurnedTowardsTheViewer(string view, float x, float y, float z, float w, bool mirrored, bool doubleSided, int kept)
    {
        var geometry = new MergedGeometry(new StreamFrames()) { Viewer = new Vector4(x, y, z, w) };
        geometry.Clear();
        var world = mirrored ? Matrix4x4.CreateScale(-1f, 1f, 1f) : Matrix4x4.Identity;
        geometry.Append(_box.Corners, _box.Order, new ReadOnlySpan<Matrix4x4>(in world), cullBackFaces: !doubleSided);

        Assert.True(kept * 3 == geometry.IndexCount, $"{view}: {geometry.IndexCount / 3} triangles kept");
        // Each triangle has corners of its own here: those of the faces left out go with them.
        Assert.Equal(kept * 3, geometry.VertexCount);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 4)] // the front face's four corners
    [InlineData(3f, 3f, -3f, 7)] // three faces: all corners but the one turned away
    public void CornersSharedByKeptFacesStayOnceAndTheirIndicesFollowThem(float x, float y, float z, int corners)
    {
        // The box's 8 corners shared by its 12 triangles, as the renderer's meshes share them.
        var distinct = _box.Corners.Select(c => c.Position).Distinct().ToList();
        var shared = distinct.Select(p => new GpuMesh.Corner(p, 0xFFFFFFFFu)).ToArray();
        var order = _box.Corners.Select(c => (ushort)distinct.IndexOf(c.Position)).ToArray();
        var geometry = new MergedGeometry(new StreamFrames()) { Viewer = new Vector4(x, y, z, 1f) };
        geometry.Clear();
        var world = Matrix4x4.CreateTranslation(0f, 0f, 0.25f);
        geometry.Append(shared, order, new ReadOnlySpan<Matrix4x4>(in world), cullBackFaces: true);
        geometry.Split();

        Assert.Equal(corners, geometry.VertexCount);
        var used = geometry.Indices.ToArray().Distinct().Order().Select(i => (int)i);
        Assert.Equal(Enumerable.Range(0, corners), used);
    }

    [Theory]
    [InlineData(false, 300 * 36, 3)] // 113 boxes of 36 indices a run
    [InlineData(true, 300 * 18, 2)] // 227 boxes of the 18 indices seen from a corner a run
    public void RunsHoldWholeCopiesUpToTheIndicesTheDriverTakesWhole(bool cull, int indices, int runs)
    {
        var geometry = new MergedGeometry(new StreamFrames()) { Viewer = new Vector4(3f, 3f, -3f, 1f) };
        geometry.Clear();
        var worlds = Enumerable.Repeat(Matrix4x4.Identity, 300).ToArray();
        geometry.Append(_box.Corners, _box.Order, worlds, cull);
        geometry.Split();

        Assert.Equal(indices, geometry.IndexCount);
        Assert.Equal(runs, geometry.RunCount);
        for (var r = 0; r < runs; r++)
        {
            // Whole boxes, each index inside its run's vertices: what the draw's range tells the driver.
            var run = geometry.RunAt(r);
            Assert.True(run.IndexCount <= MergedGeometry.MAX_RUN_INDICES && run.IndexCount % (indices / 300) == 0, $"run {r}: {run.IndexCount} indices");
            Assert.Equal(run.IndexCount, run.VertexCount);
            var outside = geometry.Indices.Slice(run.IndexStart, run.IndexCount).ToArray().Count(i => i >= run.VertexCount);
            Assert.True(outside == 0, $"run {r}: {outside} indices past its {run.VertexCount} vertices");
        }
    }

    private static (GpuMesh.Corner[], ushort[]) Box()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Test Box");
        var corners = mesh.Positions.ToArray().Select(p => new GpuMesh.Corner(p, 0xFFFFFFFFu)).ToArray();
        var order = Enumerable.Range(0, corners.Length).Select(i => (ushort)i).ToArray();
        return (corners, order);
    }
}
