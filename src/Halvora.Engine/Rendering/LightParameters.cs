using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>The scene's directional light for one frame.</summary>
/// <param name="Direction">Unit direction the light travels in (world space).</param>
/// <param name="Color">RGB colour times intensity.</param>
/// <param name="CastShadows">Whether this light casts shadows (when quality and settings allow).</param>
public readonly record struct LightParameters(Vector3 Direction, Vector3 Color, bool CastShadows);
