using Halvora.Engine.Physics;

namespace Halvora.Weapons;

/// <summary>A bullet that also pushes the rigid bodies around it when it hits.</summary>
public class ExplosiveBullet : Bullet
{
    public ExplosionForce explosionForce = new();

    private IDamagable? _damagable;

    /// <summary>The push radius for display, in metres; 0 when the explosion is switched off.</summary>
    public float ExplosionRadiusInMeters => explosionForce.RadiusInMeters;

    protected override void TryHit(RayCastHit hit)
    {
        DamageTarget(hit, ref _damagable);
        // The blast goes off where the shot struck, not up to a step and a half short of it where the
        // shot happens to be: a fast shot would otherwise push from empty space in front of the target.
        Transform.Position = hit.Point;
        explosionForce.Explode(Transform);
        ReleaseOnce();
    }
}
