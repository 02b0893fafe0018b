/*
 * Checks when components receive their lifecycle hooks and in what order, mainly through
 * HookRecorder, which writes "label.Hook" entries to one static journal. A typical test arranges
 * objects, calls Take to drop the setup entries, acts, and compares the next Take with the
 * expected list. AddComponent, SetActive and Enabled can run Create, Enable and Disable during the
 * call itself, while Start, Step, Update and Late need a host step. The last tests cover component
 * queries and the layer range without the journal.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// The expected lists hold exactly one Step entry per frame, so the frame time must keep giving
    /// one physics step for each host step.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    /// <summary>
    /// The journal is static and outlives each test instance, so entries left by an earlier test
    /// would otherwise appear in this one.
    /// </summary>
    public LifecycleTests() => HookRecorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the entries since the last call and empties the journal. The list is copied first,
    /// because clearing the shared list would also empty a result that was merely a reference to
    /// it.
    /// </summary>
    private static List<string> Take()
    {
        var l = new List<string>(HookRecorder.Journal);
        HookRecorder.Journal.Clear();
        return l;
    }

    [Fact]
    public void FirstFrameRunsCreateEnableStartStepUpdateLateInOrder()
    {
        var o = new SceneObject("a");
        HookRecorder.On(o, "a");
        Assert.Equal(["a.Create", "a.Enable"], Take());
        _host.Step();
        Assert.Equal(["a.Start", "a.Step", "a.Update", "a.Late"], Take());
        _host.Step();
        // The second frame has no Start: that hook runs once, ahead of the component's first step.
        Assert.Equal(["a.Step", "a.Update", "a.Late"], Take());
    }

    [Fact]
    public void ActivationRunsParentBeforeChildrenAndComponentsInListOrder()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child");
        // The child must hang under the inactive root before it gets its recorder; on an active
        // object the hooks would run inside AddComponent, while the label is still "?".
        child.Transform.SetParent(root.Transform);
        var r1 = root.AddComponent<HookRecorder>();
        r1.label = "root1";
        var r2 = root.AddComponent<HookRecorder>();
        r2.label = "root2";
        var c1 = child.AddComponent<HookRecorder>();
        c1.label = "child";
        Assert.Empty(Take());

        root.SetActive(true);
        Assert.Equal(["root1.Create", "root1.Enable", "root2.Create", "root2.Enable", "child.Create", "child.Enable"], Take());
    }

    /// <summary>
    /// Enable and Disable repeat with each switch, but Create does not. Start waits for the first
    /// frame, so switching off and on before it still gives a single Start.
    /// </summary>
    [Fact]
    public void CreationRunsOnceAcrossDeactivationAndReactivation()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<HookRecorder>();
        r.label = "o";
        Assert.Empty(Take());
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        _host.Step();
        Assert.Equal(["o.Create", "o.Enable", "o.Disable", "o.Enable", "o.Start", "o.Step", "o.Update", "o.Late"], Take());
    }

    [Fact]
    public void ChildOfInactiveParentIsInactiveInHierarchyUntilParentActivates()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        HookRecorder.On(child, "c");
        Take();
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["c.Disable"], Take());
        _host.Step();
        Assert.Empty(Take());
        // With both switches off, activating the parent alone must run nothing; the child's hook
        // comes only once its own switch is on as well.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Take());
        child.SetActive(true);
        Assert.Equal(["c.Enable"], Take());
    }

    /// <summary>
    /// Activation creates a disabled component but holds back Enable and Start. Once it is enabled,
    /// Enable runs at once and Start comes with the next frame.
    /// </summary>
    [Fact]
    public void DisabledComponentGetsNoFrameHooksButIsCreated()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<HookRecorder>();
        r.label = "o";
        r.Enabled = false;
        o.SetActive(true);
        _host.Step();
        Assert.Equal(["o.Create"], Take());
        r.Enabled = true;
        _host.Step();
        Assert.Equal(["o.Enable", "o.Start", "o.Step", "o.Update", "o.Late"], Take());
        r.Enabled = false;
        Assert.Equal(["o.Disable"], Take());
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyAtEndOfFrameKeepsObjectUntilThenAndRunsDisableAndDestroy()
    {
        var parent = new SceneObject("p");
        HookRecorder.On(parent, "p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        HookRecorder.On(child, "c");
        // Uses up the first frame so that Start does not appear in the journal compared below.
        _host.Step();
        Take();
        parent.Destroy();
        Assert.True(parent.Exists);
        _host.Step();
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        // The doomed objects still take part in the whole frame. Only after Late does the subtree
        // go, parent before child, with all Disable hooks ahead of the Destroy hooks.
        Assert.Equal(["p.Step", "c.Step", "p.Update", "c.Update", "p.Late", "c.Late", "p.Disable", "c.Disable", "p.Destroy", "c.Destroy"], Take());
        _host.Step();
        Assert.Empty(Take());
        Assert.DoesNotContain(parent, SceneGraph.Roots);
    }

    /// <summary>
    /// Destroy is the counterpart of Create: a component whose object was never active had no
    /// Create, so it gets no Destroy either, though it stops existing.
    /// </summary>
    [Fact]
    public void DestroyImmediateOfNeverActivatedComponentRunsNoDestroyHook()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<HookRecorder>();
        r.label = "o";
        o.DestroyImmediate();
        Assert.Empty(Take());
        Assert.False(r.Exists);
    }

    [Fact]
    public void HooksMayDeactivateAndDestroyOtherObjectsSafely()
    {
        var victims = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var v = new SceneObject("v" + i);
            HookRecorder.On(v, "v" + i);
            victims.Add(v);
        }
        var killer = new SceneObject("k");
        // The targets are assigned after AddComponent, which is early enough because OnUpdate
        // first runs in the host step below.
        killer.AddComponent<Killer>().targets = victims;
        _host.Step();
        // The removals happen during this first frame, in which a victim may have been updated
        // already, so its entries are dropped and only the following frame is judged.
        Take();
        _host.Step();
        var journal = Take();
        Assert.DoesNotContain("v1.Update", journal);
        Assert.DoesNotContain("v2.Update", journal);
        Assert.False(victims[1].Exists);
        Assert.False(victims[2].ActiveSelf);
        Assert.Contains("v3.Update", journal);
    }

    private sealed class Killer : Component
    {
        public List<SceneObject> targets = [];

        protected override void OnUpdate()
        {
            // Makes the removal happen once: from the second frame on target 1 no longer exists
            // and the update does nothing.
            if (targets[1].Exists)
            {
                targets[1].DestroyImmediate();
                targets[2].SetActive(false);
            }
        }
    }

    /// <summary>
    /// The component list grows while activation is working on it. The added recorder must run its
    /// Create and Enable once, nested between the two hooks of the first, and must not be visited
    /// again afterwards.
    /// </summary>
    [Fact]
    public void ComponentAddedInCreationHookIsCreatedOnce()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<HookRecorder>();
        r.label = "first";
        r.onCreate = self =>
        {
            var added = self.SceneObject.AddComponent<HookRecorder>();
            added.label = "added";
        };
        o.SetActive(true);
        // the added recorder runs its hooks inside AddComponent, before its label is set
        var journal = Take();
        Assert.Equal(["first.Create", "?.Create", "?.Enable", "first.Enable"], journal);
    }

    /// <summary>
    /// The recorder switches its object off while the outer SetActive(true) is still running. That
    /// activation must notice and not go on to enable the child.
    /// </summary>
    [Fact]
    public void ObjectSwitchedOffInsideItsOwnEnableHookEndsInactive()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<HookRecorder>();
        r.label = "o";
        r.onEnable = self => self.SceneObject.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(o.Transform);
        HookRecorder.On(child, "c");
        Take();
        o.SetActive(true);
        Assert.False(o.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.DoesNotContain("c.Enable", Take());
    }

    [Fact]
    public void QuitHookRunsForCreatedComponents()
    {
        HookRecorder.On(new SceneObject("a"), "a");
        var dead = new SceneObject("b");
        HookRecorder.On(dead, "b");
        // Destroyed before quitting, so b must get no Quit. No frame has run either, which shows
        // that Quit depends on creation and not on Start.
        dead.DestroyImmediate();
        Take();
        _host.Quit();
        Assert.Equal(["a.Quit"], Take());
    }

    [Fact]
    public void ComponentQueriesHonourInactiveObjectsOnlyWhenAsked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // The deeper marker is added first on purpose of order: the query below still returns [ra,
        // rb], parent before child.
        var rb = b.AddComponent<Marker>();
        var ra = a.AddComponent<Marker>();
        a.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(ra, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal([ra, rb], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Same(rb, b.GetComponentInParent<Marker>(includeInactive: true));
        // Only a was switched off, but b lies below it and is therefore inactive too, so the
        // upward search skips even b's own marker.
        Assert.Null(b.GetComponentInParent<Marker>());
        a.SetActive(true);
        Assert.Same(rb, b.GetComponentInParent<Marker>());
        Assert.Same(ra, a.GetComponentInParent<IMarker>());
        Assert.Same(root.Transform, root.GetComponent<Transform>());
        Assert.Same(ra, a.GetOrAddComponent<Marker>());
        Assert.NotSame(ra, root.GetOrAddComponent<Marker>());
    }

    /// <summary>
    /// An empty interface that lets a query ask for a type that is not itself a component class.
    /// </summary>
    private interface IMarker
    {
    }

    private sealed class Marker : Component, IMarker
    {
    }

    /// <summary>
    /// Layers 0 to 31 are valid; 32 and -1 are the nearest values outside. A refused assignment
    /// must leave the earlier layer, 31, in place.
    /// </summary>
    [Fact]
    public void LayerOutsideZeroToThirtyOneIsRefused()
    {
        var o = new SceneObject("o") { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = -1);
        Assert.Equal(31, o.Layer);
    }
}
