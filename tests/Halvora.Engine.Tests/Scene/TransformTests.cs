/*
 * Checks the pose arithmetic and the parenting rules of Transform: composing and inverting poses,
 * keeping either the world or the local pose on a parent change, and refusing cycles. Poses are
 * set through one property and read through another, so that conversion between local and world
 * space is exercised, and positions are compared through Near. The remaining tests follow the
 * effects of parenting on the active state and on path lookup in SceneGraph.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that exact equality would
    /// reject. A NaN position fails as well, because the comparison with eps is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPoseComposesParentTranslationRotationAndScale()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // parent's forward is +X after a 90° yaw; scale 2 doubles the offset
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The same point is sent through the matrix path in both directions: (0, 0, 1) scaled to
        // (0, 0, 2), turned to (2, 0, 0), moved to (12, 0, 0), and back.
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions are only rotated: neither the scale of 2 nor the offset of 10 affects the
        // result, which keeps length 1.
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void ReparentingKeepsWorldPoseOrLocalPoseAsAsked()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0, 3, 0);
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);

        // Keeping the world pose is the default, so the local position absorbs the parent's
        // offset: 1 - 5 = -4 on X.
        o.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 1), o.Transform.Position);
        Near(new Vector3(-4, 1, 1), o.Transform.LocalPosition);

        // Here the local position stays and the world position moves with the new parent: (-4, 1,
        // 1) + (0, 3, 0) = (-4, 4, 1).
        o.Transform.SetParent(b.Transform, keepWorldPose: false);
        Near(new Vector3(-4, 1, 1), o.Transform.LocalPosition);
        Near(new Vector3(-4, 4, 1), o.Transform.Position);

        // Detaching keeps the world pose too and makes the object a root again.
        o.Transform.SetParent(null);
        Near(new Vector3(-4, 4, 1), o.Transform.Position);
        Assert.Contains(o, SceneGraph.Roots);
    }

    [Fact]
    public void MovingAParentUpdatesChildrenAndTheirVersion()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Reads the world position before the move, so that a value remembered from this read and
        // not refreshed would fail the last check.
        _ = c.Transform.Position;
        int v = c.Transform.Version;
        p.Transform.Position = new Vector3(0, 0, 7);
        // Only a change of the version is required, not a particular step.
        Assert.NotEqual(v, c.Transform.Version);
        Near(new Vector3(0, 1, 7), c.Transform.Position);
    }

    /// <summary>
    /// Accepting the call would make a and b each other's parent. The refusal must also leave the
    /// existing link from b to a untouched.
    /// </summary>
    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    [Fact]
    public void SettingWorldRotationUnderRotatedParentGivesThatWorldRotation()
    {
        var p = new SceneObject("p");
        p.Transform.Rotation = Rotation.Euler(30, 45, 10);
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        var want = Rotation.Euler(0, 180, 0);
        // The setter has to work out a local rotation that cancels the parent's. The result is
        // judged by the remaining angle, which leaves room for rounding.
        c.Transform.Rotation = want;
        Assert.True(Rotation.Angle(want, c.Transform.Rotation) < 0.05f);
    }

    /// <summary>
    /// The object's own switch is never touched; its state in the hierarchy follows the parent
    /// alone, and detaching restores it.
    /// </summary>
    [Fact]
    public void ReparentingUnderInactiveParentDeactivatesInHierarchy()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
    }

    [Fact]
    public void FindByPathWalksNamedChildren()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A");
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        Assert.Same(b, SceneGraph.Find("Root/A/B"));
        Assert.Same(root, SceneGraph.Find("Root"));
        // B exists, but as a grandchild: each path segment must name a direct child of the one
        // before.
        Assert.Null(SceneGraph.Find("Root/B"));
    }
}
