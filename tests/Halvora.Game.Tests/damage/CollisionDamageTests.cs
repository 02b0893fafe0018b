/*
 * Flies a body into a target or a wall and checks what DamageOnCollision and DieOnCollision do to
 * the health on both sides. Rammer builds the moving body with the component under test, Target
 * puts a body with health in its way, and Collide launches the rammer and steps the host through
 * the impact. Both bodies must be in place before Collide, and health is read after it.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Tests.damage;

public sealed class CollisionDamageTests : IDisposable
{
    private const int SHIPS = 8;
    /// <summary>
    /// Layer of the targets and walls, and also the default mask of a rammer; a test passes another
    /// mask layer to have the contact ignored.
    /// </summary>
    private const int ENEMIES = 9;

    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>A body at the origin flying towards +z into whatever stands 2 units ahead.</summary>
    private static Health Rammer<T>(float health, int maskLayer = ENEMIES) where T : Component, new()
    {
        var body = PhysicsFixture.Body("rammer", Vector3.Zero, health, SHIPS, radius: 0.5f);
        var own = body.GetComponent<Health>()!;
        var c = body.SceneObject.AddComponent<T>();
        // T is known only as a Component, so the fields are reached through the runtime type.
        // Another T would pass through with neither health nor mask set.
        switch (c)
        {
            case DamageOnCollision d:
                d.health = own;
                d.collisionMask = LayerMask.FromLayer(maskLayer);
                break;
            case DieOnCollision d:
                d.health = own;
                d.collisionMask = LayerMask.FromLayer(maskLayer);
                break;
        }
        return own;
    }

    private void Collide(Health rammer)
    {
        _host.Step();
        rammer.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        // Thirty steps of 0.02 s are 0.6 s, enough for 6 units at speed 10, while the gap between
        // two spheres of radius 0.5 placed 2 units apart is 1.
        _host.Step(30);
    }

    private static Health Target(float health) =>
        PhysicsFixture.Body("target", new Vector3(0, 0, 2), health, ENEMIES, radius: 0.5f).GetComponent<Health>()!;

    /// <summary>
    /// The rammer loses the other's health first, then hits with what it has left: 10 against 6
    /// leaves 4, and 6 − 4 leaves 2. With 5 against 10 nothing is left, so the target keeps its 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 10f, true, false)]
    [InlineData(10f, 5f, 5f, 0f, false, true)]
    [InlineData(10f, 6f, 4f, 2f, false, false)]
    public void DamageOnCollisionTradesHealth(float mine, float theirs, float mineAfter, float theirsAfter, bool iDie, bool theyDie)
    {
        var me = Rammer<DamageOnCollision>(mine);
        var other = Target(theirs);
        var otherChanges = new List<float>();
        other.OnHealthChanged += (s, r) => otherChanges.Add(r);

        Collide(me);

        Assert.Equal(mineAfter, me.CurrentHealth);
        Assert.Equal(iDie, me.IsDead);
        Assert.Equal(theirsAfter, other.CurrentHealth);
        Assert.Equal(theyDie, other.IsDead);
        if (!theyDie)
        {
            // Even a hit of 0 announces the other's health.
            Assert.Single(otherChanges);
        }
    }

    [Fact]
    public void DamageOnCollisionWithSomethingWithoutHealthDies()
    {
        var me = Rammer<DamageOnCollision>(50f);
        PhysicsFixture.Wall("wall", new Vector3(0, 0, 2), ENEMIES);
        Collide(me);
        Assert.True(me.IsDead);
    }

    [Fact]
    public void ContactsOutsideTheMaskAreIgnored()
    {
        var me = Rammer<DamageOnCollision>(5f, maskLayer: 3);
        var other = Target(10f);
        var dier = Rammer<DieOnCollision>(5f, maskLayer: 3);
        // Moved 5 units aside with a wall of its own, so the two flights stay apart; Collide
        // launches only the first rammer, so this one is launched separately below.
        dier.Transform.Position = new Vector3(5, 0, 0);
        PhysicsFixture.Wall("wall", new Vector3(5, 0, 2), ENEMIES);

        Collide(me);
        dier.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        _host.Step(30);

        Assert.False(me.IsDead);
        Assert.Equal(10f, other.CurrentHealth);
        Assert.False(dier.IsDead);
    }

    /// <summary>
    /// The other is hit with the rammer's full health, 10 − 5 = 5 or 10 − 10 = 0, and the rammer
    /// dies in both cases, even against a stronger target.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 5f, false)]
    [InlineData(10f, 10f, 0f, true)]
    public void DieOnCollisionHitsTheOtherWithItsHealthAndAlwaysDies(float mine, float theirs, float theirsAfter, bool theyDie)
    {
        var me = Rammer<DieOnCollision>(mine);
        var other = Target(theirs);
        Collide(me);
        Assert.True(me.IsDead);
        Assert.Equal(theirsAfter, other.CurrentHealth);
        Assert.Equal(theyDie, other.IsDead);
    }

    [Fact]
    public void DieOnCollisionWithAWallDies()
    {
        var me = Rammer<DieOnCollision>(5f);
        PhysicsFixture.Wall("wall", new Vector3(0, 0, 2), ENEMIES);
        Collide(me);
        Assert.True(me.IsDead);
    }
}
