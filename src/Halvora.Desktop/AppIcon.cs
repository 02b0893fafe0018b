using Halvora.Content.Interface;
using Halvora.Engine.Hosting;

namespace Halvora.Desktop;

/// <summary>"--render-icon PATH": draws the application icon in a small window and saves it as a 256x256 PNG with transparent corners.</summary>
internal static class AppIcon
{
    public const int SIZE = 256;

    public static int Render(string path)
    {
        var options = new WindowOptions
        {
            Width = SIZE,
            Height = SIZE,
            ScreenshotPath = path,
            ScreenshotCornerRadius = SIZE * AppIconScene.CORNER_RADIUS_FRACTION,
            Frames = 3,
            FixedDeltaTime = 1f / 60f,
            Audio = false,
        };
        return WindowHost.Run(AppIconScene.Build, options);
    }
}
