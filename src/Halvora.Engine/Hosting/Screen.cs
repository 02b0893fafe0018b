namespace Halvora.Engine.Hosting;

/// <summary>Size of the window's drawing area in pixels, kept up to date by the host.</summary>
public static class Screen
{
    /// <summary>The window size and frame rate of one engine context.</summary>
    internal sealed class State
    {
        internal int Width = 1280;
        internal int Height = 720;
        internal int TargetFrameRate = -1;
        internal int IdleFrameRate;
        internal bool Fullscreen;
    }

    private static State S => Halvora.Engine.Hosting.EngineContext.Current.Screen;

    public static int Width { get => S.Width; internal set => S.Width = value; }

    public static int Height { get => S.Height; internal set => S.Height = value; }

    /// <summary>Frames per second the host aims for; 0 or less means the platform default with vertical sync.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>
    /// Frames per second while the player gives no input for a moment on a screen that sets it (a menu
    /// showing a still picture); 0 keeps the full rate. Any input restores the full rate at once.
    /// </summary>
    public static int IdleFrameRate { get => S.IdleFrameRate; set => S.IdleFrameRate = Math.Max(0, value); }

    /// <summary>Borderless fullscreen at the desktop's resolution (true) or a window (false); the host follows it.</summary>
    public static bool Fullscreen { get => S.Fullscreen; set => S.Fullscreen = value; }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
