/*
 * Fires pooled projectiles through the real physics world of a headless host and checks their
 * hits, damage, effects, expiry and return to the pool. A test builds a template, places its
 * bodies, steps the host, fires with the rig's Fire and then advances by steps or by game time.
 * Bodies sit at distances worked out from the travel per step, so the step in which a shot hits is
 * known beforehand. Pools are keyed by template, so a test reads parked counts and the latest
 * effect through the template it fired.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Weapons;
using static Halvora.Tests.weapons.ProjectileRig;

namespace Halvora.Tests.weapons;

/// <summary>
/// xUnit builds a new instance for each test, so each one starts with a fresh host and disposes it
/// afterwards.
/// </summary>
public sealed class ProjectileTests : IDisposable
{
    // One physics step per frame: a shot of speed 50 moves exactly 1 unit per frame.
    private readonly HeadlessHost _host = new(frameTime: Clock.FIXED_DELTA_TIME);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AShotHitsAheadDealsItsDamageShowsTheEffectAtTheHitPointAndReturnsOnce()
    {
        var template = Template<Bullet>();
        var target = Target(new Vector3(0, 0, 5.2f)); // surface at z = 4.7
        _host.Step();
        var bullet = Fire(template, Vector3.Zero, 7f);

        // The ray first reaches the surface from z = 4, in the fifth step of flight, so 20 leaves
        // ample room. The reference stays usable after the hit because the shot is parked and not
        // destroyed.
        _host.StepUntil(() => !bullet.SceneObject.ActiveSelf, 20);

        Assert.Equal(7f, Taken(target), 4);
        var effect = ActiveEffect(template);
        Assert.NotNull(effect);
        Assert.Equal(4.7f, effect.Transform.Position.Z, 3);
        // Removed at the start of the hit step, short of the hit point: the ray looked 1.5 units ahead.
        Assert.InRange(bullet.Transform.Position.Z, 4f, 5f + 1e-3f);
        // One instance was taken, so a second return of the same shot would show here as 2.
        Assert.Equal(1, PoolOf(template).ParkedCount);
        // More steps give the parked shot a chance to hit again; the unchanged total shows that it
        // does not.
        _host.Step(5);
        Assert.Equal(7f, Taken(target), 4);
    }

    [Fact]
    public void ANewRunCallsEveryShotInTheAirBackToItsPool()
    {
        // Lifetimes of 100 seconds outlast the few seconds of game time this test runs, so no shot
        // can return by expiry.
        var plain = Template<Bullet>(lifetime: 100f, withEffect: false);
        var trail = Template<TrailBullet>(lifetime: 100f, withEffect: false);
        var lingering = Template<TrailBullet>(lifetime: 100f, withEffect: false);
        // The long delay keeps this shot out after its hit, so the recall must also end a shot
        // that is waiting for its trail.
        lingering.trailDelay = 100f;
        Target(new Vector3(5f, 0f, 3f));
        _host.Step();
        // The shots fly in separate lanes along Z; only the lane at x = 5 has a target.
        Bullet[] shots = [Fire(plain, Vector3.Zero, 1f), Fire(plain, Vector3.UnitX, 1f), Fire(trail, -Vector3.UnitX, 1f), Fire(lingering, new Vector3(5f, 0f, 0f), 1f)];
        _host.Step(10);
        // The last one hit its target and lingers for its trail; the others are still flying.
        Assert.All(shots, s => Assert.True(s.SceneObject.ActiveSelf));
        // A shot that has hit but lingers still counts as live, hence 4 and not 3.
        Assert.Equal(4, LiveProjectiles.Current.Count);

        var recall = new SceneObject("Game").AddComponent<ProjectileRecall>();
        // StartGame is what triggers the recall, so it is called by hand once the shots are in the
        // air.
        recall.StartGame();

        Assert.All(shots, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Equal(0, LiveProjectiles.Current.Count);
        // The two plain shots share one template and therefore one pool; each trail template has
        // its own.
        Assert.Equal(2, PoolOf(plain).ParkedCount);
        Assert.Equal(1, PoolOf(trail).ParkedCount);
        Assert.Equal(1, PoolOf(lingering).ParkedCount);
        // Parked once only, and the next shot flies as usual.
        _host.Step(200);
        // 200 steps are 4 seconds of game time, in which a flight that was still running could
        // have parked its shot a second time.
        Assert.Equal(2, PoolOf(plain).ParkedCount);
        var next = Fire(plain, Vector3.Zero, 1f);
        _host.Step(3);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.InRange(next.Transform.Position.Z, 2.9f, 3.1f);
        Assert.Equal(1, LiveProjectiles.Current.Count);
    }

    [Fact]
    public void AHitInTheStepInWhichTheLifetimeEndsReturnsTheShotOnce()
    {
        // 3 steps of flight; the target is reached in the third step.
        var template = Template<Bullet>(lifetime: 3 * Clock.FIXED_DELTA_TIME);
        var target = Target(new Vector3(0, 0, 3.6f)); // surface at 3.1: seen from z = 2 (third step)
        _host.Step();
        var bullet = Fire(template, Vector3.Zero, 5f);
        // This lane is empty, so the second shot ends by its lifetime alone while the first meets
        // its target in that same step.
        var other = Fire(template, new Vector3(10, 0, 0), 5f);

        _host.Step(6);

        Assert.Equal(5f, Taken(target), 4);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.False(other.SceneObject.ActiveSelf);
        var pool = PoolOf(template);
        Assert.Equal(2, pool.ParkedCount);
        // An instance parked twice would be handed out twice, so two takes in a row must give
        // different objects.
        Assert.NotSame(pool.Take<Bullet>(), pool.Take<Bullet>());
    }

    [Fact]
    public void AShotOfSpeedZeroNeverHitsAndReturnsAfterItsLifetime()
    {
        var template = Template<Bullet>(speed: 0f, lifetime: 0.5f);
        var target = Target(new Vector3(0, 0, 0.6f), radius: 0.5f); // surface 0.1 ahead
        _host.Step();
        var bullet = Fire(template, Vector3.Zero, 5f);

        // 0.45 and then 0.55 seconds in total bracket the lifetime of 0.5, which shows that expiry
        // and not the nearby target ended the flight.
        _host.AdvanceGameTime(0.45f);
        Assert.True(bullet.SceneObject.ActiveSelf);
        _host.AdvanceGameTime(0.1f);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(0f, Taken(target));
    }

    [Fact]
    public void OnlyTheReceiverOnTheRigidBodysObjectTakesDamage()
    {
        var template = Template<Bullet>();
        // The wing shares the hull's centre but is larger, so the ray meets the wing first, at z =
        // 2.2, before the hull's surface at z = 2.9. The damage must still go to the hull, which
        // carries the rigid body.
        var body = damage.PhysicsFixture.Body("Hull", new Vector3(0, 0, 3f), health: 50f, radius: 0.1f);
        var part = new SceneObject("Wing");
        part.Transform.SetParent(body.Transform, false);
        part.AddComponent<SphereCollider>().radius = 0.8f;
        var partHealth = part.AddComponent<Health>();
        var wall = damage.PhysicsFixture.Wall("Wall", new Vector3(5, 0, 3f));
        // The wall gets a receiver of its own to show that Health on a static collider is not
        // enough to take damage.
        wall.SceneObject.AddComponent<Health>();
        _host.Step();

        var onPart = Fire(template, Vector3.Zero, 4f);
        var onWall = Fire(template, new Vector3(5, 0, 0), 4f);
        _host.Step(6);

        Assert.Equal(4f, Taken(body.GetComponent<Health>()!), 4);
        Assert.Equal(0f, Taken(partHealth));
        Assert.Equal(0f, Taken(wall.SceneObject.GetComponent<Health>()!));
        Assert.False(onPart.SceneObject.ActiveSelf);
        Assert.False(onWall.SceneObject.ActiveSelf, "a hit on a static collider still ends the flight");
    }

    [Fact]
    public void AtTimeScaleZeroAShotNeitherMovesNorExpires()
    {
        var template = Template<Bullet>(lifetime: 0.1f);
        _host.Step();
        var bullet = Fire(template, Vector3.Zero, 1f);
        // One step uses 0.02 of the 0.1 seconds, so the pause begins in mid-flight.
        _host.Step();
        var at = bullet.Transform.Position;

        _host.TimeScale = 0f;
        // Thirty lifetimes pass in real time, so a lifetime counted in real time would end the
        // shot here.
        _host.AdvanceRealTime(3f);

        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.Equal(at, bullet.Transform.Position);
        _host.TimeScale = 1f;
        // Once time runs again the remaining lifetime elapses, so the pause held the expiry back
        // without cancelling it.
        _host.AdvanceGameTime(0.2f);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Fires a single shot from the per-frame hook, outside the physics step.
    /// </summary>
    private sealed class FrameGun : Component
    {
        public Bullet template = null!;
        public Bullet? fired;

        /// <summary>
        /// The right side of ??= runs only while fired is null, so later frames do not fire again.
        /// </summary>
        protected override void OnUpdate() => fired ??= Fire(template, Vector3.Zero, 1f);
    }

    [Fact]
    public void AShotFiredFromAFrameHookStillMovesByTheStepLength()
    {
        _host.FrameTime = 1f / 144f; // most frames run no physics step at all
        var template = Template<Bullet>(speed: 30f);
        var gun = new SceneObject("Gun").AddComponent<FrameGun>();
        gun.template = template;
        // This runs the gun's update hook, so fired is set before it is read below.
        _host.Step();
        var bullet = gun.fired!;
        long steps = Clock.StepCount;

        _host.AdvanceGameTime(0.5f);

        long flown = Clock.StepCount - steps;
        // Each step adds 30 * 0.02 = 0.6 units, so 25 steps give 15. Moving by the frame length
        // would add only about 0.21 per step.
        Assert.Equal(flown * 30f * Clock.FIXED_DELTA_TIME, bullet.Transform.Position.Z, 3);
    }

    [Fact]
    public void AnExplosiveShotDamagesItsTargetAndPushesAroundItself()
    {
        var template = Template<ExplosiveBullet>();
        template.explosionForce = new ExplosionForce { explosionDamageMask = LayerMask.Everything, explosionRadius = 2f, explosionForce = 20f };
        var target = Target(new Vector3(0, 0, 5.2f));
        // About 1.39 from the hit point at z = 4.7, so it lies within the blast radius of 2 but
        // beside the line of flight.
        var neighbour = damage.PhysicsFixture.Body("Neighbour", new Vector3(1.2f, 0, 4f), health: 100f);
        _host.Step();
        var shot = Fire(template, Vector3.Zero, 6f);

        _host.StepUntil(() => !shot.SceneObject.ActiveSelf, 20);

        Assert.Equal(6f, Taken(target), 4);
        // The blast only pushes: damage goes to the body that was hit, even though the mask covers
        // every layer.
        Assert.Equal(0f, Taken(neighbour.GetComponent<Health>()!));
        Assert.True(neighbour.Velocity.X > 0f, "pushed away from the blast centre");
        // The reported radius is five times the configured one: 2 gives 10.
        Assert.Equal(10f, template.ExplosionRadiusInMeters);
    }

    [Fact]
    public void TheBlastIsCentredOnTheHitPointNotShortOfIt()
    {
        var template = Template<ExplosiveBullet>();
        template.explosionForce = new ExplosionForce { explosionDamageMask = LayerMask.Everything, explosionRadius = 1f, explosionForce = 20f };
        Target(new Vector3(0, 0, 5.2f)); // surface at 4.7, seen from z = 4 (0.7 short)
        var behind = damage.PhysicsFixture.Body("Beside", new Vector3(0.75f, 0, 5f)); // 0.81 from the hit point, 1.25 from the shot
        _host.Step();
        var shot = Fire(template, Vector3.Zero, 1f);

        _host.StepUntil(() => !shot.SceneObject.ActiveSelf, 20);

        Assert.True(behind.Velocity.Length() > 0f, "inside the blast around the hit point");
        // The body lies on the +X side of the line of flight, so a push away from the hit point
        // has a positive X.
        Assert.True(behind.Velocity.X > 0f);
    }

    [Fact]
    public void AnExplosiveShotWithItsExplosionOffStillDamagesAndReportsNoRadius()
    {
        var template = Template<ExplosiveBullet>();
        // Same radius, force and neighbour position as in the test where the neighbour is pushed,
        // so the switch alone makes the difference.
        template.explosionForce = new ExplosionForce { enabled = false, explosionDamageMask = LayerMask.Everything, explosionRadius = 2f, explosionForce = 20f };
        var target = Target(new Vector3(0, 0, 5.2f));
        var neighbour = damage.PhysicsFixture.Body("Neighbour", new Vector3(1.2f, 0, 4f));
        _host.Step();
        var shot = Fire(template, Vector3.Zero, 6f);

        _host.StepUntil(() => !shot.SceneObject.ActiveSelf, 20);

        Assert.Equal(6f, Taken(target), 4);
        Assert.Equal(Vector3.Zero, neighbour.Velocity);
        Assert.Equal(0f, template.ExplosionRadiusInMeters);
    }

    [Fact]
    public void OnlyARocketScalesItsImpactEffect()
    {
        var rocketTemplate = Template<Rocket>();
        rocketTemplate.scaleHit = 2.5f;
        var bulletTemplate = Template<Bullet>();
        bulletTemplate.hitPrefab = rocketTemplate.hitPrefab; // one effect pool for both
        var effectPool = PoolOf(rocketTemplate.hitPrefab!);
        Target(new Vector3(0, 0, 5.2f));
        _host.Step();

        var rocket = Fire(rocketTemplate, Vector3.Zero, 1f);
        _host.StepUntil(() => !rocket.SceneObject.ActiveSelf, 20);
        var effect = ActiveEffect(rocketTemplate);
        Assert.Equal(new Vector3(2.5f), effect.Transform.LocalScale);
        // Releasing the effect parks it, so the bullet's hit takes this same instance, with the
        // rocket's scale still on it.
        effect.Release();

        var bullet = Fire(bulletTemplate, Vector3.Zero, 1f);
        _host.StepUntil(() => !bullet.SceneObject.ActiveSelf, 20);
        Assert.Same(effect, ActiveEffect(bulletTemplate));
        // The plain bullet neither scales the effect nor resets it, so the rocket's 2.5 remains.
        Assert.Equal(new Vector3(2.5f), effect.Transform.LocalScale);
    }

    [Fact]
    public void ATrailShotThatExpiresStopsLingersForItsDelayAndDealsNoDamage()
    {
        var template = Template<TrailBullet>(lifetime: 0.2f);
        template.trailDelay = 0.25f;
        // Far beyond the 10 units the shot covers in its lifetime, so the flight can end only by
        // expiry.
        var target = Target(new Vector3(0, 0, 30f));
        _host.Step();
        var shot = Fire(template, Vector3.Zero, 3f);

        _host.AdvanceGameTime(0.24f);
        var stopped = shot.Transform.Position;
        // Still flying, the shot would be near z = 12 after 0.24 seconds; stopping at its lifetime
        // of 0.2 leaves it near 10.
        Assert.InRange(stopped.Z, 9f, 11f);
        // Lifetime and delay add up to 0.45 seconds. This check comes at 0.39 and the next at
        // 0.49, one on each side.
        _host.AdvanceGameTime(0.15f);
        Assert.True(shot.SceneObject.ActiveSelf, "lingers");
        Assert.Equal(stopped, shot.Transform.Position);
        _host.AdvanceGameTime(0.1f);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(0f, Taken(target));
    }

    [Fact]
    public void ATrailShotThatHitsDamagesOnceMovesOneMoreStepThenStopsAndReturnsAfterItsDelay()
    {
        var template = Template<TrailBullet>();
        template.trailDelay = 0.3f;
        var target = Target(new Vector3(0, 0, 5.2f));
        _host.Step();
        var shot = Fire(template, Vector3.Zero, 3f);

        // Waits for the damage and not for the shot to go inactive, because a trail shot stays
        // active through its delay.
        _host.StepUntil(() => Taken(target) > 0f, 20);
        var stopped = shot.Transform.Position;
        Assert.Equal(5f, stopped.Z, 3); // hit seen from z = 4, then one more move
        _host.AdvanceGameTime(0.26f);
        Assert.True(shot.SceneObject.ActiveSelf);
        Assert.Equal(stopped, shot.Transform.Position);
        Assert.Equal(3f, Taken(target), 4);
        // 0.32 seconds after the hit is just past the delay of 0.3, while the check before it came
        // at 0.26.
        _host.AdvanceGameTime(0.06f);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(3f, Taken(target), 4);

        // The next flight starts fresh.
        var again = Fire(template, new Vector3(0, 5, 0), 3f);
        // The pool hands back the instance that just lingered, so a stopped state left over from
        // that flight would keep it from moving.
        Assert.Same(shot, again);
        _host.Step(3);
        Assert.Equal(3f, again.Transform.Position.Z, 3);
    }
}
