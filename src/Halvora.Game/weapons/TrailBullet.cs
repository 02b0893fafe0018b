using Halvora.Engine.Physics;

namespace Halvora.Weapons;

/// <summary>
/// A bullet that stops where it hits or expires and lingers for <see cref="trailDelay"/> seconds before it
/// returns to its pool, so that its trail can fade.
/// </summary>
public class TrailBullet : Bullet
{
    /// <summary>Seconds of game time the stopped shot stays out.</summary>
    public float trailDelay = 0.25f;

    private readonly Timer _waiter = new();
    private bool _hitted;
    private bool _waiting;
    private IDamagable? _damagable;

    protected override void OnEnable()
    {
        base.OnEnable();
        _hitted = false;
        _waiting = false;
    }

    protected override void TryHit(RayCastHit hit)
    {
        DamageTarget(hit, ref _damagable);
        StartWaiter();
    }

    protected override void OnPhysicsStep()
    {
        if (_hitted)
        {
            return;
        }
        if (!LifetimeEnded)
        {
            FlyStep();
        }
        else
        {
            StartWaiter();
        }
    }

    // The linger is polled on the game clock rather than run as a routine, so that a shot costs no
    // allocation; it ends in the first frame after the delay, as a wait would, and deactivation ends it.
    protected override void OnUpdate()
    {
        if (_waiting && _waiter.IsFinished)
        {
            _waiting = false;
            ReleaseOnce();
        }
    }

    private void StartWaiter()
    {
        _hitted = true;
        _waiting = true;
        _waiter.Activate(trailDelay);
    }
}
