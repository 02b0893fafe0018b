using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// Trades health with what it runs into: this side takes the other's health as damage, then the other
/// takes what is left of this side's. A body without health kills this side outright.
/// </summary>
public sealed class DamageOnCollision : Component
{
    /// <summary>The health of this object.</summary>
    public Health health = null!;

    public LayerMask collisionMask;

    protected override void OnCollision(Collision collision)
    {
        if (!collisionMask.Contains(collision.SceneObject.Layer))
        {
            return;
        }

        var other = collision.RigidBody?.GetComponent<Health>();
        if (other == null)
        {
            health.InvokeDeath();
            return;
        }

        health.AddDamage(other.CurrentHealth, EImpactType.Explosion, null);
        other.AddDamage(health.CurrentHealth, EImpactType.Explosion, collision.Collider);
    }
}
