using Halvora.Profiles;

namespace Halvora.UI;

/// <summary>One row of the store: the row template to build it from and the cards it lists.</summary>
public sealed class StoreGroup
{
    public CardGroupUI Prefab { get; init; } = null!;

    public CardGroupProfile Profile { get; init; } = null!;
}
