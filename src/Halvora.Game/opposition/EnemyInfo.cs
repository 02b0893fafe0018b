using Halvora.Engine.Scene;

namespace Halvora.Enemies;

/// <summary>An entry of an availability list: a template, when it becomes available and how likely it is.</summary>
[Serializable]
public sealed class EnemyInfo<T> where T : Component
{
    /// <summary>A label for the editor's list only.</summary>
    public string Name = "";

    public T Prefab = null!;

    /// <summary>Seconds of run time after which the entry becomes available.</summary>
    public float requiredPlayTime;

    /// <summary>Relative weight, 0 to 2.</summary>
    public float Chance = 1f;
}
