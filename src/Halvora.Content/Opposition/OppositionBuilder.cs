using Halvora.Engine.Scene;

namespace Halvora.Content.Opposition;

/// <summary>The opposition: for now the difficulty that grows over a run.</summary>
public static class OppositionBuilder
{
    public sealed class Handles
    {
        public required GameSettings Difficulty { get; init; }
    }

    public static Handles Build() => new() { Difficulty = new SceneObject("GameSettings").AddComponent<GameSettings>() };
}
