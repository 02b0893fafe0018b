/*
 * Builds one object per call, already placed and on its layer, and returns the component the tests
 * work with: a rigid body with a sphere collider, or a box collider without a body, which is what
 * makes it static.
 */
using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests.</summary>
internal static class PhysicsScene
{
    public static RigidBody Body(string name, Vector3 position, float mass = 1f, float radius = 0.5f, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.mass = mass;
        // Without angular drag, a spin set by a test keeps its rate.
        rb.angularDrag = 0f;
        o.AddComponent<SphereCollider>().radius = radius;
        return rb;
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }
}
