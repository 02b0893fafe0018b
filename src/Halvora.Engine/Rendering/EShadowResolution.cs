namespace Halvora.Engine.Rendering;

/// <summary>Shadow map size: 1024, 2048 or 4096 texels square.</summary>
public enum EShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
}
