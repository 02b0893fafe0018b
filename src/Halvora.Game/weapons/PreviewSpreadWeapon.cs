using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>A preview gun that fires from a random spot, each tracer deflected at random within a cone.</summary>
public class PreviewSpreadWeapon : PreviewWeapon
{
    /// <summary>Largest deflection in degrees, in each of two axes.</summary>
    public float spreadAngle = 5f;

    protected override Transform GetNextSpot(List<Transform> spots) => spots[Random.Range(0, spots.Count)];

    protected override void PrepareBullet(PreviewBullet bullet, Transform spot)
    {
        base.PrepareBullet(bullet, spot);
        bullet.Transform.Rotation = Rotation.Product(bullet.Transform.Rotation, SpreadSpotsWeapon.RandomDeflection(spreadAngle));
    }
}
