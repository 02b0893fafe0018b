using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Engine.Tests.Rendering;

public class DrawQueueTests
{
    // Bytes the sort allocates once the queue has sorted a frame like it before (its storage grown).
    private static long AllocatedBySecondSort(Action fill, Action sort)
    {
        fill();
        sort();
        fill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        sort();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void TransparentItemsSortByOrderThenFarToNearWithoutAllocating()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Box");
        var glass = new Material(new Shader("Tests/Plain", "", ""), "Glass") { BlendMode = EBlendMode.Alpha };
        var overlay = new Material(glass.Shader, "Overlay") { BlendMode = EBlendMode.Alpha, RenderOrder = 1 };
        var queue = new DrawQueue();
        void Fill()
        {
            queue.Clear();
            queue.Submit(mesh, 0, overlay, Matrix4x4.CreateTranslation(0f, 0f, 50f));
            queue.Submit(mesh, 0, glass, Matrix4x4.CreateTranslation(0f, 0f, 5f));
            queue.Submit(mesh, 0, glass, Matrix4x4.CreateTranslation(0f, 0f, 20f));
        }

        Assert.Equal(0, AllocatedBySecondSort(Fill, () => queue.SortTransparent(Vector3.Zero)));
        var t = queue.Transparent.ToArray();
        Assert.Equal([glass, glass, overlay], t.Select(i => i.Material));
        Assert.Equal([20f, 5f, 50f], t.Select(i => i.World.M43));
    }

    /// <summary>
    /// A batch counts from its nearest copy: the fleet's batch with one ship right at the camera goes
    /// before a building halfway, however far its other ships are; the sort allocates nothing.
    /// </summary>
    [Fact]
    public void OpaqueBatchesSortNearToFarByTheirNearestCopyWithoutAllocating()
    {
        var mesh = new MeshBuilder().Box(new Vector3(5f, 0f, 0f), Vector3.One).Build("OffCentre");
        var shader = new Shader("Tests/Plain", "", "");
        var deck = new Material(shader, "Deck");
        var building = new Material(shader, "Building");
        var ships = new Material(shader, "Ships");
        var queue = new DrawQueue();
        void Fill()
        {
            queue.Clear();
            queue.Submit(mesh, 0, deck, Matrix4x4.CreateTranslation(0f, 0f, 40f));
            queue.Submit(mesh, 0, building, Matrix4x4.CreateTranslation(0f, 0f, 20f));
            queue.Submit(mesh, 0, ships, Matrix4x4.CreateTranslation(0f, 0f, 90f));
            queue.Submit(mesh, 0, ships, Matrix4x4.CreateTranslation(-5f, 0f, 2f));
        }

        Assert.Equal(0, AllocatedBySecondSort(Fill, () => queue.SortOpaque(Vector3.Zero)));
        Assert.Equal([ships, building, deck], queue.Batches.Select(b => b.Material));
        // The bounds' centre sits 5 units off the origin of the mesh, and counts where the copy puts it.
        Assert.Equal(4f, queue.Batches[0].Distance);
    }
}
