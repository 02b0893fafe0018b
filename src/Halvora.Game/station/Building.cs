using Halvora.Player;

namespace Halvora.Builder;

/// <summary>A destructible building on the station; its destruction scores once.</summary>
public class Building : Health
{
    // Building
    public float baseHealth = 10f;

    public int scores = 100;

    public int Scores => scores;

    /// <summary>Called by the placement once the building stands on its spot.</summary>
    public virtual void Placed()
    {
    }

    /// <summary>Called by the placement before the building goes back to its pool.</summary>
    public virtual void Removed()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetHealth(baseHealth * GameSettings.HealthFactor);
    }

    protected override void Die() => ScoresManager.Instance?.Add(scores);
}
