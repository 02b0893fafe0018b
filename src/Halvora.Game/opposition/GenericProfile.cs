using Halvora.Engine.Scene;

namespace Halvora.Profiles;

/// <summary>A profile that picks a template from its entries.</summary>
public class GenericProfile<T> where T : Component
{
    /// <summary>The asset's name.</summary>
    public string name = "";

    public List<GenericEnemy<T>> items = [];

    /// <summary>The template of an entry chosen uniformly among all of them (time and cards ignored); none when there are no entries.</summary>
    public virtual T? GetRandomPrefab(float passedTime) => items.Random()?.Prefab;
}
