using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>A platform template put on a module's spot: dresses its own spots when placed, clears them when removed.</summary>
public abstract class Platform : Component
{
    public abstract void Place();

    public abstract void Destruct();
}
