using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// An explosion held by other components: pushes every rigid body inside a sphere (<c>Explode</c>), and
/// optionally damages them (<c>Damage</c>). Each body is handled once per cast, however many of its
/// colliders are inside. The query buffer and the hit set are reused, so a cast allocates nothing.
/// </summary>
[Serializable]
public sealed class ExplosionForce
{
    private const float METERS_PER_UNIT = 5f;

    /// <summary>Switches <c>Explode</c> on or off; <c>Damage</c> ignores it.</summary>
    public bool enabled = true;

    /// <summary>Scales the radius by the owner's world scale on x.</summary>
    public bool lossyRadius;

    public LayerMask explosionDamageMask = LayerMask.None;

    /// <summary>Radius in scene units.</summary>
    public float explosionRadius = 1f;

    /// <summary>Strength of the impulse.</summary>
    public float explosionForce = 1f;

    // Sized for a crowded blast up front: each copy of a pooled object has its own, used first when it dies.
    private const int CROWD = 16;
    private readonly List<Collider> _array = new(CROWD);
    private readonly UniqueList<RigidBody> _hittedRb = new(CROWD);

    public bool IsEnabled => enabled;

    /// <summary>The radius for display, in metres (5 per unit); 0 when switched off. Ignores the lossy scale.</summary>
    public float RadiusInMeters => enabled ? explosionRadius * METERS_PER_UNIT : 0f;

    public void Explode(Transform transform) => Explode(transform, null, Vector3.Zero);

    public void Explode(Transform transform, RigidBody skipRigidbody) => Explode(transform, skipRigidbody, Vector3.Zero);

    public void Explode(Transform transform, Vector3 offset) => Explode(transform, null, offset);

    public void Damage(float damage, Transform transform) => Cast(transform, null, Vector3.Zero, damage, true);

    public void Damage(float damage, Transform transform, RigidBody skipRigidbody) => Cast(transform, skipRigidbody, Vector3.Zero, damage, true);

    public void Damage(float damage, Transform transform, Vector3 offset) => Cast(transform, null, offset, damage, true);

    private void Explode(Transform transform, RigidBody? skipRigidbody, Vector3 offset)
    {
        if (enabled)
        {
            Cast(transform, skipRigidbody, offset, 0f, false);
        }
    }

    private void Cast(Transform transform, RigidBody? skipRigidbody, Vector3 offset, float damage, bool withDamage)
    {
        _hittedRb.Clear();
        if (skipRigidbody != null)
        {
            _hittedRb.Add(skipRigidbody);
        }

        float radius = lossyRadius ? explosionRadius * transform.LossyScale.X : explosionRadius;
        var position = transform.Position;
        // The query is centred on the transform; the offset moves only the centre of the push.
        var centre = position + offset;
        Physics.OverlapSphere(position, radius, explosionDamageMask, _array);
        for (int i = 0; i < _array.Count; i++)
        {
            var collider = _array[i];
            var body = collider.AttachedRigidBody;
            if (body == null || !_hittedRb.Add(body))
            {
                continue;
            }

            body.AddExplosionImpulse(explosionForce, centre, radius);
            if (withDamage)
            {
                // Grows with the distance from the centre: nothing at the centre, the full damage at the radius.
                float distance = Vector3.Distance(body.Position, centre);
                body.GetComponent<Health>()?.AddDamage(damage / radius * distance, EImpactType.Explosion, collider);
            }
        }
    }
}
