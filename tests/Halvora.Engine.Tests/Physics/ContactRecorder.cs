/*
 * Appends each hook call to a list without filtering repeats, so a test can tell one report of a
 * touch from several.
 */
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Physics;

/// <summary>Records the trigger entries and collisions its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<Collider> Entered = [];
    public readonly List<Collision> Collisions = [];

    protected override void OnTriggerEnter(Collider other) => Entered.Add(other);

    protected override void OnCollision(Collision collision) => Collisions.Add(collision);
}
