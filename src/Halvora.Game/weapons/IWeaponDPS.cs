namespace Halvora;

/// <summary>A weapon's damage per second, shown on its ship's card.</summary>
public interface IWeaponDPS
{
    float DPS { get; }
}
