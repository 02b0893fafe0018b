namespace Halvora.Engine.Hosting;

/// <summary>Size of the window's drawing area in pixels, kept up to date by the host.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    /// <summary>Frames per second the host aims for; 0 or less means the platform default with vertical sync.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Borderless fullscreen at the desktop's resolution (true) or a window (false); the host follows it.</summary>
    public static bool Fullscreen { get; set; }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
