using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// The flock's coordinator. Every physics step it gives each agent its desired acceleration (seek the
/// steering point, keep above the floor, keep away from and together with the neighbours); every frame it
/// refreshes one agent's neighbour list, so the whole flock costs one neighbour query per frame.
/// </summary>
public sealed class PlayerBoids : Component, IGameInitializer
{
    /// <summary>One profile per ship type; a later profile of the same type replaces an earlier one.</summary>
    public List<BoidProfile> profiles = [];

    /// <summary>Weight of the seek rule, 0 to 10.</summary>
    public float targetWeight = 1f;

    private readonly List<IBoid> _boids = [];
    private readonly Dictionary<EShipType, BoidProfile> _typeToProfile = [];
    private readonly List<Collider> _hits = [];
    private readonly UniqueList<RigidBody> _bodies = new();
    private Transform _target = null!;

    public static PlayerBoids? Instance { get => EngineContext.Current.Services.Get<PlayerBoids>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Registered agents, in registration order.</summary>
    public IReadOnlyList<IBoid> Boids => _boids;

    public void InitGame(Game game)
    {
        Instance = this;
        _target = Tracker.Instance!.Point;
        foreach (var profile in profiles)
        {
            _typeToProfile[profile.ShipType] = profile;
        }
    }

    public void StartGame()
    {
        StopAllRoutines();
        StartRoutine(NeighbourSearch());
    }

    /// <summary>Room for <paramref name="count"/> agents, made before play.</summary>
    public void Reserve(int count) => _boids.EnsureCapacity(count);

    /// <summary>Adds an agent to the flock, at rest, with its type's profile and a fresh wander offset.</summary>
    public void Register(IBoid boid)
    {
        _boids.Add(boid);
        boid.Acceleration = Vector3.Zero;
        boid.Profile = _typeToProfile[boid.ShipType];
        boid.Timer.Activate(Random.Range(0.5f, 2f));
        boid.LocalTarget = Random.InsideUnitSphere;
    }

    public void Deregister(IBoid boid) => _boids.Remove(boid);

    protected override void OnPhysicsStep()
    {
        var target = _target.Position;
        for (int i = 0; i < _boids.Count; i++)
        {
            var boid = _boids[i];
            var profile = boid.Profile;
            boid.Acceleration = targetWeight * (target - boid.BoidTransform.Position) + profile.Floor(boid) + profile.Avoidance(boid);
        }
    }

    // One agent per frame, in rotation; the agent's own body usually ends up in its list, and the
    // distance test of the neighbour rule ignores it.
    private IEnumerator<Wait> NeighbourSearch()
    {
        int index = 0;
        while (true)
        {
            if (_boids.Count > 0)
            {
                index = (index + 1) % _boids.Count;
                Refresh(_boids[index]);
            }
            yield return Wait.NextFrame;
        }
    }

    private void Refresh(IBoid boid)
    {
        var profile = boid.Profile;
        Physics.OverlapSphere(boid.BoidTransform.Position, profile.CastRadius, profile.ObstacleMask, _hits);
        var obstacles = boid.Obstacles;
        obstacles.Clear();
        _bodies.Clear();
        for (int i = 0; i < _hits.Count; i++)
        {
            var body = _hits[i].AttachedRigidBody;
            if (body != null && _bodies.Add(body))
            {
                obstacles.Add(body.Transform);
            }
        }
    }
}
