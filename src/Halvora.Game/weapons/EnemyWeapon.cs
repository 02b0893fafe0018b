namespace Halvora.Weapons;

/// <summary>A gun fired on demand by its owner (a turret), from its muzzle points in turn, with a reload time.</summary>
public class EnemyWeapon : BaseEnemyWeapon
{
    /// <summary>Reload time in seconds of game clock, before the factor.</summary>
    public float fireDelay = 0.25f;

    private readonly Timer _timer = new();
    private int _index;
    private float _fireDelay;

    public bool IsReady => _timer.IsFinished;

    /// <summary>Reload time of this life, after the factor.</summary>
    public float FireDelay => _fireDelay;

    /// <summary>Fires from the next muzzle point and starts the reload.</summary>
    public void Shoot()
    {
        _index = (_index + 1) % ammoSpots.Count;
        Shoot(ammoSpots[_index]);
        _timer.Activate(_fireDelay);
    }

    public void TryShoot()
    {
        if (IsReady)
        {
            Shoot();
        }
    }

    /// <summary>Multiplier of the reload time, read when the weapon is enabled.</summary>
    public virtual float GetFireDelayFactor() => 1f;

    protected override void OnEnable()
    {
        base.OnEnable();
        _fireDelay = fireDelay * GetFireDelayFactor();
    }
}
