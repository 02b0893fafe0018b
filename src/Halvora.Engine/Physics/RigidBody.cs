using System.Numerics;
using Halvora.Engine.Scene;
using Jitter2.Dynamics;

namespace Halvora.Engine.Physics;

/// <summary>
/// A simulated body without gravity. Colliders on its object and below it (up to the next rigid body)
/// make up its shape. Dynamic bodies respond to forces, impulses and contacts; kinematic bodies move only
/// by their velocity or when the game moves them, and push dynamic bodies aside. The world writes the
/// body's pose to its transform after each physics step and takes in a pose the game gave the transform.
/// Activating its object puts the body where the object now is, at rest.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass = 1f;

    /// <summary>Linear drag per second: without force the speed falls by the factor e^(−drag) each second.</summary>
    public float linearDrag;

    /// <summary>Angular drag per second, like <see cref="linearDrag"/> for the spin.</summary>
    public float angularDrag = 0.05f;

    /// <summary>A kinematic body is moved by the game, not by forces or contacts.</summary>
    public bool isKinematic;

    internal PhysicsBody? _body;
    internal readonly List<Collider> _colliders = [];
    internal Vector3 _force;
    internal int _syncedVersion = -1;
    internal bool _inWorld;
    internal bool _queued;
    internal int _worldIndex = -1;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            }
            mass = value;
            if (_inWorld)
            {
                PhysicsWorld.Instance.ApplyMass(this);
            }
        }
    }

    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = value;
            if (_inWorld)
            {
                PhysicsWorld.Instance.ApplyDrag(this);
            }
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            if (_inWorld)
            {
                PhysicsWorld.Instance.ApplyDrag(this);
            }
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (_inWorld)
            {
                _body!.Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            }
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _inWorld ? JitterConvert.ToV(_body!.Jitter.Velocity) : Vector3.Zero;
        set
        {
            if (_inWorld)
            {
                _body!.Jitter.Velocity = JitterConvert.ToJ(value);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _inWorld ? JitterConvert.ToV(_body!.Jitter.AngularVelocity) : Vector3.Zero;
        set
        {
            if (_inWorld)
            {
                _body!.Jitter.AngularVelocity = JitterConvert.ToJ(value);
            }
        }
    }

    /// <summary>World position of the body: its object's position, which the world keeps in step with the simulation.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            if (_inWorld)
            {
                PhysicsWorld.Instance.TakePose(this);
            }
        }
    }

    /// <summary>
    /// World rotation of the body. Setting it also stops the body's spin, so the body keeps the rotation
    /// the game gave it instead of turning on from an earlier contact.
    /// </summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (_inWorld)
            {
                _body!.Jitter.AngularVelocity = default;
                PhysicsWorld.Instance.TakePose(this);
            }
        }
    }

    /// <summary>Adds a force in newtons that acts during the next physics step only (call it every step for a continuous force).</summary>
    public void AddForce(Vector3 force)
    {
        if (IsFinite(force))
        {
            _force += force;
        }
    }

    /// <summary>Changes the velocity at once by impulse ÷ mass (a dynamic body only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_inWorld && !isKinematic && IsFinite(impulse))
        {
            var j = JitterConvert.ToJ(impulse);
            _body!.Jitter.ApplyImpulse(j);
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/> with an impulse of
    /// <paramref name="strength"/> × (1 − d ÷ <paramref name="radius"/>), where d is the distance from the
    /// centre to the body's position: the full strength at the centre, falling linearly to nothing at the
    /// radius and beyond. It acts on the body's centre of mass (no spin) and has no upward modifier. A body
    /// exactly at the centre has no direction to go and is not pushed.
    /// </summary>
    public void AddExplosionImpulse(float strength, Vector3 centre, float radius)
    {
        if (!(radius > 0f) || !float.IsFinite(strength))
        {
            return;
        }
        var away = Position - centre;
        float d = away.Length();
        if (!(d < radius) || d < 1e-6f)
        {
            return;
        }
        AddImpulse(away / d * (strength * (1f - d / radius)));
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

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
