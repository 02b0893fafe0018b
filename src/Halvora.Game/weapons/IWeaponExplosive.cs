namespace Halvora;

/// <summary>The explosion radius of a weapon's projectiles in metres, 0 for none.</summary>
public interface IWeaponExplosive
{
    float RadiusInMeters { get; }
}
