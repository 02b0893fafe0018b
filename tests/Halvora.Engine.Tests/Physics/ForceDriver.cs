using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Physics;

/// <summary>Applies a constant force to its object's rigid body every physics step.</summary>
public sealed class ForceDriver : Component
{
    public Vector3 force;

    protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.AddForce(force);
}
