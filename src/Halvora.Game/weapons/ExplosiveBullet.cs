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
        // Centred where the shot is, short of the hit point by up to the look-ahead length.
        explosionForce.Explode(Transform);
        ReleaseOnce();
    }
}
