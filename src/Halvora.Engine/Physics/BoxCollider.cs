using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Halvora.Engine.Physics;

/// <summary>A box, <see cref="size"/> long on its local axes.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units (scaled with the object).</summary>
    public Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive() => new BoxShape(
        MathF.Max(size.X, PhysicsWorld.MIN_EXTENT), MathF.Max(size.Y, PhysicsWorld.MIN_EXTENT), MathF.Max(size.Z, PhysicsWorld.MIN_EXTENT));
}
