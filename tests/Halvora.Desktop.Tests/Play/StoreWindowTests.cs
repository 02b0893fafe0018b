using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>
/// The store's live preview and tile pictures in the real window, opened with real X clicks. Positions are
/// for the 1280 × 720 window: STORE at (651, 666); the preview picture fills (803..1017, 275..400); the
/// first tile's picture sits at (256..296, 250..290) and the Comms Array tile at (300, 505).
/// </summary>
public class StoreWindowTests
{
    private static readonly TimeSpan _moment = TimeSpan.FromSeconds(30);

    private static bool Bright((int R, int G, int B) c) => c.R + c.G + c.B > 330;

    private static bool Grey((int R, int G, int B) c) => c.R > 70 && Math.Abs(c.R - c.B) < 30 && Math.Abs(c.R - c.G) < 30;

    private static bool StartShown(Screenshot s) => s.Count(480, 295, 800, 345, c => c.B > 200 && c.G > 120 && c.R < 140) > 6000;

    private static bool StageBackground((int R, int G, int B) c) => c.R < 30 && c.G < 40 && c.B < 60;

    /// <summary>
    /// Mostly the stage's dark background, as the camera clears it: an empty texture would draw as a
    /// plain white box.
    /// </summary>
    private static bool StageDrawn(Screenshot s) => s.Count(810, 282, 1010, 395, StageBackground) > 10000;

    /// <summary>Something bright on the stage's dark background: the drawn model.</summary>
    private static bool ModelShown(Screenshot s) => StageDrawn(s) && s.Count(810, 282, 1010, 395, Bright) > 300;

    /// <summary>Pixels of the preview picture that differ clearly between two captures.</summary>
    private static int Changed(Screenshot a, Screenshot b)
    {
        int n = 0;
        for (int y = 282; y < 395; y++)
        {
            for (int x = 810; x < 1010; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    n++;
                }
            }
        }
        return n;
    }

    [Fact]
    public void TheSelectedShipFliesAndFiresWhileTheMenuHoldsTheGameAndTheTilesShowTheirModels()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var game = GameProcess.Start([]);
        var window = game.WaitForWindow(TimeSpan.FromSeconds(90));
        window.WaitFor(StartShown, TimeSpan.FromSeconds(120), "the title menu");
        window.Click(651, 666);
        var first = window.WaitFor(ModelShown, _moment, "the Dart drawn on the preview stage");
        // The title menu holds the game clock at 0: the drift and the tracers run on the real clock.
        var moved = window.WaitFor(s => Changed(first, s) > 200, _moment, "the preview moving");
        Assert.True(moved.Count(256, 250, 296, 290, Bright) > 20, "the Dart's tile shows its picture");

        window.Click(300, 505);
        window.WaitFor(s => StageDrawn(s) && s.Count(810, 282, 1010, 395, Grey) > 2000, _moment, "the Comms Array's grey walls on the stage");
    }
}
