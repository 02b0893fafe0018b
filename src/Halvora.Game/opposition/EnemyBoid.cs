using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Weapons;

namespace Halvora.Enemies;

/// <summary>
/// An all-in-one enemy ship behaviour: hovers where it appeared, charges its engines for 1 to 3 s, then
/// checks every second how far the steering rig is; once it is near, the engines start, the ship flies
/// ahead and its weapon fires.
/// </summary>
public sealed class EnemyBoid : Component
{
    /// <summary>Squared distance to the rig at which the engines start (just under 12.5 units).</summary>
    public static readonly float StartEngineSqrDistance = 156f;

    private const float CHECK_DELAY = 1f;

    public SceneObject engines = null!;

    public AutoWeapon weapon = null!;

    public RigidBody rigidbody = null!;

    public float forwardSpeed = 1f;

    public float maxForce = 1f;

    public float tiltAngle = 30f;

    private Vector3 _targetPosition;
    private Vector3 _forward;
    private Quaternion _targetRotation = Quaternion.Identity;
    private Transform _target = null!;
    private readonly Timer _timer = new();
    private float _storedSqrDistance;
    private bool _charging;

    public bool Move { get; private set; }

    protected override void OnCreate()
    {
        _target = Tracker.Instance!.Transform;
        var health = GetComponent<Health>();
        if (health != null)
        {
            health.OnDeath += OnShipDeath;
        }
    }

    protected override void OnEnable()
    {
        weapon.StopShooting();
        engines.SetActive(false);
        Move = false;
        _targetPosition = Transform.Position;
        _targetRotation = Transform.Rotation;
        _forward = Transform.Forward * forwardSpeed;
        _charging = true;
        _timer.Activate(1f + 2f * Engine.Mathematics.Random.Value);
        _storedSqrDistance = StartEngineSqrDistance + 1f;
    }

    protected override void OnUpdate()
    {
        if (!_charging || _timer.IsActive)
        {
            return;
        }
        if (_storedSqrDistance <= StartEngineSqrDistance)
        {
            _charging = false;
            engines.SetActive(true);
            Move = true;
            weapon.StartShooting();
            return;
        }
        _storedSqrDistance = (Transform.Position - _target.Position).LengthSquared();
        _timer.Activate(CHECK_DELAY);
    }

    // A dead ship whose disposal is delayed by its death effect must not fly or shoot on.
    private void OnShipDeath(IDamagable sender)
    {
        _charging = false;
        Move = false;
        weapon.StopShooting();
        engines.SetActive(false);
    }

    protected override void OnPhysicsStep()
    {
        if (Move)
        {
            _targetPosition += _forward * Clock.DeltaTime;
        }
        EngineSystem.Pull(rigidbody, _targetPosition, _targetRotation, maxForce, tiltAngle);
    }
}
