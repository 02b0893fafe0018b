namespace Halvora.Engine.Rendering;

/// <summary>A range of a mesh's vertices drawn with one material slot.</summary>
public readonly record struct SubMesh(int Start, int Count);
