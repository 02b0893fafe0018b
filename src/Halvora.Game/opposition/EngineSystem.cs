using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Enemies;

/// <summary>
/// An enemy ship's engines: the ship is pulled, like a spring with a capped force, towards a target point
/// that stays where the ship appeared until the engines start and then moves ahead at a constant speed;
/// the ship banks and pitches with its velocity.
/// </summary>
public sealed class EngineSystem : BaseSystem
{
    private const float TILT_SMOOTHING = 0.1f;

    public RigidBody rigidbody = null!;

    /// <summary>Engine flames, shown while the engines run.</summary>
    public SceneObject enginesEffect = null!;

    /// <summary>Speed of the target point, scene units per second.</summary>
    public float forwardSpeed = 1f;

    public float maxForce = 2f;

    /// <summary>Bank and pitch in degrees at a velocity of 1 unit per second or more along the axis.</summary>
    public float tiltAngle = 30f;

    private Vector3 _targetPosition;
    private Vector3 _forward;
    private Quaternion _targetRotation = Quaternion.Identity;

    public override void Activate()
    {
        base.Activate();
        enginesEffect.SetActive(true);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        enginesEffect.SetActive(false);
    }

    public override void Destruct()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _targetPosition = Transform.Position;
        _targetRotation = Transform.Rotation;
        _forward = Transform.Forward * forwardSpeed;
        enginesEffect.SetActive(false);
    }

    /// <summary>
    /// One physics step of an enemy ship's flight: a pull towards <paramref name="target"/> capped at
    /// <paramref name="maxForce"/>, and the heading tilted by the body's velocity.
    /// </summary>
    public static void Pull(RigidBody body, Vector3 target, Quaternion heading, float maxForce, float tiltAngle)
    {
        body.AddForce(Maths.ClampMagnitude(target - body.Position, maxForce));
        var v = body.Velocity;
        var tilt = Rotation.Euler(-Math.Clamp(v.Y, -1f, 1f) * tiltAngle, 0f, -Math.Clamp(v.X, -1f, 1f) * tiltAngle);
        body.Rotation = Rotation.Lerp(body.Rotation, heading * tilt, TILT_SMOOTHING);
    }

    protected override void OnPhysicsStep()
    {
        if (Activated)
        {
            _targetPosition += _forward * Clock.DeltaTime;
        }
        Pull(rigidbody, _targetPosition, _targetRotation, maxForce, tiltAngle);
    }
}
