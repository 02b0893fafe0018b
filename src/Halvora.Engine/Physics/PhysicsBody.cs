using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Halvora.Engine.Physics;

/// <summary>
/// One Jitter2 body and the collider shapes on it: either a <see cref="RigidBody"/>'s body or the static
/// body of a collider that belongs to no rigid body. Kept for the component's whole life (pooled objects
/// come and go without new bodies); while its owner is inactive it carries no shapes.
/// </summary>
internal sealed class PhysicsBody
{

    public PhysicsBody(PhysicsWorld world, RigidBody? rigidBody)
    {
        World = world;
        RigidBody = rigidBody;
        Id = ++PhysicsWorld.S.NextBodyId;
        Jitter = world.Jitter.CreateRigidBody();
        Jitter.Tag = this;
        Jitter.AffectedByGravity = false;
        Jitter.MotionType = MotionType.Static;
        Jitter.BeginCollide += OnBeginCollide;
        Jitter.EndCollide += OnEndCollide;
        world.MakeContactRoom(this);
    }

    public PhysicsWorld World { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public RigidBody? RigidBody { get; }

    public int Id { get; }

    public JRigidBody Jitter { get; }

    public readonly List<ColliderShape> Shapes = [];

    public bool Removed { get; private set; }

    public void Remove()
    {
        if (Removed)
        {
            return;
        }
        Removed = true;
        Jitter.BeginCollide -= OnBeginCollide;
        Jitter.EndCollide -= OnEndCollide;
        if (!World.Jitter.IsDisposed)
        {
            World.Jitter.Remove(Jitter);
        }
    }

    // Jitter2 raises each event on both bodies of the pair; the first body reports it.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Jitter)
        {
            World.ContactBegan(arbiter);
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Jitter)
        {
            World.ContactEnded(arbiter);
        }
    }
}
