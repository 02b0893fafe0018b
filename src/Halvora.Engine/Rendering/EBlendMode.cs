namespace Halvora.Engine.Rendering;

/// <summary>How a material's fragments combine with what is already drawn.</summary>
public enum EBlendMode
{
    /// <summary>Writes depth, no blending; drawn first, batched by mesh and material.</summary>
    Opaque = 0,

    /// <summary>Classic alpha blending; drawn after opaque objects, back to front.</summary>
    Alpha = 1,

    /// <summary>Adds its colour (times alpha) to the screen; for glows, flames and explosions.</summary>
    Additive = 2,
}
