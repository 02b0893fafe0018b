namespace Halvora.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the window (<see cref="Camera.targetTexture"/>), shown by
/// UI images through a <see cref="UI.Sprite"/> made from it. Its GPU side is made by the renderer the
/// first time a camera draws into it; without a window it stays empty.
/// </summary>
public sealed class RenderTexture
{
    /// <param name="width">pixels, at least 1</param>
    /// <param name="height">pixels, at least 1</param>
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; }

    /// <summary>Frames drawn into it so far.</summary>
    public int RenderCount { get; internal set; }

    // GPU side, managed by the renderer: the framebuffer and its colour texture (0 until first drawn).
    internal uint _framebuffer;
    internal uint _colorTexture;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
