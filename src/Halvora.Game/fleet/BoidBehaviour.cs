using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// A ship as a flocking agent: each physics step it pushes its rigid body with the acceleration the flock
/// computed for it, capped at <see cref="maxForce"/>, and banks into the turn. Withdrawn, it flies
/// backwards at full force for a second and then goes back to its pool.
/// </summary>
public sealed class BoidBehaviour : Component, IBoid, IShipWithdrawal
{
    private const float WITHDRAWAL_TIME = 1f;
    private const float TILT_SMOOTHING = 0.1f;

    /// <summary>The body the force is applied to.</summary>
    public RigidBody rigidbody = null!;

    public EShipType shipType = EShipType.Fighter;

    /// <summary>Cap on the force's length.</summary>
    public float maxForce = 10f;

    /// <summary>Largest bank and pitch angle in degrees.</summary>
    public float tiltAngle = 30f;

    private Transform _target = null!;
    private bool _isRemoving;
    private readonly Timer _removeTimer = new();

    public EShipType ShipType => shipType;

    public Timer Timer { get; } = new();

    // Room for a crowded neighbourhood from the start: the search refills it for every ship in turn.
    public List<Transform> Obstacles { get; set; } = new(32);

    public Vector3 LocalTarget { get; set; }

    public Vector3 Acceleration { get; set; }

    public BoidProfile Profile { get; set; } = null!;

    public Vector3 Force { get; private set; }

    public Transform BoidTransform => Transform;

    public RigidBody Rigidbody => rigidbody;

    /// <summary>True from <see cref="Remove"/> until the agent is back in its pool.</summary>
    public bool IsRemoving => _isRemoving;

    /// <summary>Starts the withdrawal: pushed backwards at full force, released after 1 s of game time.</summary>
    public void Remove()
    {
        _isRemoving = true;
        _removeTimer.Activate(WITHDRAWAL_TIME);
    }

    protected override void OnEnable()
    {
        _isRemoving = false;
        _target = Tracker.Instance!.Transform;
        PlayerBoids.Instance!.Register(this);
    }

    protected override void OnDisable() => PlayerBoids.Instance?.Deregister(this);

    protected override void OnPhysicsStep()
    {
        if (_isRemoving)
        {
            Force = -_target.Forward * maxForce;
            if (_removeTimer.IsFinished)
            {
                this.Release();
                return;
            }
        }
        else
        {
            Force = Maths.ClampMagnitude(Acceleration, maxForce);
        }
        rigidbody.AddForce(Force);

        float fx = Math.Clamp(Force.X, -1f, 1f);
        float fy = Math.Clamp(Force.Y, -1f, 1f);
        var tilt = Rotation.Euler(-fy * tiltAngle, 0f, -fx * tiltAngle);
        rigidbody.Rotation = Rotation.Lerp(rigidbody.Rotation, _target.Rotation * tilt, TILT_SMOOTHING);
    }
}
