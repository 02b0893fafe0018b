/*
 * Builds inactive templates of a turret with its weapon and bolts, which tests can copy. The parts
 * are chained from root to head to barrels to muzzles, so turning the head or the barrels carries
 * the muzzles along.
 */
using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Weapons;

namespace Halvora.Tests.weapons;

/// <summary>Turret and enemy gun templates for tests: a head that turns, barrels under it with two muzzles, a gun firing still-standing bolts.</summary>
internal static class TurretRig
{
    /// <summary>
    /// At speed zero the bolt stays where it was fired, so its position shows which muzzle it came
    /// from until its short lifetime ends.
    /// </summary>
    public static Bullet Bolt(float lifetime = 0.05f)
    {
        var bolt = SceneObject.CreateTemplate("Bolt").AddComponent<Bullet>();
        bolt.speed = 0f;
        bolt.lifetime = lifetime;
        return bolt;
    }

    public static AutoTurret Template(string name = "Turret", Bullet? bolt = null)
    {
        var o = SceneObject.CreateTemplate(name);
        o.AddComponent<RigidBody>().isKinematic = true;
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var head = Child(o, "Head");
        var barrels = Child(head, "Barrels");
        var weapon = o.AddComponent<EnemyTurretWeapon>();
        // Without a bolt passed in, each turret template gets a bolt template of its own.
        weapon.bulletPrefab = bolt ?? Bolt();
        weapon.ammoSpots = [Child(barrels, "Muzzle 0").Transform, Child(barrels, "Muzzle 1").Transform];
        // Set after parenting, so these are offsets from the barrels: 0.2 to either side and 0.5
        // ahead.
        weapon.ammoSpots[0].LocalPosition = new Vector3(-0.2f, 0f, 0.5f);
        weapon.ammoSpots[1].LocalPosition = new Vector3(0.2f, 0f, 0.5f);
        var turret = o.AddComponent<AutoTurret>();
        turret.head = head.Transform;
        turret.barrels = barrels.Transform;
        turret.weapon = weapon;
        return turret;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }
}
