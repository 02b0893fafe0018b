/*
 * Reads the ship prefab's values in Initialize and caches them as texts, which InvalidateStats
 * hands to a tile or to the store's preview. Initialize has to run first, as the health and crew
 * texts are taken as non-null. A null weapon text means that its line is left out.
 */
using System.Globalization;

namespace Halvora.Profiles;

/// <summary>A card that adds a ship template to the fleet's choice.</summary>
public class ShipCard : CardProfile
{
    public PlayerShip prefab = null!;

    private string? _health;
    private string? _weaponDPS;
    private string? _crew;
    private string? _weaponExplosive;
    private string? _weaponSpread;

    public PlayerShip Prefab => prefab;

    public override string? Health => _health;

    public override string? Crew => _crew;

    public override string? WeaponDPS => _weaponDPS;

    public override void Initialize()
    {
        // The cast drops any fraction, whereas Whole rounds: a health of 249.6 reads 250.
        _crew = ((int)prefab.ShipScore).ToString(CultureInfo.InvariantCulture);
        _health = Whole(prefab.MaxHealth);
        // A ship without a weapon shows no damage line rather than a made-up zero.
        var dps = prefab.GetComponent<IWeaponDPS>();
        _weaponDPS = dps != null ? Whole(dps.DPS) : null;
        var explosive = prefab.GetComponent<IWeaponExplosive>();
        // The pattern fails for a missing component as well as for a zero radius; a radius of 15
        // gives 15m.
        _weaponExplosive = explosive is { RadiusInMeters: > 0f } ? Whole(explosive.RadiusInMeters, "m") : null;
        var spread = prefab.GetComponent<IWeaponSpread>();
        _weaponSpread = spread is { Spread: > 0f } ? Whole(spread.Spread, "°") : null;
    }

    public override void InvalidateStats(ICardStats stats)
    {
        stats.AddStat(IconHealth, _health!);
        stats.AddStat(IconCrew, _crew!);
        if (_weaponDPS != null)
        {
            stats.AddStat(IconWeaponDPS, _weaponDPS);
        }
        if (_weaponExplosive != null)
        {
            stats.AddStat(IconWeaponExplosive, _weaponExplosive);
        }
        if (_weaponSpread != null)
        {
            stats.AddStat(IconWeaponSpread, _weaponSpread);
        }
    }
}
