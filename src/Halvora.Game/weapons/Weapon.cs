using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>
/// A single gun of a fleet ship: fires one projectile every <see cref="fireDelay"/> seconds of game
/// time along the fleet's facing, from the weapon's own position, while it is enabled. At most one
/// shot per physics step; the timer is re-armed from the step that fired.
/// </summary>
public class Weapon : Component, IWeaponDPS, IWeaponActivator, IWeaponExplosive
{
    /// <summary>Projectiles made in advance for each projectile template.</summary>
    public const int POOL_AHEAD = 3;

    public Bullet bulletPrefab = null!;

    /// <summary>Seconds of game time between shots.</summary>
    public float fireDelay = 0.25f;

    /// <summary>Damage of one projectile before the boost multiplier.</summary>
    public float damage = 1f;

    private readonly Timer _timer = new();
    private PrefabPool _pool = null!;
    private Transform? _player;

    public float DPS => damage / fireDelay;

    float IWeaponExplosive.RadiusInMeters => bulletPrefab is ExplosiveBullet explosive ? explosive.explosionForce.RadiusInMeters : 0f;

    public void ActivateWeapon(bool value) => Enabled = value;

    protected override void OnCreate()
    {
        _player = Tracker.Instance?.Transform;
        _pool = Pool.GetPrefabPool(bulletPrefab, POOL_AHEAD);
        _timer.Activate(Random.Value * fireDelay);
    }

    protected override void OnPhysicsStep()
    {
        if (_timer.IsFinished)
        {
            _timer.Activate(fireDelay);
            Shoot();
        }
    }

    protected virtual void Shoot() => CreateBullet(Transform);

    /// <summary>Fires one projectile from <paramref name="spot"/>.</summary>
    protected void CreateBullet(Transform spot)
    {
        var bullet = _pool.Take<Bullet>()!;
        PrepareBullet(bullet, spot);
        bullet.SceneObject.SetActive(true);
    }

    /// <summary>Boosted damage, the spot's position and the fleet's facing.</summary>
    protected virtual void PrepareBullet(Bullet bullet, Transform spot)
    {
        bullet.SetDamage(damage * DamageManager.DamageMultiplier);
        var t = bullet.Transform;
        t.Position = spot.Position;
        // Without a tracker (a preview stage) the shot keeps to the weapon's own facing.
        t.Rotation = (_player ?? Transform).Rotation;
    }
}
