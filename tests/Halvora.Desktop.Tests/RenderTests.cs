using Halvora.TestSupport;
using Raylib_cs;

namespace Halvora.Desktop.Tests;

/// <summary>Runs the real executable under the test's display and inspects the screenshot it saves.</summary>
public class RenderTests
{
    private static string? Display => Environment.GetEnvironmentVariable("DISPLAY");

    private static unsafe (int W, int H, byte[] Rgba) Capture(params string[] args)
    {
        using var game = GameProcess.Start([.. args, "--screenshot", "shot.png"]);
        var status = game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(status == 0, "exit code " + status + ": " + game.Output);
        var png = Path.Combine(game.Folders.Root, "shot.png");
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Raylib.LoadImage(png);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return (img.Width, img.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static (int R, int G, int B) At((int W, int H, byte[] Rgba) s, int x, int y)
    {
        var i = (y * s.W + x) * 4;
        return (s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2]);
    }

    [WindowFact]
    public void CheckSceneShowsLitCubeBlendedGlassAndEmissiveChange()
    {
        Assert.False(string.IsNullOrEmpty(Display), "window tests need a display (run under xvfb-run)");
        var dark = Capture("--scene", "check", "--frames", "5", "--emissive", "0");
        var glow = Capture("--scene", "check", "--frames", "5", "--emissive", "3");
        Assert.Equal(1280, dark.W);
        Assert.Equal(720, dark.H);

        // Background stays black in the corner.
        Assert.Equal((0, 0, 0), At(dark, 5, 5));

        // The white cube faces the camera in the middle and is lit (bright, neutral).
        var c = At(dark, 640, 360);
        Assert.True(c.R > 180 && c.G > 180 && c.B > 180, "centre cube " + c);

        // The red glass plate is blended: red alone on black, red over the blue cube shows both.
        var glassOnly = At(dark, 1010, 270);
        Assert.True(glassOnly.R > 90 && glassOnly.R < 200 && glassOnly.B < 30, "glass on black " + glassOnly);
        var glassOverBlue = At(dark, 900, 360);
        Assert.True(glassOverBlue.R > 90 && glassOverBlue.B > 60, "glass over blue " + glassOverBlue);

        // The green cube on the left glows magenta once its emissive intensity is raised.
        var before = At(dark, 320, 360);
        var after = At(glow, 320, 360);
        Assert.True(before.G > before.R && before.G > before.B, "green cube " + before);
        Assert.True(after.R > before.R + 80 && after.B > before.B + 80, "emissive change " + before + " -> " + after);
    }

    private static (int Count, int X0, int Y0, int X1, int Y1) Ink((int W, int H, byte[] Rgba) s, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(At(s, x, y)))
                {
                    n++;
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
        }
        return (n, minX, minY, maxX, maxY);
    }

    [WindowFact]
    public void LabelsInTheSceneUseTheShippedFacesAndTheIconFont()
    {
        var shot = Capture("--scene", "labels", "--frames", "5");

        // "GATE 42" in the display face: solid white strokes with smooth (distance-field) edges.
        var white = Ink(shot, 400, 170, 880, 310, c => c.R > 200 && c.G > 200 && c.B > 200);
        var edge = Ink(shot, 400, 170, 880, 310, c => c.R is > 40 and < 200 && Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 20);
        Assert.True(white.Count > 4000, "label ink " + white);
        Assert.True(edge.Count > 300, "smooth label edges " + edge);
        Assert.InRange(white.X1 - white.X0, 300, 420);
        Assert.InRange(white.Y1 - white.Y0, 40, 70);

        // A code point only the icon face has: a solid heart, not a stand-in character.
        var heart = Ink(shot, 520, 380, 760, 580, c => c.R > 180 && c.G < 80 && c.B < 80);
        var box = (heart.X1 - heart.X0 + 1) * (heart.Y1 - heart.Y0 + 1);
        Assert.True(heart.Count > 0.6 * box, "heart fills " + heart + " of " + box);
        Assert.InRange(heart.X1 - heart.X0, 100, 160);

        // A label turned along its transform, in the text face.
        var value = Ink(shot, 820, 400, 1040, 560, c => c.B > 150 && c.G > 120 && c.R < 120);
        Assert.True(value.Count > 400, "value label ink " + value);
    }

    [WindowFact]
    public void DemoSceneIsNotBlank()
    {
        Assert.False(string.IsNullOrEmpty(Display), "window tests need a display (run under xvfb-run)");
        var s = Capture("--scene", "demo", "--frames", "20");
        var distinct = new HashSet<int>();
        var lit = 0;
        for (var i = 0; i < s.Rgba.Length; i += 4 * 97)
        {
            distinct.Add(s.Rgba[i] << 16 | s.Rgba[i + 1] << 8 | s.Rgba[i + 2]);
            if (s.Rgba[i] + s.Rgba[i + 1] + s.Rgba[i + 2] > 150)
            {
                lit++;
            }
        }

        Assert.True(distinct.Count > 200, "only " + distinct.Count + " colours");
        Assert.True(lit > 1000, "only " + lit + " lit samples");
    }

    /// <summary>Counts bright pixels in a rectangle whose blue clearly exceeds red (the swarm's cyan and white-blue).</summary>
    private static int CountBright((int W, int H, byte[] Rgba) s, int x0, int y0, int x1, int y1, bool cyanOnly)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(s, x, y);
                if (r + g + b > 450 && (!cyanOnly || b > r + 20))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [WindowFact]
    public void TheGameOpensOnItsTitleAndARunShowsTheSwarm()
    {
        Assert.False(string.IsNullOrEmpty(Display), "window tests need a display (run under xvfb-run)");
        // The title lettering fills the top band; nothing bright sits between the run buttons and the hint line.
        var title = Capture("--frames", "20");
        Assert.True(CountBright(title, 300, 110, 980, 220, cyanOnly: false) > 8000, "no title");
        Assert.True(CountBright(title, 0, 430, 1280, 560, cyanOnly: false) < 200, "the menu is cluttered");

        // A run with twenty ships: bright hulls and cyan engines in the middle of the view, and no title.
        var run = Capture("--autoplay", "--crew", "20", "--frames", "360");
        Assert.True(CountBright(run, 300, 110, 980, 220, cyanOnly: false) < 2000, "the title is still shown");
        Assert.True(CountBright(run, 320, 180, 960, 720, cyanOnly: false) > 1500, "no swarm in view");
    }
}
