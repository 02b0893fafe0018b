using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Engine.Tests.Rendering;

public class DrawQueueTests
{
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

        Fill();
        queue.SortTransparent(Vector3.Zero);
        Fill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        queue.SortTransparent(Vector3.Zero);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var t = queue.Transparent.ToArray();
        Assert.Equal([glass, glass, overlay], t.Select(i => i.Material));
        Assert.Equal([20f, 5f, 50f], t.Select(i => i.World.M43));
    }
}
