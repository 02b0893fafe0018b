using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>
/// The real game in its window, played with real X mouse and keyboard events as a player makes them:
/// nothing is started from the command line. Positions are for the 1280 × 720 window, where the menu's
/// first button is centred at (640, 319).
/// </summary>
public class PlayerSessionTests
{
    private static readonly TimeSpan _moment = TimeSpan.FromSeconds(20);

    private static bool TitleShown(Screenshot s) =>
        s.Count(300, 110, 980, 220, static c => c.R + c.G + c.B > 450) > 8000;

    /// <summary>The menu's first button (START on the title, RESUME when paused) in its bright blue.</summary>
    private static bool MenuButtonShown(Screenshot s) =>
        s.Count(480, 295, 800, 345, static c => c.B > 200 && c.G > 120 && c.R < 140) > 6000;

    private static bool Playing(Screenshot s) => !TitleShown(s) && !MenuButtonShown(s);

    /// <summary>Waits for the run's view, then for the HUD's fade-in to end: until then it takes no Escape.</summary>
    private static void WaitUntilPlaying(GameWindow window, string what)
    {
        window.WaitFor(Playing, _moment, what);
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
    }

    /// <summary>
    /// Waits for the pause menu, then for its fade-in (half a second of real time) to end: the menu takes
    /// clicks only once it is whole, and its buttons look whole a little before that.
    /// </summary>
    private static void WaitForPauseMenu(GameWindow window, Func<Screenshot, bool> shown, string what)
    {
        window.WaitFor(shown, _moment, what);
        Thread.Sleep(TimeSpan.FromSeconds(0.8));
    }

    /// <summary>
    /// Where the lit scene sits across the view, between the HUD's top row and its crew line: the camera
    /// follows the steering point, so steering right swings the station to the left of the view.
    /// </summary>
    private static double SceneX(Screenshot s) => s.BrightCentroidX(threshold: 250, top: 140, bottom: 620);

    // The median of a few looks a moment apart: a burst of light (a turret blowing up beside the deck) pulls
    // a single look's centroid far to its side, and the drag after it could not undo that.
    private static double SteadySceneX(GameWindow window)
    {
        var xs = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            xs.Add(SceneX(window.Capture()));
            Thread.Sleep(TimeSpan.FromMilliseconds(150));
        }

        xs.Sort();
        return xs[xs.Count / 2];
    }

    private static (GameProcess Game, GameWindow Window) StartOnTitle()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var game = GameProcess.Start();
        var window = game.WaitForWindow(TimeSpan.FromSeconds(90));
        // The first start synthesises the music before the title appears.
        window.WaitFor(s => TitleShown(s) && MenuButtonShown(s), TimeSpan.FromSeconds(120), "the title menu");
        return (game, window);
    }

    [WindowFact]
    public void APlayerStartsSteersPausesResumesAndQuitsWithMouseAndKeys()
    {
        var (game, window) = StartOnTitle();
        using (game)
        {
            window.Click(640, 319);
            WaitUntilPlaying(window, "a run after the click on START");

            // The steering point stays where a drag leaves it, and the view follows it.
            window.Drag(900, 500, 250, 500, TimeSpan.FromSeconds(0.6));
            Thread.Sleep(TimeSpan.FromSeconds(2.5));
            double left = SteadySceneX(window);
            window.Drag(250, 500, 1050, 500, TimeSpan.FromSeconds(0.6));
            var right = window.WaitFor(s => SceneX(s) < left - 120, _moment, "the view swung by a drag to the right");
            // The keys move the steering point by a step per frame, so the key is held until the view follows.
            double afterDrag = SceneX(right);
            Xdo.Run("keydown", "Left");
            try
            {
                window.WaitFor(s => SceneX(s) > afterDrag + 80, _moment, "the view swung back by the held arrow key (from " + afterDrag + ")");
            }
            finally
            {
                Xdo.Run("keyup", "Left");
            }

            window.Key("Escape");
            WaitForPauseMenu(window, s => MenuButtonShown(s) && TitleShown(s), "the pause menu after Escape");
            window.Click(640, 319);
            WaitUntilPlaying(window, "the run again after the click on RESUME");

            window.Key("Escape");
            WaitForPauseMenu(window, MenuButtonShown, "the pause menu");
            // Paused, the column reads RESUME, START, QUIT.
            window.Click(640, 476);
            Assert.Equal(0, game.WaitForExit(_moment));
        }
    }

    [WindowFact]
    public void AClickOnQuitOnTheTitleEndsTheGameWithStatusZero()
    {
        var (game, window) = StartOnTitle();
        using (game)
        {
            window.Click(640, 395);
            Assert.Equal(0, game.WaitForExit(_moment));
        }
    }
}
