namespace Halvora;

/// <summary>The full width in degrees of a weapon's random deflection cone, 0 for none.</summary>
public interface IWeaponSpread
{
    float Spread { get; }
}
