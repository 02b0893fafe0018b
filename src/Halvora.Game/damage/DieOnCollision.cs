using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>Dies on contact, hitting what it ran into with its remaining health if that has health.</summary>
public sealed class DieOnCollision : Component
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

        collision.RigidBody?.GetComponent<Health>()?.AddDamage(health.CurrentHealth, EImpactType.Hit, collision.Collider);
        health.InvokeDeath();
    }
}
