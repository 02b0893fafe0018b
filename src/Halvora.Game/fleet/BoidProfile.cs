using System.Numerics;
using Halvora.Engine.Physics;

namespace Halvora;

/// <summary>Flocking parameters of one ship type: neighbour search, floor and the weights of the rules.</summary>
public sealed class BoidProfile
{
    // A neighbour closer than this gives no direction of its own.
    private const float MIN_DIRECTION_DISTANCE = 1e-5f;

    public EShipType shipType = EShipType.Fighter;

    /// <summary>Layers searched for neighbours.</summary>
    public LayerMask obstacleMask;

    /// <summary>Neighbour search radius in scene units.</summary>
    public float castRadius = 3f;

    /// <summary>Lowest comfortable world height.</summary>
    public float floorHeight = 1f;

    /// <summary>Weight of the pull towards the neighbours' centre.</summary>
    public float cohesionWeight = 3f;

    /// <summary>Weight of the push away from neighbours.</summary>
    public float avoidanceWeight = 7f;

    /// <summary>Weight of the push up from below the floor.</summary>
    public float floorWeight = 50f;

    public EShipType ShipType => shipType;

    public LayerMask ObstacleMask => obstacleMask;

    public float CastRadius => castRadius;

    /// <summary>Upwards, from nothing at the floor height to full strength one unit below it.</summary>
    public Vector3 Floor(IBoid boid)
    {
        float d = Math.Clamp(floorHeight - boid.BoidTransform.Position.Y, 0f, 1f);
        return Vector3.UnitY * (floorWeight * d);
    }

    /// <summary>
    /// Separation (one over the distance from each neighbour), cohesion (towards their mean position) and
    /// the wander offset; zero without neighbours, and a neighbour at the agent's own position is ignored.
    /// </summary>
    public Vector3 Avoidance(IBoid boid)
    {
        var obstacles = boid.Obstacles;
        if (obstacles.Count == 0)
        {
            return Vector3.Zero;
        }
        var position = boid.BoidTransform.Position;
        var separation = Vector3.Zero;
        var centre = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var other = obstacles[i].Position;
            var diff = position - other;
            float dist = diff.Length();
            if (!(dist > 0f))
            {
                continue;
            }
            var dir = dist <= MIN_DIRECTION_DISTANCE ? Vector3.Zero : diff / dist;
            separation += dir / dist;
            centre += other;
            n++;
        }
        if (n == 0)
        {
            return Vector3.Zero;
        }
        var timer = boid.Timer;
        if (timer.IsFinished)
        {
            timer.Activate(Random.Range(1f, 3f));
            boid.LocalTarget = Random.InsideUnitSphere;
        }
        return separation / n * avoidanceWeight + (centre / n - position) * cohesionWeight + boid.LocalTarget;
    }
}
