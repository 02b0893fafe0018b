using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>A turret that takes a share of its controller's damage-per-second budget.</summary>
public abstract class BaseWeapon : Component
{
    /// <summary>The turret's weight in its controller's budget.</summary>
    public float baseDamage = 1f;

    public float BaseDamage => baseDamage;

    /// <summary>Damage of one projectile before the boost multiplier.</summary>
    public abstract float Damage { get; }

    /// <summary>Gives the turret its share of the budget, in damage per second.</summary>
    public abstract void SetDPS(float dps);
}
