using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Weapons;

/// <summary>
/// A turret of a preview model: bursts of <see cref="shots"/> tracers, <see cref="bulletsPerShot"/> at a
/// time, each burst deflected by one random angle that the head and barrel show, all on the real clock.
/// A turret without spots fires nothing. Its tracers go with it when the model is destroyed.
/// </summary>
public class PreviewTurret : Component
{
    public PreviewBullet bulletPrefab = null!;
    public List<Transform> spots = [];

    /// <summary>Turned left and right to show the burst's aim.</summary>
    public Transform head = null!;

    /// <summary>Tilted up and down to show the burst's aim.</summary>
    public Transform barrel = null!;

    public int shots = 3;

    public int bulletsPerShot = 1;

    /// <summary>Seconds of real time after each group of <see cref="bulletsPerShot"/>.</summary>
    public float fireDelay = 0.25f;

    /// <summary>Seconds of real time after a burst.</summary>
    public float reloadDelay = 1f;

    /// <summary>Largest deflection of a burst in degrees, in each of two axes.</summary>
    public float angle = 3f;

    private PrefabPool _pool = null!;
    private Quaternion _startRotation = Quaternion.Identity;
    private readonly List<PreviewBullet> _bullets = [];
    private Quaternion _angle = Quaternion.Identity;
    private Quaternion _headRotation = Quaternion.Identity;
    private Routine? _shooting;

    /// <summary>Every tracer this turret has fired, each listed once.</summary>
    public IReadOnlyList<PreviewBullet> Bullets => _bullets;

    protected override void OnCreate()
    {
        _startRotation = Transform.Rotation;
        _pool = Pool.GetPrefabPool(bulletPrefab, PreviewWeapon.POOL_AHEAD);
        _headRotation = head.LocalRotation;
    }

    protected override void OnEnable()
    {
        StopRoutine(_shooting);
        _shooting = StartRoutine(Shooting());
    }

    protected override void OnDestroy() => PreviewWeapon.DestroyBullets(_pool, _bullets);

    private IEnumerator<Wait> Shooting()
    {
        if (spots.Count == 0)
        {
            yield break;
        }
        int index = -1;
        yield return Wait.RealSeconds(Random.Value * reloadDelay);
        while (true)
        {
            _angle = BurstTurret.AimBurst(head, barrel, _headRotation, angle);
            for (int i = 1; i <= shots; i++)
            {
                index = (index + 1) % spots.Count;
                CreateBullet(spots[index]);
                if (i % bulletsPerShot == 0)
                {
                    yield return Wait.RealSeconds(fireDelay);
                }
            }
            yield return Wait.RealSeconds(reloadDelay);
        }
    }

    private void CreateBullet(Transform spot)
    {
        var bullet = _pool.Take<PreviewBullet>()!;
        var t = bullet.Transform;
        t.Position = spot.Position;
        t.Rotation = Rotation.Product(_startRotation, _angle);
        bullet.SceneObject.SetActive(true);
        if (!_bullets.Contains(bullet))
        {
            _bullets.Add(bullet);
        }
    }
}
