using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Player;

namespace Halvora.Weapons;

/// <summary>
/// A turret on a station module: idles by looking around at random; when the fleet's anchor is within
/// range it picks a random ship, turns its head and barrels towards it at a limited speed and fires
/// whenever the barrels point close enough and the gun has reloaded. A dead turret stops; its module
/// takes it back when it is torn down.
/// </summary>
public sealed class AutoTurret : Health
{
    /// <summary>Squared attack range (14 scene units).</summary>
    public static readonly float SqrAttackDistance = 196f;

    /// <summary>Health before the difficulty factor.</summary>
    public float baseHealth = 1f;

    public int scores = 20;

    /// <summary>Turns about the turret's up axis.</summary>
    public Transform head = null!;

    /// <summary>Tilts up and down; a child of <see cref="head"/>.</summary>
    public Transform barrels = null!;

    /// <summary>Largest upward tilt of the barrels, degrees (0 to 90).</summary>
    public float maxUpAngle = 45f;

    /// <summary>Largest downward tilt of the barrels, degrees (0 to 90).</summary>
    public float maxDownAngle = 10f;

    /// <summary>Degrees per second before the difficulty factor.</summary>
    public float headAngleSpeed = 45f;

    /// <summary>Degrees per second before the difficulty factor.</summary>
    public float barrelsAngleSpeed = 45f;

    public float minIdleDelay = 3f;

    public float maxIdleDelay = 5f;

    /// <summary>Seconds between attempts to find a target.</summary>
    public float aimDelay = 1f;

    /// <summary>The barrels must point within this many degrees of the target to fire.</summary>
    public float minAngleToShoot = 10f;

    public EnemyWeapon weapon = null!;

    private ETurretStatus _status = ETurretStatus.Idle;
    private readonly Timer _idleTimer = new();
    private readonly Timer _aimTimer = new();
    private Quaternion _headRotation = Quaternion.Identity;
    private Quaternion _barrelsRotation = Quaternion.Identity;
    private Transform _tracker = null!;
    private PlayerShip? _target;
    private float _headSpeed;
    private float _barrelsSpeed;

    public ETurretStatus Status => _status;

    public PlayerShip? Target => _target;

    /// <summary>Number of shots fired in this life.</summary>
    public int Shots { get; private set; }

    protected override void OnCreate() => _tracker = Tracker.Instance!.Transform;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetHealth(baseHealth * GameSettings.HealthFactor);
        _headSpeed = headAngleSpeed * GameSettings.TurretRotationFactor;
        _barrelsSpeed = barrelsAngleSpeed * GameSettings.TurretRotationFactor;
        _headRotation = RandomHeadRotation();
        head.LocalRotation = _headRotation;
        _barrelsRotation = RandomBarrelsRotation();
        barrels.LocalRotation = _barrelsRotation;
        _status = ETurretStatus.Idle;
        _target = null;
        Shots = 0;
        _idleTimer.Activate(Engine.Mathematics.Random.Range(0f, maxIdleDelay));
    }

    protected override void OnPhysicsStep()
    {
        // A dead turret waits for its module's tear-down without aiming or firing.
        if (IsDead)
        {
            return;
        }
        if (_status == ETurretStatus.Aiming)
        {
            AimingStep();
        }
        else
        {
            IdleStep();
        }
        float dt = Clock.DeltaTime;
        head.LocalRotation = Rotation.RotateTowards(head.LocalRotation, _headRotation, _headSpeed * dt);
        barrels.LocalRotation = Rotation.RotateTowards(barrels.LocalRotation, _barrelsRotation, _barrelsSpeed * dt);
    }

    protected override void Die()
    {
        _status = ETurretStatus.Idle;
        _target = null;
        ScoresManager.Instance!.Add(scores);
    }

    private void IdleStep()
    {
        if (_idleTimer.IsFinished)
        {
            _idleTimer.Activate(Engine.Mathematics.Random.Range(minIdleDelay, maxIdleDelay));
            _headRotation = RandomHeadRotation();
            _barrelsRotation = RandomBarrelsRotation();
        }
        if (_aimTimer.IsFinished && !TryAimTarget())
        {
            _aimTimer.Activate(aimDelay);
        }
    }

    private bool TryAimTarget()
    {
        if ((Transform.Position - _tracker.Position).LengthSquared() > SqrAttackDistance)
        {
            return false;
        }
        _target = PlayerShipManager.Instance?.GetRandomShip();
        if (_target == null)
        {
            return false;
        }
        _status = ETurretStatus.Aiming;
        return true;
    }

    private void AimingStep()
    {
        var target = _target!;
        var barrelsPosition = barrels.Position;
        // A ship given back to its pool counts as gone, like a dead or withdrawn one.
        if (target.IsDead || target.IsRemoving || !target.IsActiveAndEnabled
            || (target.Transform.Position - barrelsPosition).LengthSquared() > SqrAttackDistance)
        {
            _aimTimer.Activate(Engine.Mathematics.Random.Value * aimDelay);
            _status = ETurretStatus.Idle;
            _target = null;
            return;
        }

        var rotation = Transform.Rotation;
        var look = Rotation.LookRotation(target.Transform.Position - barrelsPosition, Rotation.Rotate(rotation, Vector3.UnitY));
        var local = Rotation.ToEuler(Rotation.Inverse(rotation) * look);
        _headRotation = Rotation.Euler(0f, local.Y, 0f);
        float pitch = local.X <= 180f ? MathF.Min(local.X, maxDownAngle) : MathF.Max(local.X, 360f - maxUpAngle);
        _barrelsRotation = Rotation.Euler(pitch, 0f, 0f);

        if (weapon.IsReady && Rotation.Angle(look, barrels.Rotation) < minAngleToShoot)
        {
            weapon.Shoot();
            Shots++;
        }
    }

    private Quaternion RandomHeadRotation() => Rotation.Euler(0f, Engine.Mathematics.Random.Value * 360f, 0f);

    // Positive angles tilt the barrels down.
    private Quaternion RandomBarrelsRotation() => Rotation.Euler(Engine.Mathematics.Random.Range(-maxUpAngle, maxDownAngle), 0f, 0f);
}
