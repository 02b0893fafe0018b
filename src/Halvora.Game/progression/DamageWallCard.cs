namespace Halvora.Profiles;

/// <summary>A wall card whose stat lines also show the doubled damage.</summary>
public class DamageWallCard : WallCard
{
    public override void InvalidateStats(ICardStats stats)
    {
        base.InvalidateStats(stats);
        stats.AddStat(IconWeaponDPS, "200%");
    }
}
