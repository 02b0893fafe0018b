/*
 * Runs the game's ui scene in a separate process and judges the saved screenshot by counting
 * pixels of a given colour range in fixed rectangles. Exit status and log are checked before the
 * image is opened, so a failed start is reported with the game's own output. The rectangles are
 * pixel positions in a 1280 by 720 picture, so moving or resizing a control in the sample means
 * adjusting them too.
 */
using Halvora.TestSupport;
using Raylib_cs;

namespace Halvora.Desktop.Tests.UI;

/// <summary>Starts the built game with its UI sample under the display (Xvfb in CI) and checks the screenshot.</summary>
public class UISampleRenderTests
{
    [WindowFact]
    public void SamplePanelDrawsTextIconsAndControls()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("needs a display: run under xvfb-run");
        }
        using var game = GameProcess.Start("--scene", "ui", "--screenshot", "ui.png", "--frames", "12");
        var status = game.WaitForExit(TimeSpan.FromMinutes(2));
        string log = game.Output;
        Assert.True(status == 0, log);
        // A zero exit status is not taken as enough: these messages in the log fail the test as
        // well.
        Assert.DoesNotContain("Failed to package character", log);
        Assert.DoesNotContain("UI shaders failed", log);
        Assert.DoesNotContain("could not be read", log);
        string shot = Path.Combine(game.Folders.Root, "ui.png");
        Assert.True(File.Exists(shot), "no screenshot was saved");

        var image = Raylib.LoadImage(shot);
        // The image's pixels live in native memory, so they are released even when an assertion
        // throws.
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // The title's letters are near-white on the dark panel; the play button is bright cyan-blue;
            // the icon row holds many light pixels in its strip.
            Assert.True(CountLight(image, 440, 80, 840, 150) > 3000, "title missing");
            // The rectangle is 225 by 55, or 12375 pixels, so nearly half of it must be blue.
            Assert.True(CountBlue(image, 175, 455, 400, 510) > 6000, "play button missing");
            Assert.True(CountLight(image, 170, 230, 1110, 275) > 4000, "icon row missing");
            Assert.True(CountLight(image, 170, 300, 560, 335) > 800, "stat line missing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int CountLight(Image image, int x0, int y0, int x1, int y1) =>
        Count(image, x0, y0, x1, y1, static c => c.R > 180 && c.G > 180 && c.B > 180);

    /// <summary>
    /// The red limit keeps near-white lettering out of the count, and the green minimum keeps out
    /// pure dark blue.
    /// </summary>
    private static int CountBlue(Image image, int x0, int y0, int x1, int y1) =>
        Count(image, x0, y0, x1, y1, static c => c.B > 200 && c.R < 120 && c.G > 80);

    /// <summary>
    /// The right and bottom bounds are exclusive: 440 to 840 covers 400 columns.
    /// </summary>
    private static int Count(Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(Raylib.GetImageColor(image, x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
