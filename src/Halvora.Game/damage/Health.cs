using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// Health of anything that can be destroyed. Enabling revives it at full health (pooled objects are
/// enabled on reuse). A death is announced once: the dead flag and zero health are set, every
/// <see cref="OnDeath"/> subscriber runs, then <see cref="Die"/>.
/// </summary>
public class Health : Component, IDamagable
{
    /// <summary>Maximum health; expected to be positive.</summary>
    public float health = 10f;

    public float CurrentHealth { get; set; }

    public bool IsDead { get; set; }

    public float MaxHealth => health;

    public float Ratio => CurrentHealth / health;

    /// <summary>Raised when damage leaves the object alive, and with 0 when a dead object is hit again.</summary>
    public event HealthRatioHandler? OnHealthChanged;

    /// <summary>Raised once per death, before <see cref="Die"/>.</summary>
    public event HealthHandler? OnDeath;

    /// <summary>Sets the maximum and the current health; raises nothing.</summary>
    public void SetHealth(float value)
    {
        health = value;
        CurrentHealth = value;
    }

    /// <summary>
    /// Subtracts <paramref name="value"/> (negative heals, past the maximum). Health at or below 0 kills;
    /// true only for the killing call. The impact type and collider are for subclasses.
    /// </summary>
    public virtual bool AddDamage(float value, EImpactType impactType, Collider? hittedCollider)
    {
        CurrentHealth -= value;
        if (CurrentHealth > 0f)
        {
            OnHealthChanged?.Invoke(this, CurrentHealth / health);
            return false;
        }

        CurrentHealth = 0f;
        if (IsDead)
        {
            OnHealthChanged?.Invoke(this, 0f);
            return false;
        }

        IsDead = true;
        OnDeath?.Invoke(this);
        Die();
        return true;
    }

    /// <summary>Kills the object outright, unless it is dead already.</summary>
    public virtual void InvokeDeath()
    {
        if (IsDead)
        {
            return;
        }
        CurrentHealth = 0f;
        IsDead = true;
        OnDeath?.Invoke(this);
        Die();
    }

    /// <summary>Takes the dead object out of play; nothing in the base.</summary>
    public virtual void Destruct()
    {
    }

    protected override void OnEnable()
    {
        CurrentHealth = health;
        IsDead = false;
    }

    /// <summary>The subclass's reaction to its death (score, effects); runs after the OnDeath subscribers.</summary>
    protected virtual void Die()
    {
    }
}
