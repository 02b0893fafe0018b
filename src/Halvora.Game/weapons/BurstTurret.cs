using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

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
    private Routine? _shooter;

    public override float Damage => _damage;

    public float Spread => angle * 2f;

    /// <summary>The shooter runs now.</summary>
    public bool IsShooting => _shooter != null && _shooter.IsRunning;

    public override void SetDPS(float dps) =>
        _damage = (reloadDelay + fireDelay * (float)shots / bulletsPerShot) * dps / shots;

    protected override void OnCreate()
    {
        base.OnCreate();
        _headRotation = head.LocalRotation;
    }

    protected override void OnEnable() => _shooter = StartRoutine(Shooter());

    // Switching the turret off stops its bursts: a withdrawn ship stops firing, and switching it on
    // again starts one shooter, not a second one.
    protected override void OnDisable()
    {
        StopRoutine(_shooter);
        _shooter = null;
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

    private IEnumerator<Wait> Shooter()
    {
        int index = -1;
        yield return Wait.Seconds(Random.Value * (reloadDelay + fireDelay * shots));
        while (true)
        {
            _angle = AimBurst(head, barrel, _headRotation, angle);
            for (int i = 1; i <= shots; i++)
            {
                index = (index + 1) % spots.Count;
                Shoot(spots[index]);
                if (i % bulletsPerShot == 0)
                {
                    yield return Wait.Seconds(fireDelay);
                }
            }
            yield return Wait.Seconds(reloadDelay);
        }
    }
}
