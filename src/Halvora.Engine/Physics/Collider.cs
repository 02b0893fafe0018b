using System.Numerics;
using Halvora.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Halvora.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its
/// object or above it (several colliders make one compound body); without one it is static and follows
/// its transform when the game moves it. Its layer is its object's layer. Only colliders that are enabled
/// on active objects take part in the simulation and in queries.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the volume in the object's local space (scaled with the object).</summary>
    public Vector3 center;

    /// <summary>A trigger reports colliders entering it and never pushes anything.</summary>
    public bool isTrigger;

    internal readonly int _id = ++PhysicsWorld.S.NextColliderId;

    // Run-time state, owned by PhysicsWorld.
    internal RigidBody? _owner;
    internal PhysicsBody? _staticBody;
    internal PhysicsBody? _attachedTo;
    internal ColliderShape? _shape;
    internal int _syncedVersion = -1;
    internal Vector3 _shapeScale;
    internal bool _queued;
    internal bool _isTriggerInWorld;
    internal int _worldIndex = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => _attachedTo?.RigidBody;

    /// <summary>The collider's layer: its scene object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider takes part in the simulation and in queries.</summary>
    public bool InWorld => _attachedTo != null;

    /// <summary>The primitive at unit scale in the collider's local frame, centred on the origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive();

    /// <summary>A rotation of the primitive within the collider's frame (capsules along x or z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>
    /// The properties call this after a change so that the world rebuilds the shape (at once when the
    /// collider is in the world, otherwise when it next enters). Writing the fields directly takes effect
    /// only when the collider next enters the world with no shape built yet.
    /// </summary>
    protected void ShapeChanged()
    {
        if (_attachedTo != null)
        {
            PhysicsWorld.Instance.RebuildShape(this);
        }
        else
        {
            _shape = null;
        }
    }

    // Made ready in advance only for a copy whose creation runs before it is switched on (a pool filled
    // ahead): one created as it is switched on may still have its fields written by its creator.
    protected override void OnCreate()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            PhysicsWorld.Instance.Prepare(this);
        }
    }

    protected override void OnEnable() => PhysicsWorld.Instance.Queue(this);

    protected override void OnDisable() => PhysicsWorld.Instance.Detach(this);

    protected override void OnDestroy() => PhysicsWorld.Instance.Forget(this);
}
