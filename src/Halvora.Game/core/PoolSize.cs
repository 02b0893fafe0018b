using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>How many copies of a template a run may have out at once, made before play needs them.</summary>
[Serializable]
public sealed class PoolSize
{
    public Component template = null!;

    public int count;
}
