using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>
/// A window made smaller by the player (here by the X server, as a window manager does) keeps the whole
/// HUD in view: the interface is drawn into the window's new size, not the size it opened at.
/// </summary>
public class WindowResizeTests
{
    private static readonly TimeSpan _moment = TimeSpan.FromSeconds(30);

    /// <summary>The menu's first button (START on the title) in its bright blue.</summary>
    private static bool StartShown(Screenshot s) => s.Count(480, 295, 800, 345, c => c.B > 200 && c.G > 120 && c.R < 140) > 6000;

    private static bool Orange((int R, int G, int B) c) => c.R > 200 && c.G is > 90 and < 190 && c.B < 90;

    /// <summary>The multiplier ("x1", orange) on the HUD's top row, in a window <paramref name="width"/> wide.</summary>
    private static bool MultiplierShown(Screenshot s, int width) =>
        s.Width == width && s.Count(width * 33 / 100, 15, width * 44 / 100, 80 * width / 1280 + 20, Orange) > 30;

    [Fact]
    public void TheHudsTopRowStaysInViewWhenTheWindowShrinks()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var game = GameProcess.Start([]);
        var window = game.WaitForWindow(TimeSpan.FromSeconds(90));
        window.WaitFor(StartShown, TimeSpan.FromSeconds(120), "the title menu");
        window.Click(640, 319);
        window.WaitFor(s => MultiplierShown(s, 1280), _moment, "the multiplier on the HUD's top row");

        Xdo.Run("windowsize", window.Id, "900", "500");
        window.WaitFor(s => MultiplierShown(s, 900), _moment, "the multiplier on the top row of the 900 x 500 window");
    }
}
