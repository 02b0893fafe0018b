using Halvora.Engine.Audio;
using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>
/// The opposition's guns: fire projectiles along a muzzle point's own facing, with damage scaled by the
/// difficulty when the weapon is enabled, and play a positional shot sound.
/// </summary>
public abstract class BaseEnemyWeapon : Component
{
    public Bullet bulletPrefab = null!;

    /// <summary>Played at the muzzle point for every shot; may be absent.</summary>
    public AudioClip? shootSound;

    /// <summary>Muzzle points: a projectile takes the point's position and rotation.</summary>
    public List<Transform> ammoSpots = [];

    /// <summary>Damage of one projectile before the damage factor.</summary>
    public float baseDamage = 1f;

    private PrefabPool _pool = null!;
    private float _damage;

    /// <summary>Damage of one projectile in this life.</summary>
    public float Damage => _damage;

    /// <summary>Fires one projectile of <paramref name="pool"/> from <paramref name="spot"/>, following the projectiles' firing protocol.</summary>
    public static void Fire(PrefabPool pool, float damage, Transform spot, AudioClip? sound)
    {
        var bullet = pool.Take<Bullet>()!;
        bullet.SetDamage(damage);
        bullet.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        bullet.SceneObject.SetActive(true);
        if (sound != null)
        {
            SoundManager.Instance?.Play3D(spot.Position, sound);
        }
    }

    protected override void OnCreate() => _pool = Pool.GetPrefabPool(bulletPrefab, 0);

    protected override void OnEnable() => _damage = baseDamage * GameSettings.DamageFactor;

    protected void Shoot(Transform spot) => Fire(_pool, _damage, spot, shootSound);
}
