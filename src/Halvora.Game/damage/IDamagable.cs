using Halvora.Engine.Physics;

namespace Halvora;

/// <summary>Something that takes damage and can die.</summary>
public interface IDamagable
{
    /// <summary>Current health over maximum health.</summary>
    float Ratio { get; }

    bool IsDead { get; }

    /// <summary>Applies <paramref name="value"/> damage; true exactly when this call killed the object.</summary>
    /// <param name="hittedCollider">the collider that was struck, or null</param>
    bool AddDamage(float value, EImpactType impactType, Collider? hittedCollider);
}
