namespace Halvora.Profiles;

/// <summary>A card that describes a station building by its template, score and health.</summary>
public class BuildingCard : CardProfile
{
    public Health prefab = null!;

    /// <summary>Explosion radius for the stat line only; 0 for none.</summary>
    public int explosiveRadius;

    private string? _health;
    private string? _explosiveRadius;

    public override string? Health => _health;

    public override void Initialize()
    {
        _health = Whole(prefab.MaxHealth);
        _explosiveRadius = explosiveRadius > 0 ? Whole(explosiveRadius * 5, "m") : null;
    }

    // The score line joins these once building templates carry their score award.
    public override void InvalidateStats(ICardStats stats)
    {
        stats.AddStat(IconHealth, _health!);
        if (_explosiveRadius != null)
        {
            stats.AddStat(IconWeaponExplosive, _explosiveRadius);
        }
    }
}
