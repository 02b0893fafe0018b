using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>Scene-wide lighting and fog. Colours are RGBA 0..1.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public static Vector4 AmbientColor { get; set; } = new(0.22f, 0.25f, 0.34f, 1f);

    /// <summary>Whether surfaces fade towards the camera's background colour with distance.</summary>
    public static bool FogEnabled { get; set; } = true;

    /// <summary>Distance in scene units from the camera at which fog starts.</summary>
    public static float FogStart { get; set; } = 30f;

    /// <summary>Distance at which a surface has fully become the background colour.</summary>
    public static float FogEnd { get; set; } = 90f;

    /// <summary>Resets every value to its default.</summary>
    public static void Reset()
    {
        AmbientColor = new Vector4(0.22f, 0.25f, 0.34f, 1f);
        FogEnabled = true;
        FogStart = 30f;
        FogEnd = 90f;
    }
}
