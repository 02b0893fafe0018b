/*
 * Checks how pools hand out copies of a template and take them back, on an engine host that needs
 * no window. Most tests make a template with MakeTemplate, get instances from Pool.Take or from
 * the PrefabPool that Pool.GetPrefabPool returns, and give them back with Release. They then
 * compare identities, parked counts, folder children and the hook counters on Shot. xUnit builds
 * the class anew for each test and disposes it afterwards, so a test starts with its own host and
 * scene even though the registry is reached through static members.
 */
using System.Numerics;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Tests.core;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    /// <summary>A pooled thing that remembers its hooks and whether its marker was there at creation.</summary>
    private sealed class Shot : Component
    {
        public int creates;
        public int enables;
        public int disables;
        public bool hadMemberAtCreation;
        public bool routineEnded;

        /// <summary>
        /// The marker is looked up inside the hook because a later check from the test could not
        /// tell whether it was already there when creation ran.
        /// </summary>
        protected override void OnCreate()
        {
            creates++;
            hadMemberAtCreation = GetComponent<PoolMember>() != null;
        }

        protected override void OnEnable() => enables++;

        protected override void OnDisable() => disables++;

        /// <summary>
        /// The loop has no exit, so the finally block runs only when the iterator is disposed. That
        /// lets a test tell a routine that was really ended from one that is merely no longer
        /// stepped.
        /// </summary>
        public IEnumerator<Wait> Forever()
        {
            try
            {
                while (true)
                {
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                routineEnded = true;
            }
        }
    }

    /// <summary>
    /// No template carries this component, so a pool asked for it has nothing to give.
    /// </summary>
    private sealed class Other : Component
    {
    }

    private static Shot MakeTemplate(string name = "Shot") => SceneObject.CreateTemplate(name).AddComponent<Shot>();

    [Fact]
    public void TheRegistryAndFoldersAreNamedAfterTheirTemplates()
    {
        var template = MakeTemplate("Bolt");
        // The count asks for two copies up front, which shows below as two children of the folder
        // before anything was taken.
        var pool = Pool.GetPrefabPool(template, 2);
        Assert.NotNull(Pool.Instance);
        Assert.Equal("Pool", Pool.Instance!.Name);
        Assert.Null(Pool.Instance.Transform.Parent);
        Assert.Equal("Bolt (Shot)", pool.Folder.SceneObject.Name);
        Assert.Same(Pool.Instance.Transform, pool.Folder.Parent);
        Assert.Equal(2, pool.Folder.ChildCount);
    }

    [Fact]
    public void TakeHandsOutAnInactiveInstanceUnderTheFolderWhoseMarkerIsThereAtCreation()
    {
        var template = MakeTemplate();
        // No pool was requested first: Take makes it on demand, and the later GetPrefabPool call
        // finds that same pool.
        var shot = Pool.Take(template);
        var pool = Pool.GetPrefabPool(template);
        Assert.NotSame(template, shot);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Same(pool.Folder, shot.Transform.Parent);
        // Creation waits for the first activation, which leaves the taker time to set the instance
        // up before its hooks run.
        Assert.Equal(0, shot.creates);

        shot.SetActive(true);
        Assert.Equal(1, shot.creates);
        Assert.True(shot.hadMemberAtCreation);
        var member = shot.GetComponent<PoolMember>()!;
        Assert.Same(shot, member.Obj);
        Assert.Same(pool, member.MyPool);
    }

    [Fact]
    public void AReleasedInstanceIsTakenAgain()
    {
        var template = MakeTemplate();
        var shot = Pool.Take(template);
        shot.SetActive(true);
        shot.Release();
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(1, shot.disables);
        Assert.Same(shot, Pool.Take(template));
        // One child after two takes proves that the second take reused the parked instance instead
        // of adding a copy.
        Assert.Equal(1, Pool.GetPrefabPool(template).Folder.ChildCount);
    }

    [Fact]
    public void InstancesComeBackInReverseOrderOfRelease()
    {
        var template = MakeTemplate();
        var a = Pool.Take(template);
        var b = Pool.Take(template);
        var c = Pool.Take(template);
        // Parked instances behave as a stack. Released as a, c, b, they come back as b, c, a, so
        // the order follows the releases and not the order of creation.
        a.Release();
        c.Release();
        b.Release();
        Assert.Same(b, Pool.Take(template));
        Assert.Same(c, Pool.Take(template));
        Assert.Same(a, Pool.Take(template));
        Assert.NotSame(a, Pool.Take(template)); // empty again: a new one is made
    }

    [Fact]
    public void ReleaseMovesAnInstanceBackOnlyWhenItWasMovedAway()
    {
        var template = MakeTemplate();
        var pool = Pool.GetPrefabPool(template);
        var elsewhere = new SceneObject("Elsewhere").Transform;
        elsewhere.LocalScale = new Vector3(3f, 3f, 3f);
        var moved = Pool.Take(template);
        var stayed = Pool.Take(template);
        // This one is never moved or released. It stands behind stayed in the folder so that a
        // needless re-parent would show: the order would end as last, moved, stayed instead of
        // stayed, last, moved.
        var last = Pool.Take(template);
        // Keeping the local pose leaves the local scale at 1 while the world scale becomes 3. A
        // release that preserved the world pose would carry that 3 back into the folder.
        moved.Transform.SetParent(elsewhere, keepWorldPose: false);
        moved.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        stayed.Transform.LocalPosition = new Vector3(4f, 5f, 6f);
        moved.SetActive(true);
        stayed.SetActive(true);

        moved.Release();
        stayed.Release();

        Assert.Same(pool.Folder, moved.Transform.Parent);
        // Local values are kept, so the parent's scale does not stick to the instance.
        Assert.Equal(Vector3.One, moved.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), moved.Transform.LocalPosition);
        // The one that never left keeps its place among its siblings (a re-parent would put it last) and its pose.
        Assert.Equal([stayed.Transform, last.Transform, moved.Transform], Enumerable.Range(0, 3).Select(pool.Folder.GetChild));
        Assert.Equal(new Vector3(4f, 5f, 6f), stayed.Transform.LocalPosition);
    }

    [Fact]
    public void ReleaseStopsTheInstancesRoutines()
    {
        var shot = Pool.Take(MakeTemplate());
        shot.SetActive(true);
        shot.StartRoutine(shot.Forever());
        // The routine must have reached its yield before the release. Disposing an iterator that
        // never ran skips its finally block, and the flag would stay false.
        _host.Step(2);
        shot.Release();
        Assert.True(shot.routineEnded);
    }

    [Fact]
    public void ASecondRequestForAnExistingPoolMakesNoMoreInstances()
    {
        var template = MakeTemplate();
        var first = Pool.GetPrefabPool(template, 5);
        // The count is no top-up: asking for 5 again leaves 5 parked, not 10.
        var second = Pool.GetPrefabPool(template, 5);
        Assert.Same(first, second);
        Assert.Equal(5, first.Folder.ChildCount);
        Assert.Equal(5, first.ParkedCount);
        Assert.Equal(1, Pool.Instance!.Transform.ChildCount);
    }

    [Fact]
    public void TheTemplateEndsUpInactiveAndCopiesRunNoHooksUntilActivated()
    {
        var template = MakeTemplate();
        Assert.True(template.SceneObject.ActiveSelf);
        // Making the pool switches the template itself off, so the copies start inactive and their
        // creation hooks stay unrun.
        var pool = Pool.GetPrefabPool(template, 3);
        Assert.False(template.SceneObject.ActiveSelf);
        for (int i = 0; i < pool.Folder.ChildCount; i++)
        {
            var copy = pool.Folder.GetChild(i).SceneObject;
            Assert.False(copy.ActiveSelf);
            Assert.Equal(0, copy.GetComponent<Shot>()!.creates);
        }
    }

    [Fact]
    public void AnActiveTemplateInTheSceneIsSwitchedOff()
    {
        // Unlike one from MakeTemplate, this object is live in the scene and already enabled, so
        // switching it off must run its disable hook once.
        var template = new SceneObject("Live").AddComponent<Shot>();
        Pool.GetPrefabPool(template);
        Assert.False(template.SceneObject.ActiveSelf);
        Assert.Equal(1, template.disables);
    }

    [Fact]
    public void DestroyedParkedInstancesAreSkipped()
    {
        var template = MakeTemplate();
        var pool = Pool.GetPrefabPool(template, 3);
        var a = pool.Take<Shot>()!;
        var b = pool.Take<Shot>()!;
        var c = pool.Take<Shot>()!;
        a.Release();
        b.Release();
        c.Release();
        // c was released last and would be handed out first, with b next. With both destroyed, the
        // next take has to pass over two dead entries to reach a.
        c.SceneObject.DestroyImmediate();
        b.SceneObject.DestroyImmediate();
        Assert.Same(a, pool.Take<Shot>());
        // a is out of the pool at this point, so the following take finds nothing parked and has
        // to make a new instance.
        a.SceneObject.DestroyImmediate();
        var fresh = pool.Take<Shot>();
        Assert.NotNull(fresh);
        Assert.True(fresh!.Exists);
    }

    [Fact]
    public void TakingAsAnotherTypeGivesNothing()
    {
        var pool = Pool.GetPrefabPool(MakeTemplate());
        Assert.Null(pool.Take<Other>());
    }

    [Fact]
    public void DestroyImmediateRemovesOnlyParkedInstancesAndThePoolStaysUsable()
    {
        var template = MakeTemplate();
        var pool = Pool.GetPrefabPool(template, 2);
        var outside = pool.Take<Shot>()!;
        outside.SetActive(true);
        // The pool began with two copies and outside holds one, so this takes the other. Releasing
        // it leaves one parked and one in use when the pool is emptied.
        var parked = Pool.Take(template);
        parked.Release();

        pool.DestroyImmediate();
        Assert.False(parked.Exists);
        Assert.True(outside.Exists);
        Assert.Equal(0, pool.ParkedCount);

        // An instance that was out during the clean-up can still come home, because the pool and
        // its folder outlive their parked contents.
        outside.Release();
        Assert.Same(outside, pool.Take<Shot>());
        Assert.Same(pool, Pool.GetPrefabPool(template));
    }

    [Fact]
    public void ReleasingTwiceDoesNotHandTheSameInstanceToTwoTakers()
    {
        var template = MakeTemplate();
        var shot = Pool.Take(template);
        shot.SetActive(true);
        shot.Release();
        // The second call must change nothing. If it parked the instance again, the two takes
        // below would both return shot.
        shot.Release();
        Assert.Equal(1, Pool.GetPrefabPool(template).ParkedCount);
        Assert.NotSame(Pool.Take(template), Pool.Take(template));
    }

    [Fact]
    public void ReleasingSomethingThatDidNotComeFromAPoolLeavesItAlone()
    {
        var stray = new SceneObject("Stray").AddComponent<Shot>();
        var warnings = new List<string>();
        // The event is static, so the handler is removed in the finally block even when the
        // release throws; otherwise it would go on recording during other tests.
        Log.Written += Record;
        try
        {
            stray.Release();
        }
        finally
        {
            Log.Written -= Record;
        }
        Assert.True(stray.SceneObject.ActiveSelf);
        // Matching on the object's name keeps unrelated warnings from deciding the result.
        Assert.Contains(warnings, w => w.Contains("Stray"));

        void Record(Log.ELevel level, string text)
        {
            if (level == Log.ELevel.Warning)
            {
                // The lock keeps the list intact should a message be written from another thread.
                lock (warnings)
                {
                    warnings.Add(text);
                }
            }
        }
    }

    [Fact]
    public void AFreshSceneGetsAFreshRegistry()
    {
        var before = Pool.GetPrefabPool(MakeTemplate()).Folder;
        var oldRegistry = Pool.Instance;
        // Ends the first scene early. The class disposes this same host again after the test, so a
        // second Dispose has to be harmless.
        _host.Dispose();
        using var host = new HeadlessHost();
        var pool = Pool.GetPrefabPool(MakeTemplate());
        Assert.NotSame(oldRegistry, Pool.Instance);
        Assert.True(Pool.Instance!.Exists);
        Assert.NotSame(before, pool.Folder);
    }
}
