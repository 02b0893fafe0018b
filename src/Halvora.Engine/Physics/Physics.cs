using System.Numerics;

namespace Halvora.Engine.Physics;

/// <summary>
/// Queries of the physics world. They see every collider that is enabled on an active object, where its
/// transform is now, and skip triggers. They allocate nothing.
/// </summary>
public static class Physics
{
    /// <summary>Sphere overlap queries run since the process started, counted for measurements and tests.</summary>
    public static long OverlapSphereCount { get => PhysicsWorld.S.OverlapSphereCount; private set => PhysicsWorld.S.OverlapSphereCount = value; }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (need not be unit
    /// length) up to <paramref name="maxDistance"/> and reports the nearest collider on a layer of
    /// <paramref name="mask"/>. A collider that contains the origin is not hit; a length of 0 hits nothing.
    /// </summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RayCastHit hit)
        => PhysicsWorld.Instance.RayCast(origin, direction, maxDistance, mask, out hit);

    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask)
        => PhysicsWorld.Instance.RayCast(origin, direction, maxDistance, mask, out _);

    /// <summary>
    /// Writes the colliders on a layer of <paramref name="mask"/> that overlap the sphere into
    /// <paramref name="results"/> and returns how many it wrote (at most the buffer's length). Every
    /// collider of a compound body is reported; callers de-duplicate by <see cref="Collider.AttachedRigidBody"/>.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, LayerMask mask, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        OverlapSphereCount++;
        return PhysicsWorld.Instance.OverlapSphere(centre, radius, mask, results, null);
    }

    /// <summary>Like the array form, but empties <paramref name="results"/> and adds every overlapping collider.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, LayerMask mask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        OverlapSphereCount++;
        return PhysicsWorld.Instance.OverlapSphere(centre, radius, mask, null, results);
    }
}
