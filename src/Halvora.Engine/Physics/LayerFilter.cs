using Jitter2.Collision;

namespace Halvora.Engine.Physics;

/// <summary>
/// Keeps out of Jitter2's contacts every pair that must not push: pairs with a trigger (their entries are
/// found separately) and pairs whose layers do not collide. Runs on the stepping thread.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }
        var ca = a.Owner;
        var cb = b.Owner;
        return !ca._isTriggerInWorld && !cb._isTriggerInWorld && PhysicsLayers.Collide(ca.Layer, cb.Layer);
    }
}
