using System.Globalization;
using Halvora.Engine.Storage;
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>
/// The menu's windows and the rate prompt in the real window, driven with real X mouse and keyboard
/// events. Positions are for the 1280 × 720 window: START at (640, 319), QUIT at (640, 395), the
/// SETTINGS button at (403, 663); in the settings window the quality slider's track runs from x 400 to 520 at y 279.
/// </summary>
public class MenuWindowTests
{
    private static readonly TimeSpan _moment = TimeSpan.FromSeconds(20);

    private static bool Blue((int R, int G, int B) c) => c.B > 200 && c.G > 120 && c.R < 140;

    private static bool StartShown(Screenshot s) => s.Count(480, 295, 800, 345, Blue) > 6000;

    /// <summary>The quality slider's cyan fill reaches the right end of its track (Ultra) or stops short of it.</summary>
    private static int QualityFill(Screenshot s, int x0, int x1) => s.Count(x0, 274, x1, 284, Blue);

    private static bool SettingsShown(Screenshot s) => !StartShown(s) && QualityFill(s, 402, 430) > 100;

    private static bool PromptShown(Screenshot s) => s.Count(350, 435, 545, 478, Blue) > 3000 && !StartShown(s);

    private static string Store(GameFolders folders) => Path.Combine(folders.DataHome, "Halvora", PreferenceStore.FILE_NAME);

    /// <summary>Keys one after another, as a player taps them.</summary>
    private static void Keys(GameWindow window, params string[] keys)
    {
        foreach (var key in keys)
        {
            window.Key(key);
            Thread.Sleep(200);
        }
    }

    private static bool White((int R, int G, int B) c) => c.R > 215 && c.G > 215 && c.B > 215;

    /// <summary>The quality slider's white handle (27 px wide) sits at x = 400 + 24 · <paramref name="level"/> (0..5).</summary>
    private static bool QualityAt(Screenshot s, int level)
    {
        int x = 400 + 24 * level;
        return s.Count(x - 4, 274, x + 4, 284, White) > 40;
    }

    private static (GameProcess Game, GameWindow Window) Start(Action<GameFolders>? prepare = null, Func<Screenshot, bool>? first = null)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var game = GameProcess.Start([], prepare);
        var window = game.WaitForWindow(TimeSpan.FromSeconds(90));
        window.WaitFor(first ?? StartShown, TimeSpan.FromSeconds(120), "the title menu");
        return (game, window);
    }

    [Fact]
    public void SettingsOpenByMouseAndByKeysAndMediumQualitySurvivesARestart()
    {
        byte[] saved;
        var (game, window) = Start();
        using (game)
        {
            window.Click(403, 663);
            window.WaitFor(SettingsShown, _moment, "the settings window after a click on SETTINGS");
            window.Key("Escape");
            window.WaitFor(StartShown, _moment, "the title menu after Escape");

            // Keyboard alone: START, down to QUIT, down to the window buttons, left to SETTINGS.
            Keys(window, "Down", "Down", "Left", "Return");
            window.WaitFor(s => SettingsShown(s) && QualityAt(s, 5), _moment, "the settings window by keys, at Ultra");
            // Its controls take keys once the fade-in has ended.
            Thread.Sleep(800);
            // One tap at a time, each seen on screen before the next (a loaded machine may draw slowly).
            for (int level = 4; level >= 2; level--)
            {
                window.Key("Left");
                int expected = level;
                window.WaitFor(s => QualityAt(s, expected), _moment, "quality level " + level);
            }
            window.Key("Escape");
            window.WaitFor(StartShown, _moment, "the title menu");
            window.Click(640, 395);
            Assert.Equal(0, game.WaitForExit(_moment));
            Assert.Equal(2, new PreferenceStore(Store(game.Folders)).GetInt("GraphicsQuality"));
            saved = File.ReadAllBytes(Store(game.Folders));
        }

        (game, window) = Start(folders =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Store(folders))!);
            File.WriteAllBytes(Store(folders), saved);
        });
        using (game)
        {
            window.Click(403, 663);
            window.WaitFor(s => SettingsShown(s) && QualityAt(s, 2), _moment, "Medium quality after the restart");
            window.Key("Escape");
            window.WaitFor(StartShown, _moment, "the title menu");
            window.Click(640, 395);
            Assert.Equal(0, game.WaitForExit(_moment));
        }
    }

    [Fact]
    public void ADuePromptIsModalAndEscapeMeansLater()
    {
        var today = DateTime.Now;
        var (game, window) = Start(folders =>
        {
            var store = new PreferenceStore(Store(folders));
            store.SetInt("launch_count", 6);
            store.SetString("first_day", today.AddDays(-3).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            store.Save();
        }, PromptShown);
        using (game)
        {
            // Clicks on START and on SETTINGS behind the prompt do nothing.
            window.Click(640, 319);
            window.Click(403, 663);
            Thread.Sleep(1500);
            Assert.True(PromptShown(window.Capture()), "the prompt went away after clicks behind it");

            window.Key("Escape");
            window.WaitFor(StartShown, _moment, "the title menu after Escape on the prompt");
            window.Click(640, 395);
            Assert.Equal(0, game.WaitForExit(_moment));
            var store = new PreferenceStore(Store(game.Folders));
            Assert.Equal(7, store.GetInt("launch_count"));
            Assert.Equal(14, store.GetInt("launch_popup"));
            Assert.Equal(today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), store.GetString("first_day"));
            Assert.False(store.HasKey("rated") || store.HasKey("no_rate"));
        }
    }
}
