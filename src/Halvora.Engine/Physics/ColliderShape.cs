using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Halvora.Engine.Physics;

/// <summary>The Jitter2 shape of one collider: its primitive placed, rotated and scaled in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
