using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>A flocking agent, as the flock's coordinator sees it.</summary>
public interface IBoid
{
    EShipType ShipType { get; }

    /// <summary>The wander timer.</summary>
    Timer Timer { get; }

    /// <summary>The current neighbours, refreshed by the coordinator.</summary>
    List<Transform> Obstacles { get; set; }

    /// <summary>The current wander offset, a point inside the unit sphere.</summary>
    Vector3 LocalTarget { get; set; }

    /// <summary>The desired acceleration, written by the coordinator every physics step.</summary>
    Vector3 Acceleration { get; set; }

    BoidProfile Profile { get; set; }

    /// <summary>The force of the last physics step.</summary>
    Vector3 Force { get; }

    Transform BoidTransform { get; }

    RigidBody Rigidbody { get; }
}
