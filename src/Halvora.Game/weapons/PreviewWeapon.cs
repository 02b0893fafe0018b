using System.Numerics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Weapons;

/// <summary>
/// A gun of a preview model: fires a tracer from its spots in turn every <see cref="fireDelay"/> seconds
/// of real time, along the rotation it had when it was created. A gun without spots fires nothing.
/// When the model is destroyed it takes every tracer it fired with it and empties their pool.
/// </summary>
public class PreviewWeapon : Component
{
    /// <summary>Tracers made in advance for the tracer template.</summary>
    public const int POOL_AHEAD = 3;

    public PreviewBullet bulletPrefab = null!;

    /// <summary>Seconds of real time between shots.</summary>
    public float fireDelay = 0.2f;

    /// <summary>Muzzle points.</summary>
    public List<Transform> spots = [];

    private int _index;
    private PrefabPool _pool = null!;
    private Quaternion _startRotation = Quaternion.Identity;
    private readonly List<PreviewBullet> _bullets = [];
    private Routine? _shooting;

    /// <summary>Every tracer this gun has fired, each listed once.</summary>
    public IReadOnlyList<PreviewBullet> Bullets => _bullets;

    protected Quaternion StartRotation => _startRotation;

    protected override void OnCreate()
    {
        _startRotation = Transform.Rotation;
        _pool = Pool.GetPrefabPool(bulletPrefab, POOL_AHEAD);
    }

    protected override void OnEnable()
    {
        // Switching the component off and on again must not start a second loop.
        StopRoutine(_shooting);
        _shooting = StartRoutine(Shooting());
    }

    protected override void OnDestroy() => DestroyBullets(_pool, _bullets);

    protected virtual Transform GetNextSpot(List<Transform> spots)
    {
        _index = (_index + 1) % spots.Count;
        return spots[_index];
    }

    protected virtual void PrepareBullet(PreviewBullet bullet, Transform spot)
    {
        var t = bullet.Transform;
        t.Position = spot.Position;
        t.Rotation = _startRotation;
    }

    private IEnumerator<Wait> Shooting()
    {
        _index = -1;
        while (spots.Count > 0)
        {
            yield return Wait.RealSeconds(fireDelay);
            CreateBullet(GetNextSpot(spots));
        }
    }

    private void CreateBullet(Transform spot)
    {
        var bullet = _pool.Take<PreviewBullet>()!;
        PrepareBullet(bullet, spot);
        bullet.SceneObject.SetActive(true);
        if (!_bullets.Contains(bullet))
        {
            _bullets.Add(bullet);
        }
    }

    /// <summary>Destroys the parked tracers of <paramref name="pool"/> and every tracer in <paramref name="bullets"/> still there.</summary>
    internal static void DestroyBullets(PrefabPool? pool, List<PreviewBullet> bullets)
    {
        pool?.DestroyImmediate();
        foreach (var bullet in bullets)
        {
            if (bullet.Exists)
            {
                bullet.SceneObject.DestroyImmediate();
            }
        }
        bullets.Clear();
    }
}
