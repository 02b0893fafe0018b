/*
 * Takes enemy ships through their pooled life on the headless host: spawning, damage, systems
 * switching on by distance, death and reuse. Each test builds a template, sets its fields, and
 * lets Spawn take an instance from the pool, so components must be looked up on the spawned ship
 * and not on the template. Time passes only when a test steps or advances the host, and the
 * expected moments are worked out from the delays set on the template. The last tests add engines
 * and weapons to such templates and observe body motion or pooled bullets.
 */
using System.Numerics;
using Halvora.Enemies;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Weapons;

namespace Halvora.Tests.opposition;

public sealed class EnemyShipTests : IDisposable
{
    private readonly OppositionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private EnemyShip Spawn(EnemyShip template, Vector3 position)
    {
        var ship = Pool.Take(template);
        // Position comes before activation, so whatever SetActive starts sees the new place and
        // not the one from an earlier life.
        ship.Transform.Position = position;
        ship.SceneObject.SetActive(true);
        return ship;
    }

    /// <summary>
    /// Needs a ship from ShipTemplate with systems on, which puts exactly one CountingSystem in
    /// each of the activator's two arrays.
    /// </summary>
    private static CountingSystem OnDistance(EnemyShip ship) => (CountingSystem)ship.shipSystemActivator!.activateOnDistance[0];

    private static CountingSystem OnDeath(EnemyShip ship) => (CountingSystem)ship.shipSystemActivator!.activateOnDeath[0];

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    public void AKillScoresTenTimesTheFrenzyLevel(int level, int expected)
    {
        var ship = Spawn(OppositionRig.ShipTemplate(), new Vector3(0f, 0f, 30f));
        _rig.SetFrenzy(level);
        // Read after SetFrenzy, which makes its own awards to the same score, so the difference
        // holds the kill alone.
        int before = _rig.Scores.Scores;
        Assert.True(ship.AddDamage(ship.MaxHealth, EImpactType.Hit, null));
        Assert.Equal(expected, _rig.Scores.Scores - before);
    }

    [Fact]
    public void HealthFollowsTheDifficultyAndTheShipIsListedWhileEnabled()
    {
        var template = OppositionRig.ShipTemplate();
        template.baseHealth = 4f;
        var ship = Spawn(template, new Vector3(0f, 0f, 30f));
        // The difficulty run has only just begun in the rig, so the authored 4 is expected
        // unscaled.
        Assert.Equal(4f, ship.MaxHealth);
        Assert.Equal(4f, ship.CurrentHealth);
        Assert.Contains(ship, _rig.Enemies.Ships);

        ship.Destruct();
        Assert.False(ship.SceneObject.ActiveSelf);
        Assert.DoesNotContain(ship, _rig.Enemies.Ships);
    }

    [Fact]
    public void DistanceSystemsSwitchOnHalfASecondAfterTheFirstCheckThatFoundTheRigInRange()
    {
        var template = OppositionRig.ShipTemplate(systems: true);
        // Equal bounds fix the otherwise variable initial delay at 1 s, which makes the check
        // times below predictable.
        template.shipSystemActivator!.minInitialDelay = 1f;
        template.shipSystemActivator.maxInitialDelay = 1f;
        var ship = Spawn(template, new Vector3(0f, 0f, 20f));
        var system = OnDistance(ship);

        // The rig is out of range during the initial wait and the first checks.
        _rig.Host.AdvanceGameTime(1.7f);
        Assert.Equal(0, system.activations);
        // Checks fall at 1.0, 1.5, 2.0 ...: the one at 2.0 finds the rig within 12.5 units.
        _rig.Tracker.Transform.Position = new Vector3(0f, 0f, 8f);
        // The clock is now at 2.4 s. The check at 2.0 s saw a distance of 20 - 8 = 12, so
        // activation is due at 2.5 s and must not have happened yet.
        _rig.Host.AdvanceGameTime(0.7f);
        Assert.Equal(0, system.activations);
        // At 2.52 s the half second has just run out.
        _rig.Host.AdvanceGameTime(0.12f);
        Assert.Equal(1, system.activations);
        Assert.True(system.Activated);
        // Several more checks would fall in these 3 s, and none may activate the system again.
        _rig.Host.AdvanceGameTime(3f);
        Assert.Equal(1, system.activations);
    }

    [Fact]
    public void ARigInRangeFromTheStartStillWaitsTheInitialDelay()
    {
        var template = OppositionRig.ShipTemplate(systems: true);
        template.shipSystemActivator!.minInitialDelay = 2f;
        template.shipSystemActivator.maxInitialDelay = 2f;
        var ship = Spawn(template, new Vector3(0f, 0f, 5f));
        // The first check comes at 2.0 s and activation half a second later, so 2.4 s is just too
        // early and 2.6 s is late enough.
        _rig.Host.AdvanceGameTime(2.4f);
        Assert.Equal(0, OnDistance(ship).activations);
        _rig.Host.AdvanceGameTime(0.2f);
        Assert.Equal(1, OnDistance(ship).activations);
    }

    [Fact]
    public void AShipThatDiesBeforeTheRigCameNearNeverStartsItsDistanceSystems()
    {
        // At 5 units the ship is already inside the 12.5 limit, so only its early death can keep
        // the distance system off.
        var ship = Spawn(OppositionRig.ShipTemplate(systems: true), new Vector3(0f, 0f, 5f));
        ship.InvokeDeath();
        _rig.Host.AdvanceGameTime(5f);
        Assert.Equal(0, OnDistance(ship).activations);
        Assert.Equal(1, OnDeath(ship).activations);
    }

    [Fact]
    public void DeathStopsTheRunningSystemsSoADelayedDisposalCannotShootOn()
    {
        var ship = Spawn(OppositionRig.ShipTemplate(systems: true), new Vector3(0f, 0f, 5f));
        // Four seconds outlast the template's own initial delay plus the half second, as the next
        // assertion confirms.
        _rig.Host.AdvanceGameTime(4f);
        Assert.True(OnDistance(ship).Activated);

        ship.InvokeDeath();
        Assert.False(OnDistance(ship).Activated);
        Assert.Equal(1, OnDistance(ship).deactivations);
        Assert.True(OnDeath(ship).Activated);
    }

    [Fact]
    public void AReusedShipStartsItsLifeWithEverySystemOff()
    {
        var template = OppositionRig.ShipTemplate(systems: true);
        var ship = Spawn(template, new Vector3(0f, 0f, 5f));
        _rig.Host.AdvanceGameTime(4f);
        Assert.True(OnDistance(ship).Activated);
        ship.Destruct();
        // CountingSystem.Destruct only counts and does not touch the activation state, so the
        // system being off in the next life has to come from elsewhere.
        Assert.Equal(1, OnDistance(ship).destructs);
        Assert.Equal(1, OnDeath(ship).destructs);

        // The new place is 50 units away, out of range, so nothing may switch the system on during
        // this life.
        var again = Spawn(template, new Vector3(0f, 0f, 50f));
        // Without the same instance the check would prove nothing, as a fresh ship has no earlier
        // state to lose.
        Assert.Same(ship, again);
        Assert.False(OnDistance(again).Activated);
        _rig.Host.AdvanceGameTime(4f);
        Assert.False(OnDistance(again).Activated);
    }

    /// <summary>
    /// Builds a ship whose body, unlike the one in ShipTemplate, is not made kinematic, so forces
    /// and impulses can move it. The linear drag of 1 is also built into the decay term of the
    /// hovering test, so the two must change together.
    /// </summary>
    private static (EnemyShip Template, EngineSystem Engine) EngineShip(float maxForce)
    {
        var o = SceneObject.CreateTemplate("Engine Ship");
        var body = o.AddComponent<RigidBody>();
        body.linearDrag = 1f;
        o.AddComponent<SphereCollider>().radius = 0.3f;
        var ship = o.AddComponent<EnemyShip>();
        var flames = SceneObject.CreateTemplate("Flames");
        flames.Transform.SetParent(o.Transform, keepWorldPose: false);
        var engine = o.AddComponent<EngineSystem>();
        engine.rigidbody = body;
        engine.enginesEffect = flames;
        engine.forwardSpeed = 2f;
        engine.maxForce = maxForce;
        return (ship, engine);
    }

    [Fact]
    public void AHoveringShipPushedAwayComesBackUnderACappedForce()
    {
        var (template, _) = EngineShip(maxForce: 2f);
        var ship = Spawn(template, new Vector3(0f, 0f, 30f));
        var body = ship.GetComponent<RigidBody>()!;
        var engine = ship.GetComponent<EngineSystem>()!;
        Assert.False(engine.enginesEffect.ActiveSelf);

        body.AddImpulse(new Vector3(3f, 0f, 0f));
        float maxGain = 0f;
        // Read after the impulse, so that the push of 3 units per second is not counted as a gain
        // from the engine.
        var last = body.Velocity;
        // 600 steps of 0.02 s give the ship 12 s to return and settle.
        for (int i = 0; i < 600; i++)
        {
            _rig.Host.Step();
            // Drag only slows; the pull's change of velocity per step is at most maxForce × step for a mass of 1.
            var v = body.Velocity;
            // Drag of 1 scales the velocity by exp(-0.02), about 0.98, per step. Subtracting that
            // share leaves only what the engine added.
            maxGain = MathF.Max(maxGain, (v - last * MathF.Exp(-OppositionRig.FRAME)).Length());
            last = v;
        }
        Assert.True((ship.Transform.Position - new Vector3(0f, 0f, 30f)).Length() < 0.3f, $"at {ship.Transform.Position}");
        // The cap works out as 2 × 0.02 = 0.04 per step, with 5 % allowed for integration error.
        Assert.InRange(maxGain, 0f, 2f * OppositionRig.FRAME * 1.05f);
    }

    [Fact]
    public void EnginesFlyTheShipAlongItsHeadingOnlyOnceActivatedAndShowTheirFlames()
    {
        var (template, _) = EngineShip(maxForce: 8f);
        var ship = Spawn(template, new Vector3(0f, 0f, 30f));
        var engine = ship.GetComponent<EngineSystem>()!;
        _rig.Host.AdvanceGameTime(2f);
        Assert.InRange(ship.Transform.Position.Z, 29.99f, 30.01f);

        engine.Activate();
        Assert.True(engine.enginesEffect.ActiveSelf);
        _rig.Host.AdvanceGameTime(5f);
        // Five seconds at a forward speed of 2 cover at most 10 units from z = 30. The lower bound
        // leaves room for speeding up from rest.
        Assert.InRange(ship.Transform.Position.Z, 36f, 40.5f);
        Assert.InRange(ship.Transform.Position.X, -0.01f, 0.01f);
    }

    /// <summary>
    /// Muzzle i sits at x = i on the ship, so the X position of a shot tells which muzzle fired it.
    /// </summary>
    private static WeaponSystem Gun(SceneObject ship, Bullet bolt, int muzzles)
    {
        var weapon = ship.AddComponent<WeaponSystem>();
        weapon.bulletPrefab = bolt;
        weapon.fireDelay = 0.5f;
        for (int i = 0; i < muzzles; i++)
        {
            var muzzle = SceneObject.CreateTemplate("Muzzle " + i);
            muzzle.Transform.SetParent(ship.Transform, keepWorldPose: false);
            muzzle.Transform.LocalPosition = new Vector3(i, 0f, 1f);
            weapon.ammoSpots.Add(muzzle);
        }
        return weapon;
    }

    /// <summary>
    /// With speed 0 a shot stays where its muzzle released it. The short default lifetime returns
    /// it to the pool well before the next shot, 0.5 s later.
    /// </summary>
    private static Bullet Bolt(float lifetime = 0.05f)
    {
        var bolt = SceneObject.CreateTemplate("Bolt").AddComponent<Bullet>();
        bolt.speed = 0f;
        bolt.lifetime = lifetime;
        return bolt;
    }

    [Fact]
    public void ANewWeaponWithThreeMuzzlesFiresFromOneTwoZeroOne()
    {
        var template = OppositionRig.ShipTemplate();
        // The loop below runs for at most 200 × 0.02 = 4 s, so with a lifetime of 10 s no shot
        // expires before it is counted.
        var bolt = Bolt(lifetime: 10f);
        Gun(template.SceneObject, bolt, 3);
        var ship = Spawn(template, new Vector3(0f, 0f, 30f));
        var weapon = ship.GetComponent<WeaponSystem>()!;
        weapon.Activate();
        var order = new List<int>();
        var pool = Pool.GetPrefabPool(bolt);
        for (int i = 0; i < 200 && order.Count < 4; i++)
        {
            _rig.Host.Step();
            foreach (var shot in pool.Folder.SceneObject.GetComponentsInChildren<Bullet>())
            {
                // The search finds the same live shots again on each frame, so a damage of -1
                // marks those already counted.
                if (shot.damage != -1f)
                {
                    order.Add((int)MathF.Round(shot.Transform.Position.X));
                    shot.SetDamage(-1f);
                }
            }
        }
        // The sequence opens with the second muzzle and wraps round to the first after the last.
        Assert.Equal([1, 2, 0, 1], order);
    }

    [Fact]
    public void ShotsCarryTheDamageOfTheLifeAndStopWithTheSystem()
    {
        var template = OppositionRig.ShipTemplate();
        var bolt = Bolt();
        var gun = Gun(template.SceneObject, bolt, 1);
        gun.baseDamage = 3f;
        var ship = Spawn(template, new Vector3(0f, 0f, 30f));
        var weapon = ship.GetComponent<WeaponSystem>()!;
        _rig.Host.AdvanceGameTime(2f);
        // A shot fired during these 2 s would have expired and been parked by now, so an empty
        // pool shows that an inactive weapon stays silent.
        Assert.Equal(0, Pool.GetPrefabPool(bolt).ParkedCount);

        weapon.Activate();
        _rig.Host.AdvanceGameTime(2.01f);
        // Shots live 0.05 s and come 0.5 s apart, so they never overlap and one instance serves
        // them all.
        Assert.Equal(1, Pool.GetPrefabPool(bolt).ParkedCount);
        var shot = Pool.GetPrefabPool(bolt).Take<Bullet>()!;
        Assert.Equal(3f, shot.damage);
        shot.Release();
        // Zero serves as a marker: another shot would reuse this bullet and write its own damage
        // over it.
        shot.SetDamage(0f);

        weapon.Deactivate();
        _rig.Host.AdvanceGameTime(3f);
        // The marker is still there after 3 s, so the weapon has not fired since it was
        // deactivated.
        Assert.Equal(0f, Pool.GetPrefabPool(bolt).Take<Bullet>()!.damage);
    }
}
