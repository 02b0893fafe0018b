namespace Halvora;

/// <summary>Switches a ship's firing on or off.</summary>
public interface IWeaponActivator
{
    void ActivateWeapon(bool value);
}
