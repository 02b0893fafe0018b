using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>Returns its pooled instance to the pool after <see cref="lifetime"/> seconds of game time out.</summary>
public sealed class PooledLifetime : Component
{
    /// <summary>Seconds of game time the instance stays out after each activation.</summary>
    public float lifetime = 1f;

    private PoolMember _poolMember = null!;

    /// <summary>Sets the lifetime for the next activation.</summary>
    public void SetLifetime(float value) => lifetime = value;

    protected override void OnCreate() => _poolMember = GetComponent<PoolMember>()!;

    // An earlier release deactivates the object, which ends this routine; the next activation starts anew.
    protected override void OnEnable() => StartRoutine(ReleaseLater(lifetime));

    private IEnumerator<Wait> ReleaseLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _poolMember.Release();
    }
}
