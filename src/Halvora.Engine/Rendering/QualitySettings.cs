namespace Halvora.Engine.Rendering;

/// <summary>
/// The renderer's quality controls. Levels 0..5:
/// 0 "Very Low": scene at 50 % resolution, no shadows, 25 % particles, no fog;
/// 1 "Low": 75 % resolution, no shadows, 50 % particles, fog;
/// 2 "Medium": full resolution, shadows up to 30 units with hard-filtered edges, 75 % particles;
/// 3 "High": shadows up to 45 units with soft edges, all particles;
/// 4 "Very High": shadows up to 60 units;
/// 5 "Ultra": shadows up to 80 units.
/// Multisampling, shadows on or off, shadow resolution and frame rate are separate controls, so that
/// a level never overrides the player's own choice of them.
/// </summary>
public static class QualitySettings
{
    private static readonly QualityLevel[] _levels =
    {
        new("Very Low", 0.5f, 0f, 0.25f, false, false),
        new("Low", 0.75f, 0f, 0.5f, true, false),
        new("Medium", 1f, 30f, 0.75f, true, false),
        new("High", 1f, 45f, 1f, true, true),
        new("Very High", 1f, 60f, 1f, true, true),
        new("Ultra", 1f, 80f, 1f, true, true),
    };

    /// <summary>The quality controls of one engine context.</summary>
    internal sealed class State
    {
        internal int Level = _levels.Length - 1;
        internal int AntiAliasing = 2;
        internal bool ShadowsEnabled = true;
        internal EShadowResolution ShadowResolution = EShadowResolution.High;
    }

    private static State S => Halvora.Engine.Hosting.EngineContext.Current.Quality;

    /// <summary>Number of quality levels (6).</summary>
    public static int LevelCount => _levels.Length;

    /// <summary>The current level's index, 0..5.</summary>
    public static int Level => S.Level;

    /// <summary>The current level's parameters.</summary>
    public static QualityLevel Current => _levels[S.Level];

    public static QualityLevel GetLevel(int index) => _levels[index];

    /// <summary>Selects a level; an index outside 0..5 is clamped.</summary>
    public static void SetQualityLevel(int index) => S.Level = Math.Clamp(index, 0, _levels.Length - 1);

    /// <summary>Multisampling: 0 is off, anything else on; switched at run time on the window's framebuffer, whose sample count is fixed when the window opens.</summary>
    public static int AntiAliasing { get => S.AntiAliasing; set => S.AntiAliasing = value; }

    /// <summary>Whether the directional light casts hard shadows.</summary>
    public static bool ShadowsEnabled { get => S.ShadowsEnabled; set => S.ShadowsEnabled = value; }

    public static EShadowResolution ShadowResolution { get => S.ShadowResolution; set => S.ShadowResolution = value; }

    /// <summary>Frames per second to aim for; −1 is the platform default (vertical sync, no cap of our own).</summary>
    public static int TargetFrameRate
    {
        get => Hosting.Screen.TargetFrameRate;
        set => Hosting.Screen.TargetFrameRate = value;
    }

    /// <summary>Shadow map size in texels for a resolution.</summary>
    public static int ShadowMapSize(EShadowResolution resolution) => resolution switch
    {
        EShadowResolution.Low => 512,
        EShadowResolution.Medium => 1024,
        _ => 2048,
    };
}
