/*
 * Checks an enemy ship that carries its own flight behaviour and automatic gun: when it wakes, how
 * its muzzles take turns and what its death switches off. Boid builds the ship as a template and
 * takes a pooled copy, and Shots steps the host while noting which muzzle fired. Shots therefore
 * advances the simulation as well as reading it, so the order of calls in a test matters.
 */
using System.Numerics;
using Halvora.Enemies;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Tests.opposition;
using Halvora.Weapons;

namespace Halvora.Tests.weapons;

public sealed class AutoWeaponTests : IDisposable
{
    private readonly OppositionRig _rig = new();
    /// <summary>
    /// The lifetime is shorter than a frame, so a bolt is seen in one frame only. A longer one
    /// would make Shots count the same bolt repeatedly.
    /// </summary>
    private readonly Bullet _bolt = TurretRig.Bolt(lifetime: 0.01f);

    public void Dispose() => _rig.Dispose();

    // An all-in-one enemy: ship health, the flight behaviour and a three-muzzle gun firing every 0.5 s.
    private EnemyShip Boid(Vector3 position)
    {
        var o = SceneObject.CreateTemplate("Boid");
        var body = o.AddComponent<RigidBody>();
        body.linearDrag = 1f;
        o.AddComponent<SphereCollider>().radius = 0.3f;
        var ship = o.AddComponent<EnemyShip>();
        var gun = o.AddComponent<AutoWeapon>();
        gun.bulletPrefab = _bolt;
        gun.fireDelay = 0.5f;
        for (int i = 0; i < 3; i++)
        {
            var muzzle = SceneObject.CreateTemplate("Muzzle");
            muzzle.Transform.SetParent(o.Transform, keepWorldPose: false);
            // Muzzle i sits at x = i, which lets Shots turn a bolt's position back into a muzzle
            // index. It holds while the ship stays within half a unit of x = 0 and does not turn
            // much.
            muzzle.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            gun.ammoSpots.Add(muzzle.Transform);
        }
        var flames = SceneObject.CreateTemplate("Flames");
        flames.Transform.SetParent(o.Transform, keepWorldPose: false);
        var boid = o.AddComponent<EnemyBoid>();
        boid.engines = flames;
        boid.weapon = gun;
        boid.rigidbody = body;
        boid.forwardSpeed = 2f;
        boid.maxForce = 8f;
        var instance = Pool.Take(ship);
        instance.Transform.Position = position;
        instance.SceneObject.SetActive(true);
        return instance;
    }

    // Muzzle indices of the shots fired over the next frames, read from where each shot stood.
    private List<int> Shots(int frames)
    {
        var seen = new List<int>();
        var pool = Pool.GetPrefabPool(_bolt);
        for (int i = 0; i < frames; i++)
        {
            _rig.Host.Step();
            foreach (var shot in pool.Folder.SceneObject.GetComponentsInChildren<Bullet>())
            {
                seen.Add((int)MathF.Round(shot.Transform.Position.X));
            }
        }
        return seen;
    }

    [Fact]
    public void TheShipHoversUntilTheRigIsNearThenFliesAndFiresFromMuzzleOneOnward()
    {
        var ship = Boid(new Vector3(0f, 0f, 40f));
        var boid = ship.GetComponent<EnemyBoid>()!;
        _rig.Host.AdvanceGameTime(4f);
        Assert.False(boid.Move);
        Assert.False(boid.engines.ActiveSelf);
        Assert.Empty(Shots(50));

        // Brings the rig from far off to 10 units from the ship, which must then be under way
        // within 1.05 s.
        _rig.Tracker.Transform.Position = new Vector3(0f, 0f, 30f);
        _rig.Host.AdvanceGameTime(1.05f);
        Assert.True(boid.Move);
        Assert.True(boid.engines.ActiveSelf);
        var order = Shots(100);
        // The index advances before a shot, so the sequence starts at 1 and wraps after 2. 100
        // frames of 0.02 s are 2 s, room for four shots 0.5 s apart.
        Assert.Equal([1, 2, 0, 1], order.Take(4));
        Assert.True(ship.Transform.Position.Z > 40.5f, $"at {ship.Transform.Position}");
    }

    [Fact]
    public void RestartingWaitsAgainAndTheMuzzleSequenceGoesOn()
    {
        var ship = Boid(new Vector3(0f, 0f, 40f));
        var gun = ship.GetComponent<AutoWeapon>()!;
        gun.StartShooting();
        var first = Shots(60);
        Assert.Equal([1, 2], first.Take(2));
        gun.StopShooting();
        Assert.Empty(Shots(60));

        gun.StartShooting();
        var again = Shots(60);
        // Stopping keeps the muzzle index. If the last shot came from 2, the next comes from (2 +
        // 1) % 3 = 0, and not from 1 as on a fresh gun.
        Assert.Equal((first[^1] + 1) % 3, again[0]);
    }

    [Fact]
    public void ADeadShipStopsFlyingAndFiring()
    {
        var ship = Boid(new Vector3(0f, 0f, 10f));
        var boid = ship.GetComponent<EnemyBoid>()!;
        _rig.Host.AdvanceGameTime(4.5f);
        Assert.True(boid.Move);

        ship.InvokeDeath();
        // No step runs between the death and these checks, so flight, flames and gun must be
        // switched off within InvokeDeath itself.
        Assert.False(boid.Move);
        Assert.False(boid.engines.ActiveSelf);
        Assert.False(ship.GetComponent<AutoWeapon>()!.IsShooting);
        Assert.Empty(Shots(100));
    }
}
