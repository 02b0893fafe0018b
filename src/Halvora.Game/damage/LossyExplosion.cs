using System.Numerics;
using Halvora.Engine.Physics;

namespace Halvora.Explosions;

/// <summary>
/// A ship explosion sized by the object's world scale, centred at an offset, that can deal a share of
/// the object's maximum health as explosion damage to everything around (itself included).
/// </summary>
public sealed class LossyExplosion : ShipExplosion
{
    /// <summary>The explosion centre relative to the object.</summary>
    public Vector3 offset;

    /// <summary>Share (0 to 1) of the object's maximum health dealt as explosion damage.</summary>
    public float damageAsHealth;

    protected override Vector3 VectorSize => Transform.LossyScale;

    protected override void ApplyExplosionForce(ExplosionForce force, RigidBody? body)
    {
        if (damageAsHealth > 0f)
        {
            force.Damage(damageAsHealth * Health.MaxHealth, Transform, offset);
        }
        else
        {
            force.Explode(Transform, offset);
        }
    }
}
