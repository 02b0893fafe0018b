using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Physics;

/// <summary>What a collision hook learns about the other side of a contact that has just begun.</summary>
public readonly struct Collision
{
    internal Collision(Collider collider, RigidBody? rigidBody, Collider thisCollider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RigidBody = rigidBody;
        ThisCollider = thisCollider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider that was struck.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigid body when the contact began, or null for a static collider.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The other side's object: its rigid body's object, or the collider's own.</summary>
    public SceneObject SceneObject => RigidBody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>This side's collider that was struck.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other side's velocity relative to this side when the contact began, in units per second.</summary>
    public Vector3 RelativeVelocity { get; }
}
