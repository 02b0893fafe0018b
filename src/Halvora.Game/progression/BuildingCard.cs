using System.Globalization;
using Halvora.Builder;

namespace Halvora.Profiles;

/// <summary>A card that describes a station building by its template, score and health.</summary>
public class BuildingCard : CardProfile
{
    public Building prefab = null!;

    /// <summary>Explosion radius for the stat line only; 0 for none.</summary>
    public int explosiveRadius;

    private string? _scores;
    private string? _health;
    private string? _explosiveRadius;

    public override string? Score => _scores;

    public override string? Health => _health;

    public override void Initialize()
    {
        _scores = prefab.Scores.ToString(CultureInfo.InvariantCulture);
        _health = Whole(prefab.MaxHealth);
        _explosiveRadius = explosiveRadius > 0 ? Whole(explosiveRadius * 5, "m") : null;
    }

    public override void InvalidateStats(ICardStats stats)
    {
        stats.AddStat(IconScore, _scores!);
        stats.AddStat(IconHealth, _health!);
        if (_explosiveRadius != null)
        {
            stats.AddStat(IconWeaponExplosive, _explosiveRadius);
        }
    }
}
