using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>A gun that fires from its muzzle points in turn, starting with the second.</summary>
public class SpotsWeapon : Weapon
{
    /// <summary>Muzzle points; at least one.</summary>
    public List<Transform> spots = [];

    private int _index;

    protected override void Shoot() => CreateBullet(GetNextSpot(spots));

    protected virtual Transform GetNextSpot(List<Transform> spots)
    {
        _index = (_index + 1) % spots.Count;
        return spots[_index];
    }
}
