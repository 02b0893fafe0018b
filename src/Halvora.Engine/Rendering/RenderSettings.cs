using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>Scene-wide lighting and fog. Colours are RGBA 0..1.</summary>
public static class RenderSettings
{
    /// <summary>The lighting and fog of one engine context.</summary>
    internal sealed class State
    {
        internal Vector4 AmbientColor = new(0.22f, 0.25f, 0.34f, 1f);
        internal bool FogEnabled = true;
        internal float FogStart = 30f;
        internal float FogEnd = 90f;
    }

    private static State S => Halvora.Engine.Hosting.EngineContext.Current.RenderSettings;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public static Vector4 AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }

    /// <summary>Whether surfaces fade towards the camera's background colour with distance.</summary>
    public static bool FogEnabled { get => S.FogEnabled; set => S.FogEnabled = value; }

    /// <summary>Distance in scene units from the camera at which fog starts.</summary>
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }

    /// <summary>Distance at which a surface has fully become the background colour.</summary>
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }

    /// <summary>Resets every value to its default.</summary>
    public static void Reset()
    {
        AmbientColor = new Vector4(0.22f, 0.25f, 0.34f, 1f);
        FogEnabled = true;
        FogStart = 30f;
        FogEnd = 90f;
    }
}
