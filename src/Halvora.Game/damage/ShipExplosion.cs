using System.Numerics;
using Halvora.Engine.Audio;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Explosions;

/// <summary>
/// Reacts to the object's death at once: a pooled explosion effect at the object, an optional sound,
/// a push of the bodies around (its own left out), then the disposal by <see cref="action"/>, all
/// before the owner's death reaction runs.
/// </summary>
public class ShipExplosion : Component
{
    public ExplosionForce explosionForce = new();

    public Component? explosionPrefab;

    public AudioClip? explosionClip;

    public EDissolveAction action = EDissolveAction.None;

    /// <summary>Scale range of the effect.</summary>
    public float minSize = 1f;

    public float maxSize = 2f;

    private PrefabPool? _pool;
    private Health _health = null!;
    private RigidBody? _rigidbody;

    /// <summary>The object's own health.</summary>
    protected Health Health => _health;

    /// <summary>Base scale of the effect before the random size.</summary>
    protected virtual Vector3 VectorSize => Vector3.One;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<RigidBody>();
        _health = GetComponent<Health>()!;
        _health.OnDeath += OnDeath;
        if (explosionPrefab != null)
        {
            _pool = Pool.GetPrefabPool(explosionPrefab);
        }
    }

    protected override void OnDestroy()
    {
        if (_health != null && _health.Exists)
        {
            _health.OnDeath -= OnDeath;
        }
    }

    /// <summary>Shows the effect, plays the sound and applies the push.</summary>
    protected virtual void CreateExplosion()
    {
        var transform = Transform;
        if (_pool != null)
        {
            var effect = _pool.Take<Component>()!;
            effect.Transform.Position = transform.Position;
            effect.Transform.Rotation = transform.Rotation;
            effect.Transform.LocalScale = VectorSize * Random.Range(minSize, maxSize);
            effect.SceneObject.SetActive(true);
        }
        if (explosionClip != null)
        {
            SoundManager.Instance?.Play3D(transform.Position, explosionClip);
        }
        ApplyExplosionForce(explosionForce, _rigidbody);
    }

    /// <summary>A push around the object that leaves <paramref name="body"/> out and honours the switch.</summary>
    protected virtual void ApplyExplosionForce(ExplosionForce force, RigidBody? body)
    {
        if (body != null)
        {
            force.Explode(Transform, body);
        }
        else
        {
            force.Explode(Transform);
        }
    }

    private void OnDeath(IDamagable sender)
    {
        CreateExplosion();
        AnimateDissolve.Dispose(SceneObject, _health, action);
    }
}
