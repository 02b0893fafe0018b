using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>An explosive bullet whose impact effect is scaled.</summary>
public class Rocket : ExplosiveBullet
{
    /// <summary>Uniform scale given to the impact effect.</summary>
    public float scaleHit = 1f;

    protected override void CreateHitEffect(RayCastHit hit, Component effect)
    {
        effect.Transform.LocalScale = new System.Numerics.Vector3(scaleHit);
        base.CreateHitEffect(hit, effect);
    }
}
