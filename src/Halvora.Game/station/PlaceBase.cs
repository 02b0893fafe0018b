using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>A placement component on a module: dresses the module when it is placed and clears it when it is torn down.</summary>
public abstract class PlaceBase : Component
{
    public abstract void Place(BuilderPrefab builderPrefab);

    public abstract void Destruct();
}
