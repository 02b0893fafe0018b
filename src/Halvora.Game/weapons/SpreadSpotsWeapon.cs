using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>A gun that fires from a random muzzle point, each shot deflected at random within a cone.</summary>
public class SpreadSpotsWeapon : SpotsWeapon, IWeaponSpread
{
    /// <summary>Largest deflection in degrees, in each of two axes.</summary>
    public float spreadAngle = 3f;

    public float Spread => spreadAngle * 2f;

    protected override Transform GetNextSpot(List<Transform> spots) => spots[Random.Range(0, spots.Count)];

    protected override void PrepareBullet(Bullet bullet, Transform spot)
    {
        base.PrepareBullet(bullet, spot);
        bullet.Transform.Rotation = Rotation.Product(bullet.Transform.Rotation, RandomDeflection(spreadAngle));
    }

    /// <summary>A random turn of up to <paramref name="angle"/> degrees about x, then about y.</summary>
    internal static System.Numerics.Quaternion RandomDeflection(float angle)
    {
        float x = Random.Range(-angle, angle);
        float y = Random.Range(-angle, angle);
        return Rotation.Euler(x, y, 0f);
    }
}
