using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Halvora.Engine.Physics;

/// <summary>A capsule: a cylinder with half-spheres on both ends, along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    /// <summary>Full length from tip to tip in local units, caps included (at least twice the radius).</summary>
    public float height = 2f;

    /// <summary>The local axis it lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive()
    {
        float r = MathF.Max(radius, PhysicsWorld.MIN_EXTENT);
        return new CapsuleShape(r, MathF.Max(0f, height - 2f * r));
    }

    // Jitter2's capsule lies along y.
    internal override Quaternion PrimitiveRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
