using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Enemies;

/// <summary>
/// Switches an enemy ship's systems: after an initial wait it checks twice a second how far the
/// steering rig is, and switches the distance systems on 0.5 s after the first check that found it
/// within <see cref="minDistance"/>. When the ship dies the distance systems stop and the death systems start.
/// </summary>
public sealed class ShipSystemActivator : Component
{
    private const float CHECK_DELAY = 0.5f;

    public Health health = null!;

    /// <summary>Distance to the steering rig at which the distance systems switch on.</summary>
    public float minDistance = 12.5f;

    public float minInitialDelay = 1f;

    public float maxInitialDelay = 3f;

    public List<BaseSystem> activateOnDistance = [];

    public List<BaseSystem> activateOnDeath = [];

    private Transform _target = null!;
    private float _sqrDist;
    // The waiting routine, polled: a pooled ship must cost nothing when it comes back.
    private readonly Timer _timer = new();
    private float _storedSqrDistance;
    private bool _waiting;

    /// <summary>True once the distance systems were switched on in this life.</summary>
    public bool DistanceSystemsActivated { get; private set; }

    /// <summary>Calls <see cref="BaseSystem.Destruct"/> on every system, distance systems first.</summary>
    public void Destruct()
    {
        foreach (var system in activateOnDistance)
        {
            system.Destruct();
        }
        foreach (var system in activateOnDeath)
        {
            system.Destruct();
        }
    }

    protected override void OnCreate()
    {
        _target = Tracker.Instance!.Transform;
        _sqrDist = minDistance * minDistance;
        health.OnDeath += OnShipDeath;
    }

    protected override void OnEnable()
    {
        DistanceSystemsActivated = false;
        _waiting = true;
        _timer.Activate(Engine.Mathematics.Random.Range(minInitialDelay, maxInitialDelay));
        // The first check after the initial wait always measures.
        _storedSqrDistance = _sqrDist + 1f;
    }

    protected override void OnDisable() => _waiting = false;

    protected override void OnUpdate()
    {
        if (!_waiting || _timer.IsActive)
        {
            return;
        }
        if (_storedSqrDistance <= _sqrDist)
        {
            _waiting = false;
            DistanceSystemsActivated = true;
            foreach (var system in activateOnDistance)
            {
                system.Activate();
            }
            return;
        }
        _storedSqrDistance = (Transform.Position - _target.Position).LengthSquared();
        _timer.Activate(CHECK_DELAY);
    }

    private void OnShipDeath(IDamagable sender)
    {
        _waiting = false;
        // A dead ship whose disposal is delayed by its death effect must not fly or shoot on.
        foreach (var system in activateOnDistance)
        {
            if (system.Activated)
            {
                system.Deactivate();
            }
        }
        foreach (var system in activateOnDeath)
        {
            system.Activate();
        }
    }
}
