/*
 * Checks the two blasts of ExplosionForce around an origin transform: Damage pushes and hurts,
 * Explode only pushes. Damage follows amount × distance / radius, so it grows outwards from
 * nothing at the centre, and bodies the query does not reach are left alone. Each test places its
 * bodies, steps the host once and then sets off the blast, reading the lost health back through
 * Taken. A body passed as the last argument is skipped.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Tests.damage;

public sealed class ExplosionForceTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);
    private readonly Transform _origin;
    /// <summary>
    /// xUnit creates the test class anew for each test, so switching enabled or lossyRadius in one
    /// test does not carry over to another.
    /// </summary>
    private readonly ExplosionForce _explosion = new()
    {
        explosionDamageMask = LayerMask.Everything,
        explosionRadius = 4f,
        explosionForce = 10f,
    };

    public ExplosionForceTests()
    {
        _origin = new SceneObject("Origin").Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The body must have a Health; one made without it would fail here with a null reference.
    /// </summary>
    private static float Taken(RigidBody body) => body.GetComponent<Health>()!.MaxHealth - body.GetComponent<Health>()!.CurrentHealth;

    [Fact]
    public void DamageGrowsFromNothingAtTheCentreToTheFullAmountAtTheRadius()
    {
        var centre = PhysicsFixture.Body("centre", Vector3.Zero, health: 100f);
        var half = PhysicsFixture.Body("half", new Vector3(2, 0, 0), health: 100f);
        var edge = PhysicsFixture.Body("edge", new Vector3(0, 0, 4), health: 100f);
        var outside = PhysicsFixture.Body("outside", new Vector3(0, 4.5f, 0), health: 100f);
        _host.Step();

        _explosion.Damage(30f, _origin);

        Assert.Equal(0f, Taken(centre));
        // Half way out: 30 × 2 / 4 = 15. The centre gets 30 × 0 / 4 = 0 and the edge 30 × 4 / 4 =
        // 30.
        Assert.Equal(15f, Taken(half), 3);
        Assert.Equal(30f, Taken(edge), 3);
        Assert.Equal(0f, Taken(outside));
        Assert.True(half.Velocity.X > 0f, "pushed away from the centre");
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void TheSkippedBodyIsNeitherPushedNorDamaged()
    {
        var own = PhysicsFixture.Body("own", new Vector3(1, 0, 0), health: 100f);
        var other = PhysicsFixture.Body("other", new Vector3(-1, 0, 0), health: 100f);
        _host.Step();

        _explosion.Damage(40f, _origin, own);

        Assert.Equal(0f, Taken(own));
        Assert.Equal(Vector3.Zero, own.Velocity);
        // At distance 1 of 4 the loss is 40 × 1 / 4 = 10; the skipped body stands just as near on
        // the other side.
        Assert.Equal(10f, Taken(other), 3);

        _explosion.Explode(_origin, other);
        Assert.True(own.Velocity.X > 0f, "the next cast starts with an empty skip set");
    }

    [Fact]
    public void ABodyWithSeveralCollidersIsHandledOnce()
    {
        var body = PhysicsFixture.Body("body", new Vector3(2, 0, 0), health: 100f);
        var part = new SceneObject("part");
        part.Transform.SetParent(body.Transform, false);
        part.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        // A second collider under the same rigid body, also within reach. Were each collider
        // handled, the loss would exceed the expected 20 × 2 / 4 = 10.
        part.AddComponent<SphereCollider>().radius = 0.1f;
        _host.Step();

        _explosion.Damage(20f, _origin);
        Assert.Equal(10f, Taken(body), 3);
    }

    [Fact]
    public void ASwitchedOffExplosionDoesNotPushButStillDamages()
    {
        var body = PhysicsFixture.Body("body", new Vector3(0, 2, 0), health: 100f);
        _host.Step();
        // The switch stops Explode and makes RadiusInMeters read 0, but Damage ignores it and
        // still both hurts and pushes.
        _explosion.enabled = false;

        _explosion.Explode(_origin);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(0f, _explosion.RadiusInMeters);

        _explosion.Damage(8f, _origin);
        Assert.Equal(4f, Taken(body), 3);
        Assert.True(body.Velocity.Y > 0f);
    }

    [Fact]
    public void ExplodeOnlyPushes()
    {
        var body = PhysicsFixture.Body("body", new Vector3(0, 0, -2), health: 100f);
        var bare = PhysicsFixture.Body("bare", new Vector3(0, 0, 2));
        _host.Step();

        _explosion.Explode(_origin);

        Assert.Equal(0f, Taken(body));
        Assert.True(body.Velocity.Z < 0f);
        Assert.True(bare.Velocity.Z > 0f);
        // The radius of 4 is reported as 20, so this property is five times explosionRadius.
        Assert.Equal(20f, _explosion.RadiusInMeters);
    }

    [Fact]
    public void TheOffsetMovesTheCentreOfThePushNotTheQuery()
    {
        // Found by the query around the origin, but 5 units from the offset centre.
        var body = PhysicsFixture.Body("body", new Vector3(3, 0, 0), health: 100f);
        _host.Step();

        // The query stays around the origin, where the body at 3 is within the radius of 4.
        // Distance is measured from the offset centre, so the loss of 10 can exceed the amount of
        // 8.
        _explosion.Damage(8f, _origin, new Vector3(-2, 0, 0));

        // d = 5 from the offset centre: 8 / 4 × 5.
        Assert.Equal(10f, Taken(body), 3);
    }

    [Fact]
    public void ALossyRadiusFollowsTheOwnersScale()
    {
        var body = PhysicsFixture.Body("body", new Vector3(6, 0, 0), health: 100f);
        _host.Step();
        // Only one axis is scaled, and that is enough to double the radius once lossyRadius is on.
        _origin.LocalScale = new Vector3(2, 1, 1);

        // With lossyRadius off the radius stays 4 whatever the scale, so the body at 6 is out of
        // reach.
        _explosion.Damage(8f, _origin);
        Assert.Equal(0f, Taken(body));

        _explosion.lossyRadius = true;
        _explosion.Damage(8f, _origin);
        // r = 8, d = 6.
        Assert.Equal(6f, Taken(body), 3);
        // Still 5 × 4 = 20: the owner's scale widens the blast but not this reading.
        Assert.Equal(20f, _explosion.RadiusInMeters);
    }
}
