/*
 * Checks when trigger entries and collisions are reported, by letting bodies fly into areas, walls
 * and each other and counting what ContactRecorder components collected. A test that moves a body
 * builds its scene, steps one frame, sets the velocity and then calls Advance. Each test has its
 * own host, but the layer matrix is reached through static calls; the pairs switched off involve
 * only SHIPS and GATES. Entries are counted per collider, collisions once per pair of touching
 * sides.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private const int SHIPS = 8;
    private const int GATES = 9;

    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rounds instead of truncating, since a float division may land just under a whole number and
    /// lose a step. The result matches the given seconds only while the host's frame time equals
    /// the fixed step.
    /// </summary>
    private void Advance(float seconds) => _host.Step((int)MathF.Round(seconds / Clock.FIXED_DELTA_TIME));

    /// <summary>
    /// The recorder sits on the area's own object, so its Entered list holds the colliders that
    /// came in, while a recorder on a ship lists the areas it entered.
    /// </summary>
    private static (BoxCollider Area, ContactRecorder Recorder) Gate(Vector3 position, int layer = 0)
    {
        var area = PhysicsScene.StaticBox("area", position, new Vector3(2, 2, 2), layer, trigger: true);
        return (area, area.SceneObject.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void TriggerEntryFiresOnceWhileInsideAndAgainAfterLeavingAndComingBack()
    {
        var (area, gate) = Gate(new Vector3(0, 0, 5));
        var ship = PhysicsScene.Body("ship", Vector3.Zero);
        var shipRecorder = ship.SceneObject.AddComponent<ContactRecorder>();
        _host.Step();
        ship.Velocity = new Vector3(0, 0, 5);

        // At 5 a second the ship goes from z = 0 to z = 5, the centre of the area.
        Advance(1f); // into the area and resting inside it would not matter: it is still one entry
        Assert.Single(gate.Entered);
        Assert.Same(ship.GetComponent<SphereCollider>(), gate.Entered[0]);
        Assert.Single(shipRecorder.Entered);
        Assert.Same(area, shipRecorder.Entered[0]);

        // A full second at rest inside adds nothing: an entry marks the start of an overlap, not
        // each step of it.
        ship.Velocity = Vector3.Zero;
        Advance(1f);
        Assert.Single(gate.Entered);

        // From z = 5 this leads to z = 15. Leaving is not recorded, so the count stays at one.
        ship.Velocity = new Vector3(0, 0, 10);
        Advance(1f); // out beyond the far side
        Assert.Single(gate.Entered);

        // One second at -10 brings the ship from 15 back to 5, and this new overlap is the second
        // entry.
        ship.Velocity = new Vector3(0, 0, -10);
        Advance(1f); // back through
        Assert.Equal(2, gate.Entered.Count);
    }

    [Fact]
    public void TriggersNeverPush()
    {
        Gate(new Vector3(0, 0, 3));
        var ship = PhysicsScene.Body("ship", Vector3.Zero);
        _host.Step();
        ship.Velocity = new Vector3(0, 0, 4);

        Advance(2f);

        // Compared exactly, so any push, gravity or damping along the way would fail the test; the
        // position follows as 4 * 2 = 8.
        Assert.Equal(new Vector3(0, 0, 4), ship.Velocity);
        Assert.Equal(8f, ship.Transform.Position.Z, 2);
    }

    [Fact]
    public void TriggerOnARigidBodyDetectsStaticColliders()
    {
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();
        var probe = PhysicsScene.Body("probe", Vector3.Zero);
        // Here the moving side is the trigger and the wall is solid. The wall's recorder still
        // hears the entry, so the hook reaches both sides whichever one is the trigger.
        probe.GetComponent<SphereCollider>()!.isTrigger = true;
        _host.Step();
        probe.Velocity = new Vector3(0, 0, 5);

        Advance(1.2f);

        Assert.Single(wallRecorder.Entered);
        // 5 * 1.2 = 6 lies beyond the wall's centre at 5, so the wall did not hold the probe back.
        Assert.Equal(5f * 1.2f, probe.Transform.Position.Z, 2);
    }

    [Fact]
    public void LayerMatrixDecidesWhichCollidersEnterATrigger()
    {
        PhysicsLayers.SetCollision(SHIPS, GATES, false);
        var (_, gate) = Gate(new Vector3(0, 0, 3), GATES);
        var ship = PhysicsScene.Body("ship", Vector3.Zero, layer: SHIPS);
        var other = PhysicsScene.Body("other", new Vector3(10, 0, 0));
        _host.Step();
        ship.Velocity = new Vector3(0, 0, 5);
        // In one second this leads from (10, 0, 0) to (0, 0, 3), the centre of the gate. The ship
        // passes that same point after 0.6 seconds, so only its layer can explain why it is not
        // recorded.
        other.Velocity = new Vector3(-10, 0, 3 * 1f);

        Advance(1f);

        Assert.Single(gate.Entered);
        Assert.Same(other.GetComponent<SphereCollider>(), gate.Entered[0]);
    }

    [Fact]
    public void ColliderReleasedInsideATriggerEntersAgainWhenItComesBack()
    {
        // The gate lies around the ship's starting point, so the overlap exists from the start and
        // no movement is needed for the first entry.
        var (_, gate) = Gate(Vector3.Zero);
        var ship = PhysicsScene.Body("ship", Vector3.Zero);
        _host.Step(2);
        Assert.Single(gate.Entered);

        // Leaving the world must end the overlap. If the pair were still remembered, the return to
        // the same place would not count as an entry.
        ship.SceneObject.SetActive(false);
        _host.Step(2);
        ship.SceneObject.SetActive(true);
        _host.Step(2);

        Assert.Equal(2, gate.Entered.Count);
    }

    [Fact]
    public void CompoundBodyEntersATriggerOncePerCollider()
    {
        var (_, gate) = Gate(new Vector3(0, 0, 5));
        var ship = PhysicsScene.Body("ship", Vector3.Zero);
        var part = new SceneObject("part");
        // The part has no rigid body of its own; its collider counts towards the ship's, which the
        // AttachedRigidBody check below confirms.
        part.Transform.SetParent(ship.Transform, keepWorldPose: false);
        part.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        part.AddComponent<SphereCollider>().radius = 0.3f;
        _host.Step();
        ship.Velocity = new Vector3(0, 0, 5);

        Advance(1f);

        // One entry comes from the ship's own sphere and one from the part's.
        Assert.Equal(2, gate.Entered.Count);
        Assert.All(gate.Entered, c => Assert.Same(ship, c.AttachedRigidBody));
    }

    [Fact]
    public void CollisionHookFiresOnBothBodiesOnceWithTheOtherSide()
    {
        var a = PhysicsScene.Body("a", new Vector3(-2, 0, 0));
        var b = PhysicsScene.Body("b", new Vector3(2, 0, 0), mass: 2f);
        var ra = a.SceneObject.AddComponent<ContactRecorder>();
        var rb = b.SceneObject.AddComponent<ContactRecorder>();
        _host.Step();
        a.Velocity = new Vector3(4, 0, 0);

        Advance(1.5f);

        var ca = Assert.Single(ra.Collisions);
        var cb = Assert.Single(rb.Collisions);
        Assert.Same(b, ca.RigidBody);
        Assert.Same(b.GetComponent<SphereCollider>(), ca.Collider);
        Assert.Same(a.GetComponent<SphereCollider>(), ca.ThisCollider);
        Assert.Same(b.SceneObject, ca.SceneObject);
        Assert.Same(a, cb.RigidBody);
        Assert.Same(a.GetComponent<SphereCollider>(), cb.Collider);
        // The relative velocity is the other side's minus one's own, as it was before the impact
        // changed either: 0 - 4 = -4 for a and 4 - 0 = 4 for b.
        Assert.Equal(-4f, ca.RelativeVelocity.X, 2);
        Assert.Equal(4f, cb.RelativeVelocity.X, 2);
        Assert.True(b.Velocity.X > 0f, "the struck body was pushed");
    }

    [Fact]
    public void CollisionWithAStaticColliderFiresOnBothSides()
    {
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 1));
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();
        var ship = PhysicsScene.Body("ship", Vector3.Zero);
        var shipRecorder = ship.SceneObject.AddComponent<ContactRecorder>();
        _host.Step();
        ship.Velocity = new Vector3(0, 0, 5);

        Advance(1f);

        var c = Assert.Single(shipRecorder.Collisions);
        Assert.Same(wall, c.Collider);
        // A static collider has no body to report, so a hook must expect null here and use
        // Collider to learn what was hit.
        Assert.Null(c.RigidBody);
        Assert.Same(ship, Assert.Single(wallRecorder.Collisions).RigidBody);
        Assert.True(ship.Transform.Position.Z < 2.5f + 0.05f, "the wall stopped the ship");
    }

    [Fact]
    public void CompoundBodiesTouchingWithSeveralCollidersCollideOnce()
    {
        var a = PhysicsScene.Body("a", new Vector3(0, 0, 0));
        var extra = new SceneObject("extra");
        extra.Transform.SetParent(a.Transform, keepWorldPose: false);
        // Moves the second sphere sideways to the flight, so that both spheres of the one body run
        // into the wall, yet a single collision is due on each side.
        extra.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        extra.AddComponent<SphereCollider>().radius = 0.5f;
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 2), new Vector3(6, 6, 1));
        var recorder = a.SceneObject.AddComponent<ContactRecorder>();
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();
        _host.Step();
        a.Velocity = new Vector3(0, 0, 3);

        Advance(1f);

        Assert.Single(recorder.Collisions);
        Assert.Single(wallRecorder.Collisions);
    }

    [Fact]
    public void LayersThatDoNotCollidePassThroughWithoutHooks()
    {
        PhysicsLayers.SetCollision(SHIPS, SHIPS, false);
        var a = PhysicsScene.Body("a", new Vector3(-2, 0, 0), layer: SHIPS);
        var b = PhysicsScene.Body("b", new Vector3(2, 0, 0), layer: SHIPS);
        var ra = a.SceneObject.AddComponent<ContactRecorder>();
        _host.Step();
        a.Velocity = new Vector3(4, 0, 0);

        // Two seconds at 4 take a from x = -2 to x = 6, right through b at x = 2.
        Advance(2f);

        Assert.Empty(ra.Collisions);
        Assert.Equal(4f, a.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, b.Velocity);
    }

    [Fact]
    public void TouchAfterReactivationCollidesAgain()
    {
        // Close enough for the ship to touch the wall where it stands, so the first steps already
        // report a collision without any velocity.
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 0.9f), new Vector3(4, 4, 1));
        var ship = PhysicsScene.Body("ship", Vector3.Zero);
        var recorder = ship.SceneObject.AddComponent<ContactRecorder>();
        _host.Step(3);
        Assert.Single(recorder.Collisions);

        ship.SceneObject.SetActive(false);
        _host.Step();
        // The contact may have pushed the ship away, so it is put back to make the second touch
        // start from the same overlap as the first.
        ship.Transform.Position = Vector3.Zero;
        ship.SceneObject.SetActive(true);
        _host.Step(3);

        Assert.Equal(2, recorder.Collisions.Count);
        Assert.True(wall.InWorld);
    }

    [Fact]
    public void BodyReleasedByItsOwnHookIsStillReportedToTheOtherSide()
    {
        var a = PhysicsScene.Body("a", new Vector3(-2, 0, 0));
        var b = PhysicsScene.Body("b", new Vector3(2, 0, 0));
        // The hook deactivates a while the collision is being reported. The other side must still
        // get its call, with a as the body, whichever of the two is told first.
        a.SceneObject.AddComponent<ReleaseOnCollision>();
        var rb = b.SceneObject.AddComponent<ContactRecorder>();
        _host.Step();
        a.Velocity = new Vector3(4, 0, 0);

        Advance(1.5f);

        Assert.False(a.SceneObject.ActiveSelf);
        var c = Assert.Single(rb.Collisions);
        Assert.Same(a, c.RigidBody);
    }

    /// <summary>Deactivates its own object on collision, as a dying ship returns to its pool.</summary>
    public sealed class ReleaseOnCollision : Component
    {
        protected override void OnCollision(Collision collision) => SceneObject.SetActive(false);
    }
}
