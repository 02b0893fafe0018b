namespace Halvora.Content;

/// <summary>Marks the content assembly, for tools that look it up by type.</summary>
public static class ContentAssembly
{
}
