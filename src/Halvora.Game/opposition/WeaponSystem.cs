using Halvora.Engine.Audio;
using Halvora.Engine.Scene;
using Halvora.Weapons;

namespace Halvora.Enemies;

/// <summary>An enemy ship's guns: once switched on, they fire from the muzzles in turn every <see cref="fireDelay"/> seconds.</summary>
public sealed class WeaponSystem : BaseSystem
{
    public Bullet bulletPrefab = null!;

    public AudioClip? shootSound;

    /// <summary>Muzzles, fired in turn.</summary>
    public List<SceneObject> ammoSpots = [];

    /// <summary>Damage of one bullet before the damage factor.</summary>
    public float baseDamage = 1f;

    /// <summary>Seconds of game clock between shots.</summary>
    public float fireDelay = 1f;

    private PrefabPool _pool = null!;
    private float _damage;
    private readonly MuzzleSequence _muzzles = new();

    /// <summary>Index of the muzzle used last.</summary>
    public int LastMuzzle => _muzzles.Last;

    public override void Activate()
    {
        base.Activate();
        _muzzles.Start(fireDelay);
    }

    public override void Destruct()
    {
    }

    protected override void OnCreate() => _pool = Pool.GetPrefabPool(bulletPrefab, 0);

    protected override void OnEnable()
    {
        base.OnEnable();
        _damage = baseDamage * GameSettings.DamageFactor;
    }

    protected override void OnUpdate()
    {
        if (!Activated)
        {
            return;
        }
        int muzzle = _muzzles.Next(ammoSpots.Count, fireDelay);
        if (muzzle >= 0)
        {
            BaseEnemyWeapon.Fire(_pool, _damage, ammoSpots[muzzle].Transform, shootSound);
        }
    }
}
