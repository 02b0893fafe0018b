using Halvora.Player;

namespace Halvora.Enemies;

/// <summary>
/// An enemy ship: health scaled by the difficulty when it appears, listed with the enemy manager while
/// it is enabled, score when it dies, back to its pool when destructed.
/// </summary>
public sealed class EnemyShip : Health
{
    /// <summary>Maximum health before the health factor.</summary>
    public float baseHealth = 1f;

    public int scores = 10;

    public ShipSystemActivator? shipSystemActivator;

    /// <summary>Returns the ship to its pool, which disables it and so takes it off the enemy manager's list.</summary>
    public override void Destruct()
    {
        shipSystemActivator?.Destruct();
        this.Release();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetHealth(baseHealth * GameSettings.HealthFactor);
        EnemyManager.Instance!.Register(this);
    }

    protected override void OnDisable() => EnemyManager.Instance?.Deregister(this);

    protected override void Die() => ScoresManager.Instance!.Add(scores);
}
