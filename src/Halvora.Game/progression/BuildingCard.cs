namespace Halvora.Profiles;

/// <summary>A card that describes a station building by its template, score and health.</summary>
public class BuildingCard : CardProfile
{
    public Health prefab = null!;

    /// <summary>Explosion radius for the stat line only; 0 for none.</summary>
    public int explosiveRadius;
}
