namespace Halvora.Engine.Rendering;

/// <summary>Shadow map size: 512, 1024 or 2048 texels square.</summary>
public enum EShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
}
