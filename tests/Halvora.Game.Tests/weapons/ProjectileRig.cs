using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Weapons;

namespace Halvora.Tests.weapons;

/// <summary>Projectile templates and the firing protocol, for tests in the real physics world.</summary>
internal static class ProjectileRig
{
    /// <summary>An impact effect that stays where it was put; tests look at its pose.</summary>
    internal sealed class Spark : Component
    {
    }

    public static T Template<T>(float speed = 50f, float lifetime = 5f, bool withEffect = true) where T : Bullet, new()
    {
        var bullet = SceneObject.CreateTemplate(typeof(T).Name).AddComponent<T>();
        bullet.hitLayer = LayerMask.Everything;
        bullet.speed = speed;
        bullet.lifetime = lifetime;
        if (withEffect)
        {
            bullet.hitPrefab = SceneObject.CreateTemplate("Spark").AddComponent<Spark>();
        }
        return bullet;
    }

    /// <summary>Fires one shot the way every weapon does: take, set damage, place, activate.</summary>
    public static T Fire<T>(T template, Vector3 position, float damage, Quaternion? rotation = null) where T : Bullet, new()
    {
        var bullet = Pool.GetPrefabPool(template, 0).Take<T>()!;
        bullet.SetDamage(damage);
        bullet.Transform.Position = position;
        bullet.Transform.Rotation = rotation ?? Quaternion.Identity;
        bullet.SceneObject.SetActive(true);
        return bullet;
    }

    /// <summary>The impact effect the shot started last: it is out, but still under its pool's folder.</summary>
    public static Spark ActiveEffect(Bullet template)
        => PoolOf(template.hitPrefab!).Folder.SceneObject.GetComponentInChildren<Spark>(includeInactive: false)!;

    public static PrefabPool PoolOf(Component template) => Pool.GetPrefabPool(template, 0);

    public static Health Target(Vector3 position, float health = 100f, float radius = 0.5f)
        => damage.PhysicsFixture.Body("Target", position, health, radius: radius).GetComponent<Health>()!;

    /// <summary>The fleet's anchor facing <paramref name="rotation"/>; weapons fire along its facing.</summary>
    public static Tracker Tracker(Quaternion rotation)
    {
        var game = new SceneObject("Game").AddComponent<Game>();
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.Transform.SetParent(new SceneObject("Rig").Transform, false);
        game.mainCamera = camera;
        var tracker = new SceneObject("Tracker").AddComponent<Tracker>();
        tracker.InitGame(game);
        tracker.Enabled = false; // stands still: only its facing matters here
        tracker.Transform.Rotation = rotation;
        return tracker;
    }

    public static float Taken(Health h) => h.MaxHealth - h.CurrentHealth;
}
