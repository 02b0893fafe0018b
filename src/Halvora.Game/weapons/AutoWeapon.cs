namespace Halvora.Weapons;

/// <summary>
/// A gun that fires straight ahead from its muzzle points in turn at a fixed interval, from
/// <see cref="StartShooting"/> until <see cref="StopShooting"/> or until its object is deactivated.
/// </summary>
public sealed class AutoWeapon : BaseEnemyWeapon
{
    /// <summary>Seconds of game clock between shots; no factor applies.</summary>
    public float fireDelay = 1f;

    private readonly MuzzleSequence _muzzles = new();
    private bool _shooting;

    public bool IsShooting => _shooting;

    /// <summary>Starts firing after a random part of the interval; the muzzle sequence goes on where it was.</summary>
    public void StartShooting()
    {
        _shooting = true;
        _muzzles.Start(fireDelay);
    }

    public void StopShooting() => _shooting = false;

    protected override void OnDisable() => _shooting = false;

    protected override void OnUpdate()
    {
        if (!_shooting)
        {
            return;
        }
        int muzzle = _muzzles.Next(ammoSpots.Count, fireDelay);
        if (muzzle >= 0)
        {
            Shoot(ammoSpots[muzzle]);
        }
    }
}
