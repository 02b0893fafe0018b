namespace Halvora;

/// <summary>Marks the game assembly, for tools that look it up by type.</summary>
public static class GameAssembly
{
}
