using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Weapons;

/// <summary>
/// A pooled shot that flies straight along its forward axis. Each physics step it looks one and a half
/// steps ahead with one ray cast, damages what it hits through the hit collider's rigid body, shows its
/// impact effect and goes back to its pool. It has no collider of its own.
/// </summary>
public class Bullet : Component
{
    /// <summary>How far ahead the ray looks, in physics steps.</summary>
    private const float LOOK_AHEAD_STEPS = 1.5f;

    /// <summary>What the look-ahead ray can hit.</summary>
    public LayerMask hitLayer = LayerMask.None;

    public EImpactType impactType = EImpactType.Hit;

    /// <summary>Impact effect shown at the hit point; may be absent. It returns itself to its pool.</summary>
    public Component? hitPrefab;

    /// <summary>Damage of one hit; the firing weapon overwrites it before every flight.</summary>
    public float damage = 10f;

    /// <summary>Scene units per second.</summary>
    public float speed = 50f;

    /// <summary>Seconds of game time after which the flight ends without a hit.</summary>
    public float lifetime = 5f;

    private readonly Timer _lifetimeTimer = new();
    private float _deltaDist;
    private float _rayDist;
    private RayCastHit _hit;
    private IDamagable? _damagable;
    private PrefabPool? _hitPool;
    private bool _released;

    /// <summary>The flight time is over.</summary>
    protected bool LifetimeEnded => _lifetimeTimer.IsFinished;

    /// <summary>The last hit of this flight: point, collider and its rigid body.</summary>
    protected RayCastHit LastHit => _hit;

    public void SetDamage(float value) => damage = value;

    protected override void OnCreate()
    {
        if (hitPrefab != null)
        {
            _hitPool = Pool.GetPrefabPool(hitPrefab, 0);
        }
    }

    protected override void OnEnable()
    {
        LiveProjectiles.Current.Join(this);
        _released = false;
        _lifetimeTimer.Activate(lifetime);
        // Always the fixed step length, also when the shot is fired from a frame routine.
        _deltaDist = speed * Clock.FIXED_DELTA_TIME;
        _rayDist = speed * Clock.FIXED_DELTA_TIME * LOOK_AHEAD_STEPS;
    }

    protected override void OnDisable() => LiveProjectiles.Current.Leave(this);

    /// <summary>Takes the shot out of the air and back to its pool, as a new run does with the last run's shots.</summary>
    public void Recall() => ReleaseOnce();

    /// <summary>Deals this shot's damage to the receiver on the hit collider's rigid body, if there is one.</summary>
    protected virtual void TryHit(RayCastHit hit)
    {
        DamageTarget(hit, ref _damagable);
        ReleaseOnce();
    }

    /// <summary>Places the impact effect at the hit point and starts it.</summary>
    protected virtual void CreateHitEffect(RayCastHit hit, Component effect)
    {
        effect.Transform.Position = hit.Point;
        effect.SceneObject.SetActive(true);
    }

    protected override void OnPhysicsStep() => FlyStep();

    /// <summary>One step of flight: look ahead, hit, expire, move.</summary>
    protected void FlyStep()
    {
        var transform = Transform;
        var forward = transform.Forward;
        if (Physics.RayCast(transform.Position, forward, _rayDist, hitLayer, out _hit))
        {
            if (_hitPool != null)
            {
                var effect = _hitPool.Take<Component>();
                if (effect != null)
                {
                    CreateHitEffect(_hit, effect);
                }
            }
            TryHit(_hit);
        }
        if (LifetimeEnded)
        {
            ReleaseOnce();
        }
        // The move is made in every step, also in the one that hit or expired.
        transform.Position += forward * _deltaDist;
    }

    /// <summary>Calls <c>AddDamage</c> on the receiver that sits on the hit collider's rigid body.</summary>
    protected void DamageTarget(RayCastHit hit, ref IDamagable? receiver)
    {
        var body = hit.RigidBody;
        receiver = body?.GetComponent<IDamagable>();
        receiver?.AddDamage(damage, impactType, hit.Collider);
    }

    /// <summary>Returns the shot to its pool, at most once per flight.</summary>
    protected void ReleaseOnce()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        this.Release();
    }
}
