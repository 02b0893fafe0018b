namespace Halvora.Engine.Rendering;

/// <summary>What one quality level changes in rendering.</summary>
/// <param name="Name">Name shown by settings screens.</param>
/// <param name="RenderScale">Fraction of the window's resolution the 3D scene is drawn at (upscaled to the window).</param>
/// <param name="ShadowDistance">Scene units in front of the camera that the shadow map covers; 0 draws no shadows.</param>
/// <param name="ParticleDensity">Factor on every particle system's emission (rate and bursts).</param>
/// <param name="FogQuality">Whether fog is computed per pixel (true) or skipped for the cheapest levels.</param>
/// <param name="SoftShadows">Whether shadow edges are filtered over three by three texels (four lookups a pixel) rather than two by two (one).</param>
public readonly record struct QualityLevel(string Name, float RenderScale, float ShadowDistance, float ParticleDensity, bool FogQuality, bool SoftShadows);
