using Jitter2.Collision.Shapes;

namespace Halvora.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/> (an ellipsoid under non-uniform scale).</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive() => new SphereShape(MathF.Max(radius, PhysicsWorld.MIN_EXTENT));
}
