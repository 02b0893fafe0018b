namespace Halvora.Engine;

/// <summary>Marks the engine assembly, for tools that look it up by type.</summary>
public static class EngineAssembly
{
}
