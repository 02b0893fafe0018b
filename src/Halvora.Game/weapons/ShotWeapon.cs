using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>A turret that fires pooled projectiles along the fleet's facing.</summary>
public abstract class ShotWeapon : BaseWeapon
{
    public Bullet bulletPrefab = null!;

    private PrefabPool _pool = null!;
    private Transform? _player;

    protected override void OnCreate()
    {
        _player = Tracker.Instance?.Transform;
        _pool = Pool.GetPrefabPool(bulletPrefab, Weapon.POOL_AHEAD);
    }

    /// <summary>Fires one projectile from <paramref name="spot"/>.</summary>
    protected void Shoot(Transform spot)
    {
        var bullet = _pool.Take<Bullet>()!;
        PrepareBullet(bullet, spot);
        bullet.SceneObject.SetActive(true);
    }

    /// <summary>Boosted damage, the spot's position and the fleet's facing.</summary>
    protected virtual void PrepareBullet(Bullet bullet, Transform spot)
    {
        bullet.SetDamage(Damage * DamageManager.DamageMultiplier);
        var t = bullet.Transform;
        t.Position = spot.Position;
        t.Rotation = (_player ?? Transform).Rotation;
    }
}
