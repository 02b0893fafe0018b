using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>
/// A deck turret that fires bursts of <see cref="shots"/> projectiles, <see cref="bulletsPerShot"/> at
/// a time, each burst deflected by one random angle that the head and barrel show. Its per-shot damage
/// is set so that its average damage per second is the share its controller gives it.
/// </summary>
public class BurstTurret : ShotWeapon, IWeaponSpread
{
    public List<Transform> spots = [];

    /// <summary>Turned left and right to show the burst's aim.</summary>
    public Transform head = null!;

    /// <summary>Tilted up and down to show the burst's aim.</summary>
    public Transform barrel = null!;

    public int shots = 3;

    public int bulletsPerShot = 1;

    /// <summary>Seconds of game time after each group of <see cref="bulletsPerShot"/>.</summary>
    public float fireDelay = 0.25f;

    /// <summary>Seconds of game time after a burst.</summary>
    public float reloadDelay = 1f;

    /// <summary>Largest deflection of a burst in degrees, in each of two axes.</summary>
    public float angle = 3f;

    private float _damage;
    private Quaternion _angle = Quaternion.Identity;
    private Quaternion _headRotation = Quaternion.Identity;
    private readonly Timer _wait = new();
    private bool _shooting;
    private int _index;
    private int _nextShot;

    public override float Damage => _damage;

    public float Spread => angle * 2f;

    /// <summary>The shooter runs now.</summary>
    public bool IsShooting => _shooting;

    public override void SetDPS(float dps) =>
        _damage = (reloadDelay + fireDelay * (float)shots / bulletsPerShot) * dps / shots;

    protected override void OnCreate()
    {
        base.OnCreate();
        _headRotation = head.LocalRotation;
    }

    // The bursts are polled on the game clock instead of running as a routine: ships join and leave the
    // fleet all the time, and a routine started at each enable would cost an allocation. Each wait ends in
    // the first frame after its time, as a routine's would, and one wait at most ends per frame.
    protected override void OnEnable()
    {
        _shooting = true;
        _index = -1;
        _nextShot = 0;
        _wait.Activate(Random.Value * (reloadDelay + fireDelay * shots));
    }

    // Switching the turret off stops its bursts: a withdrawn ship stops firing, and switching it on
    // again starts one shooter, not a second one.
    protected override void OnDisable() => _shooting = false;

    protected override void OnUpdate()
    {
        if (_shooting && _wait.IsFinished)
        {
            FireUntilNextWait();
        }
    }

    private void FireUntilNextWait()
    {
        if (_nextShot == 0)
        {
            _angle = AimBurst(head, barrel, _headRotation, angle);
            _nextShot = 1;
        }
        for (int i = _nextShot; i <= shots; i++)
        {
            _index = (_index + 1) % spots.Count;
            Shoot(spots[_index]);
            if (i % bulletsPerShot == 0)
            {
                _nextShot = i + 1;
                _wait.Activate(fireDelay);
                return;
            }
        }
        // The burst is over (after its last group's wait, when that ended it): reload, then a new burst.
        _nextShot = 0;
        _wait.Activate(reloadDelay);
    }

    protected override void PrepareBullet(Bullet bullet, Transform spot)
    {
        base.PrepareBullet(bullet, spot);
        bullet.Transform.Rotation = Rotation.Product(bullet.Transform.Rotation, _angle);
    }

    /// <summary>
    /// Draws a burst's random deflection of up to <paramref name="angle"/> degrees in each axis and shows it:
    /// the head turns by its y part from <paramref name="headRotation"/>, the barrel tilts by its x part.
    /// </summary>
    internal static Quaternion AimBurst(Transform head, Transform barrel, Quaternion headRotation, float angle)
    {
        float x = Random.Range(-angle, angle);
        float y = Random.Range(-angle, angle);
        head.LocalRotation = Rotation.Product(headRotation, Rotation.Euler(0f, y, 0f));
        barrel.LocalRotation = Rotation.Euler(x, 0f, 0f);
        return Rotation.Euler(x, y, 0f);
    }
}
