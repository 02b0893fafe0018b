using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>
/// The weapon of a big ship: several turrets sharing a damage-per-second budget by their weights.
/// </summary>
public class WeaponDPS : Component, IWeaponDPS, IWeaponActivator, IWeaponSpread
{
    /// <summary>Damage per second of all turrets together.</summary>
    public float dps = 5f;

    /// <summary>The turrets, filled by <see cref="UpdateWeapons"/>.</summary>
    public List<BaseWeapon> weapons = [];

    public float DPS => dps;

    public float Spread
    {
        get
        {
            float spread = 0f;
            foreach (var weapon in weapons)
            {
                if (weapon is IWeaponSpread s && s.Spread > spread)
                {
                    spread = s.Spread;
                }
            }
            return spread;
        }
    }

    public void ActivateWeapon(bool value)
    {
        foreach (var weapon in weapons)
        {
            weapon.Enabled = value;
        }
    }

    /// <summary>"Update Weapons": every turret on this object and under it, inactive ones included, in hierarchy order.</summary>
    public void UpdateWeapons()
    {
        weapons.Clear();
        SceneObject.GetComponentsInChildren(weapons, includeInactive: true);
    }

    protected override void OnCreate()
    {
        float sum = 0f;
        foreach (var weapon in weapons)
        {
            sum += weapon.BaseDamage;
        }
        foreach (var weapon in weapons)
        {
            weapon.SetDPS(dps / sum * weapon.BaseDamage);
        }
    }
}
