using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>The marker on every pooled instance: knows its pool, so any code can give the instance back.</summary>
public sealed class PoolMember : Component
{
    /// <summary>The instance's component of the template's type, the thing the pool hands out.</summary>
    public Component Obj { get; internal set; } = null!;

    /// <summary>The pool the instance belongs to.</summary>
    public PrefabPool MyPool { get; internal set; } = null!;

    /// <summary>True while the instance sits in its pool, between a release and the next take.</summary>
    public bool IsParked { get; internal set; } = true;

    public void Release() => MyPool.Release(Obj);
}
