using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Tests.damage;

/// <summary>Small scene builders for tests in the real physics world.</summary>
internal static class PhysicsFixture
{
    /// <summary>A rigid body with a sphere collider and, when <paramref name="health"/> is given, a <see cref="Health"/> of that much.</summary>
    public static RigidBody Body(string name, Vector3 position, float? health = null, int layer = 0, float radius = 0.1f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.angularDrag = 0f;
        o.AddComponent<SphereCollider>().radius = radius;
        if (health is float h)
        {
            o.AddComponent<Health>().SetHealth(h);
        }
        return rb;
    }

    public static BoxCollider Wall(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 0.5f);
        return box;
    }
}
