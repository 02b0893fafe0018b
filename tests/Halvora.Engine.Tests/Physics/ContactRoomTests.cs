using System.Numerics;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Physics;

/// <summary>
/// Bodies made in advance (as a pool makes its copies: inactive, creation hooks run) touch for the first
/// time in play, in a world that has seen touches before, without the physics library allocating; and
/// the room made for them before is invisible: no hook hears of it and every first touch is reported.
/// (A cluster of three: Jitter2 also grows an island's own set past three bodies, which is not covered.)
/// The world may be made on another thread than the one that steps it, as a test runner's continuation does.
/// </summary>
[Collection(RunsAlone.NAME)]
public sealed class ContactRoomTests : IDisposable
{
    private const int BODIES = 3;

    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose()
    {
        AllocationTrace.Stop();
        _host.Dispose();
    }

    private static RigidBody MadeInAdvance(string name, bool kinematic)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = kinematic;
        o.AddComponent<SphereCollider>().radius = 0.5f;
        o.AddComponent<ContactRecorder>();
        o.RunCreationHooks();
        return body;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void CopiesMadeInAdvanceTouchEachOtherAndAWallForTheFirstTimeWithoutTheLibraryAllocating(bool kinematic, bool steppedElsewhere)
    {
        if (!steppedElsewhere)
        {
            TouchForTheFirstTime(kinematic);
            return;
        }
        // The world (and its contact room) made here, every step on a new thread.
        _ = PhysicsWorld.Instance;
        Exception? failure = null;
        var stepper = new Thread(() =>
        {
            try
            {
                _host.MakeCurrent();
                TouchForTheFirstTime(kinematic);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        stepper.Start();
        stepper.Join();
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    private void TouchForTheFirstTime(bool kinematic)
    {
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 1f), new Vector3(4, 4, 0.5f));
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < BODIES; i++)
        {
            // Every one dynamic but the first, which may be kinematic: a cluster where each touches the rest.
            bodies.Add(MadeInAdvance("copy " + i, kinematic && i == 0));
        }
        // Two bodies that were there from the start meet first, far away, the one kinematic when a copy is: the
        // library makes what a kind of touch needs the first time it sees one, as in a run's first seconds.
        var oldBody = PhysicsScene.Body("old", new Vector3(20, 0, 0));
        oldBody.isKinematic = kinematic;
        var old = oldBody.SceneObject.AddComponent<ContactRecorder>();
        // An earlier cluster of copies like these touched and went back to its pool, far away.
        var earlier = new List<RigidBody>();
        for (int i = 0; i < BODIES; i++)
        {
            earlier.Add(MadeInAdvance("earlier " + i, kinematic && i == 0));
            earlier[i].Transform.Position = new Vector3(-20f + 0.1f * i, 0.05f * i, 0.4f);
            earlier[i].SceneObject.SetActive(true);
        }
        PhysicsScene.Body("older", new Vector3(20.5f, 0, 0));
        _host.Step(3);
        earlier.ForEach(b => b.SceneObject.SetActive(false));
        _host.Step(1);
        Assert.Single(old.Collisions);
        Assert.Equal(0, PhysicsWorld.Instance.BodiesAwaitingContactRoom);
        Assert.All(bodies, b => Assert.Empty(b.GetComponent<ContactRecorder>()!.Collisions));
        Assert.Empty(wallRecorder.Collisions);

        var trace = AllocationTrace.Start();
        for (int i = 0; i < BODIES; i++)
        {
            bodies[i].Transform.Position = new Vector3(0.1f * i, 0.05f * i, 0.4f);
            bodies[i].SceneObject.SetActive(true);
        }
        _host.Step(5);

        long library = trace.BytesIn(AllocationTrace.PHYSICS_LIBRARY);
        Assert.True(library == 0, $"{library} bytes in the physics library\n{trace.Report(5)}");
        // Each copy heard of each other one once, and of the wall unless it is kinematic (those pass through statics).
        foreach (var b in bodies)
        {
            var heard = b.GetComponent<ContactRecorder>()!.Collisions.Select(c => c.SceneObject).ToList();
            Assert.Equal(heard.Distinct().Count(), heard.Count);
            Assert.Equal(BODIES - 1 + (b.isKinematic ? 0 : 1), heard.Count);
        }
        Assert.Equal(bodies.Count(b => !b.isKinematic), wallRecorder.Collisions.Count);
    }
}
