namespace Halvora.Profiles;

/// <summary>A wall card whose stat lines also show the doubled damage.</summary>
public class DamageWallCard : WallCard
{
}
