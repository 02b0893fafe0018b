/*
 * Drives the built game scene frame by frame with simulated keys, pointer and clock, and checks
 * how menu windows, settings, HUD and rate prompt respond. Each test has its own preferences
 * folder, and the running game sits in _game; Relaunch replaces it with a new game on the same
 * folder, which is how saved values are tested. Tests act through Press, ButtonClick or the
 * pointer, then step frames or advance real time past a fade before they assert. Scene objects
 * belong to one game, so they must be fetched again after Relaunch.
 */
using Halvora.Content.Interface;
using Halvora.Content.Tests.Scene;
using Halvora.Core;
using Halvora.Engine.Hosting;
using Halvora.Engine.Input;
using Halvora.Engine.Rendering;
using Halvora.Engine.Storage;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.UI;

namespace Halvora.Content.Tests.Interface;

/// <summary>The real menu played headless with keys and the pointer: windows, settings, HUD and rate prompt.</summary>
public sealed class MenuScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests do not share this folder,
    /// while the games one test builds in turn do.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-menu-").FullName;
    private GameSceneFixture _game;

    public MenuScenarioTests() => _game = new GameSceneFixture(_folder);

    /// <summary>
    /// The game goes before its folder, so nothing of it is still using the files when they are
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Looked up through _game on each access, so after Relaunch it gives the new scene's windows.
    /// </summary>
    private MenuWindows Windows => _game.Scene.Screens.Windows;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so pressing the same key twice in a
    /// row counts as two presses. Each call costs two frames.
    /// </summary>
    private void Press(Key key)
    {
        _game.Host.Input.SetKey(key, true);
        _game.Host.Step();
        _game.Host.Input.SetKey(key, false);
        _game.Host.Step();
    }

    /// <summary>
    /// The old game is quit and disposed before the new one opens the same folder, so two games
    /// never share the preference file. The callback seeds preferences or other state that must
    /// exist before the scene is built.
    /// </summary>
    private void Relaunch(Action? beforeBuild = null)
    {
        _game.Host.Quit();
        _game.Dispose();
        _game = new GameSceneFixture(_folder, beforeBuild);
    }

    /// <summary>Moves focus to <paramref name="target"/> with arrow keys from where it is, as a keyboard player would.</summary>
    private void FocusByKeys(Selectable target, params Key[] path)
    {
        foreach (var key in path)
        {
            Press(key);
        }
        // Only the end of the path is checked. The caller's keys must fit the layout, so moving a
        // button can fail here.
        Assert.Same(target, Selectable.Focused);
    }

    private Selectable SettingsButton => Windows.Buttons[0].GetComponent<Selectable>()!;

    [Fact]
    public void TheKeyboardAloneOpensSettingsAndEscapeComesBack()
    {
        _game.Host.Step(5);
        FocusByKeys(SettingsButton, Key.Down, Key.Down, Key.Left);
        Press(Key.Enter);
        Assert.True(Windows.Settings.Active);
        Assert.False(Windows.Home.Active);
        Assert.Same(Windows.Settings.graphicsQualitySlider, Selectable.Focused);
        _game.Host.AdvanceRealTime(0.5f);
        Assert.Equal("Ultra", Windows.Settings.graphicsQualityText.text);
        Assert.Equal("x1.0", Windows.Settings.sensitivityText.text);
        Assert.Equal("100", Windows.Settings.musicValueText.text);

        // Focus stays in the window: Tab cycles its controls only.
        for (int i = 0; i < 15; i++)
        {
            Press(Key.Tab);
            Assert.True(Selectable.Focused!.Transform.IsChildOf(Windows.Settings.Transform));
        }

        Press(Key.Escape);
        Assert.True(Windows.Home.Active);
        Assert.False(Windows.Settings.Active);
        // Closing the window hands focus back to the button that opened it, so a keyboard player
        // goes on from there.
        Assert.Same(SettingsButton, Selectable.Focused);
        Assert.Equal(0f, Clock.TimeScale); // still the title menu: Escape did not start anything
    }

    [Fact]
    public void MediumQualitySurvivesARestart()
    {
        _game.Host.Step(5);
        Windows.Buttons[0].ButtonClick();
        _game.Host.AdvanceRealTime(0.5f);
        var settings = Windows.Settings;
        // Three steps left from Ultra, with the keyboard.
        Press(Key.Left);
        Press(Key.Left);
        Press(Key.Left);
        // Ultra is level 5, so three steps left go 4, 3, 2, and 2 is Medium.
        Assert.Equal("Medium", settings.graphicsQualityText.text);
        Assert.Equal(2, Settings.GraphicsQuality);
        // A quality step also sets the options that depend on it: Medium turns anti-aliasing off
        // and puts shadows at 1, shown as "Low". Both the stored settings and the open window's
        // controls must follow.
        Assert.False(Settings.AntiAliasing);
        Assert.Equal(1, Settings.Shadows);
        Assert.False(settings.antiAliasingToggle.IsOn);
        Assert.Equal(1f, settings.shadowsSlider.Value);
        Assert.Equal("Low", settings.shadowText.text);
        Press(Key.Escape);

        Relaunch();
        _game.Host.Step(5);
        Assert.Equal(2, Settings.GraphicsQuality);
        // Checked before the window is opened, so the saved level must have been applied at launch
        // and not by opening the settings.
        Assert.Equal(2, QualitySettings.Level);
        Windows.Buttons[0].ButtonClick();
        _game.Host.Step();
        Assert.Equal("Medium", Windows.Settings.graphicsQualityText.text);
        Assert.Equal(2f, Windows.Settings.graphicsQualitySlider.Value);
    }

    [Fact]
    public void DraggingASliderWritesAtMostTwiceASecondAndTheLastValueOnRelease()
    {
        _game.Host.Step(5);
        Windows.Buttons[0].ButtonClick();
        _game.Host.AdvanceRealTime(0.5f);
        var slider = Windows.Settings.musicSlider;
        var rect = slider.RectTransform.ScreenRect;
        string file = Path.Combine(_folder, PreferenceStore.FILE_NAME);
        var input = _game.Host.Input;
        // The pointer rests just inside the left edge for a frame before it is held, so the press
        // starts on the slider at its low end.
        input.PointerPosition = new(rect.X + 1f, rect.Center.Y);
        _game.Host.Step();
        input.PointerHeld = true;
        _game.Host.Step();
        Assert.True(Settings.MusicVolume < 0.05f);
        int writes = 0;
        // A write is recognised by changed bytes between two frames, so rewriting the same content
        // is not counted. The baseline is taken after the press, which may already have saved.
        byte[] last = File.Exists(file) ? File.ReadAllBytes(file) : [];
        const int FRAMES = 120;
        for (int i = 1; i <= FRAMES; i++)
        {
            // The pointer moves evenly and stops at 120 / 130, about 92% of the width, so it stays
            // over the slider and the volume should end above 0.8.
            input.PointerPosition = new(rect.X + rect.Width * i / (FRAMES + 10f), rect.Center.Y);
            _game.Host.Step();
            var now = File.Exists(file) ? File.ReadAllBytes(file) : [];
            if (!now.AsSpan().SequenceEqual(last))
            {
                writes++;
                last = now;
            }
        }
        float dragged = Settings.MusicVolume;
        Assert.True(dragged > 0.8f);
        // Saves at 0, 0.5, 1, 1.5 and 2 seconds give the upper bound of 5. The lower bound of 1
        // requires a save during the drag, not only at its end.
        Assert.InRange(writes, 1, 5); // two seconds of dragging: at most one write per half second
        // The last value is either still waiting or already on disk. A new PreferenceStore reads
        // the file itself and not the game's copy in memory.
        Assert.True(Settings.HasUnsavedChanges || new PreferenceStore(file).GetFloat("MusicVolume") == dragged);

        input.PointerHeld = false;
        // Only two frames pass, so the release must bring the file up to date without waiting out
        // the half second.
        _game.Host.Step(2);
        Assert.False(Settings.HasUnsavedChanges);
        Assert.Equal(dragged, new PreferenceStore(file).GetFloat("MusicVolume"));
    }

    /// <summary>Starts a run, plays a second of it, and pauses it with Escape.</summary>
    private void StartAndPause()
    {
        _game.Host.Step(2);
        _game.Scene.Screens.Start.Click();
        // The first wait lets the run fade in, so that Escape can pause it at once; the second
        // lets the pause menu fade in. Real time goes on while the time scale is 0.
        _game.Host.AdvanceRealTime(1f);
        Press(Key.Escape);
        _game.Host.AdvanceRealTime(1f);
        Assert.Equal(0f, Clock.TimeScale);
    }

    [Fact]
    public void EscapeFromAWindowOnThePauseMenuGoesHomeThenResumes()
    {
        StartAndPause();
        Windows.Buttons[0].ButtonClick();
        _game.Host.AdvanceRealTime(0.5f);
        // With a window open, the pad's B only goes back to the home window and the run stays
        // paused. It takes a further press, from the home window, to resume.
        Press(Key.GamepadB);
        Assert.True(Windows.Home.Active);
        Assert.Equal(0f, Clock.TimeScale);
        _game.Host.AdvanceRealTime(0.5f);
        Press(Key.Escape);
        _game.Host.AdvanceRealTime(0.6f);
        Assert.Equal(1f, Clock.TimeScale);
        Press(Key.GamepadStart);
        _game.Host.AdvanceRealTime(0.5f);
        Assert.Equal(0f, Clock.TimeScale);
    }

    [Fact]
    public void TheDefeatBannerGivesWayToAnOpenWindowAndComesBackWithTheHomeWindow()
    {
        _game.Host.Step(2);
        _game.Scene.Screens.Start.Click();
        _game.Host.AdvanceRealTime(1f);
        // Ends the run directly with a time of 12 seconds, so no real defeat has to be played out.
        Game.Instance!.InvokeDefeat(12f);
        _game.Host.AdvanceRealTime(1.5f);
        var banner = _game.Scene.Screens.WastedBanner;
        // ActiveInHierarchy is also false when a parent is hidden, so the checks hold whichever
        // way the banner is taken off the screen.
        Assert.True(banner.ActiveInHierarchy, "the defeat screen shows the banner");

        // Settings, store, scoreboard: none of them shows the banner through its panel.
        for (int button = 0; button < 3; button++)
        {
            Windows.Buttons[button].ButtonClick();
            _game.Host.AdvanceRealTime(0.5f);
            Assert.False(banner.ActiveInHierarchy, "banner behind window " + button);
            Press(Key.Escape);
            _game.Host.AdvanceRealTime(0.5f);
            Assert.True(Windows.Home.Active);
            Assert.True(banner.ActiveInHierarchy, "banner back after window " + button);
        }
    }

    [Fact]
    public void AQualityStepLeftForLaterIsWrittenWhenThePadResumesTheRunFromTheSettings()
    {
        StartAndPause();
        Windows.Buttons[0].ButtonClick();
        _game.Host.AdvanceRealTime(0.5f);
        Assert.Same(Windows.Settings.graphicsQualitySlider, Selectable.Focused);
        // Two quick steps: the first is written at once, the second waits for the next half second.
        Press(Key.Left);
        Press(Key.Left);
        // Ultra is 5, so two steps give 3. The unsaved change checked next is what the test
        // depends on: without it, resuming would have nothing left to write.
        Assert.Equal(3, Settings.GraphicsQuality);
        Assert.True(Settings.HasUnsavedChanges);

        // The pad's Start resumes with the window still open; the menu fades out and takes the window with it.
        Press(Key.GamepadStart);
        _game.Host.AdvanceRealTime(1.5f);
        Assert.Equal(1f, Clock.TimeScale);
        // The window may still be active itself, as nobody closed it; it is hidden because the
        // menu above it is.
        Assert.False(Windows.Settings.SceneObject.ActiveInHierarchy);
        Assert.False(Settings.HasUnsavedChanges);
        Assert.Equal(3, new PreferenceStore(Path.Combine(_folder, PreferenceStore.FILE_NAME)).GetInt("GraphicsQuality"));
    }

    /// <summary>The host's F11 switches the display mode outside the settings' controls.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AModeSwitchedWithF11IsShownAndKeptOverARestart(bool settingsOpen)
    {
        _game.Host.Step(5);
        if (settingsOpen)
        {
            Windows.Buttons[0].ButtonClick();
            _game.Host.AdvanceRealTime(0.5f);
        }
        // Stands in for F11 by changing the screen mode directly, so the settings have to notice a
        // change they did not make. The second that follows gives them time to store it.
        Screen.Fullscreen = true;
        _game.Host.AdvanceRealTime(1f);
        if (settingsOpen)
        {
            Assert.True(Windows.Settings.displayModeToggle.IsOn);
            // Another setting changed afterwards keeps the mode F11 chose rather than the one read at opening.
            Press(Key.Left);
            Assert.True(Screen.Fullscreen);
        }

        Relaunch();
        _game.Host.Step(5);
        Assert.True(Settings.Fullscreen);
        Assert.True(Screen.Fullscreen);
    }

    [Fact]
    public void SteeringWithTheArrowKeysLeavesThePauseButtonAlone()
    {
        _game.Host.Step(2);
        _game.Scene.Screens.Start.Click();
        _game.Host.AdvanceRealTime(1.5f);
        // With the HUD accepting input, the keys below could reach the pause button. Otherwise the
        // test would pass without proving anything.
        Assert.True(_game.Scene.Screens.Hud.interactable);
        foreach (var key in new[] { Key.Left, Key.Up, Key.Right, Key.Down, Key.Tab })
        {
            Press(key);
            // Focus may still name the START button left behind in the hidden menu; nothing shown has it.
            Assert.False(Selectable.Focused is { } focused && focused.IsActiveAndEnabled, key + " focused " + Selectable.Focused?.Name);
        }
        // Enter comes last because it would click a focused pause button and stop the clock.
        Press(Key.Enter);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void EscapeWhileTheRunIsStillFadingInPausesOnceItCan()
    {
        StartAndPause();
        _game.Scene.Screens.Resume.Click();
        _game.Host.AdvanceRealTime(0.1f);
        // Confirms that 0.1 seconds is still inside the fade. The Escape that follows comes too
        // early to pause, so it must be remembered and carried out when the HUD accepts input.
        Assert.False(_game.Scene.Screens.Hud.interactable);
        Press(Key.Escape);
        _game.Host.AdvanceRealTime(1.2f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(_game.Scene.Screens.Resume.SceneObject.ActiveInHierarchy);
        // And the same on the way back: Escape while the pause menu fades in resumes once it can.
        Press(Key.Escape);
        _game.Host.AdvanceRealTime(1.5f);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void ARunShowsCrewTimeAndFrameRateUntilTheDisplayIsSwitchedOff()
    {
        _game.Host.Step(2);
        _game.Scene.Screens.Start.Click();
        _game.Host.AdvanceRealTime(3.3f);
        var game = _game.Scene.Game;
        Assert.Equal("Crew 1", game.CrewText.text);
        // Two readings are accepted, because part of the 3.3 seconds may pass before the run's
        // clock starts.
        Assert.Matches(@"^0:0[23]$", game.TimeText.text);
        var fps = _game.Scene.Displays.Fps.text;
        Assert.True(fps.SceneObject.ActiveInHierarchy);
        Assert.Equal("60 fps", fps.text);

        Press(Key.Escape);
        _game.Host.AdvanceRealTime(0.5f);
        Windows.Buttons[0].ButtonClick();
        _game.Host.AdvanceRealTime(0.5f);
        Windows.Settings.showFpsToggle.IsOn = false;
        Assert.False(Settings.ShowFPS);
        // ActiveSelf shows the switch's own effect even if a parent hides the display during the
        // pause. No frame is stepped, so the change must be immediate.
        Assert.False(fps.SceneObject.ActiveSelf);
        Windows.Settings.showFpsToggle.IsOn = true;
        Assert.True(fps.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Prepares a player whose next launch is due the prompt, as that launch raises the count from
    /// 6 to 7. It must be passed to Relaunch as the callback, because the launch reads these
    /// values.
    /// </summary>
    private static void SeedDuePrompt()
    {
        CustomPlayerPrefs.SetInt("launch_count", 6);
        CustomPlayerPrefs.SetString("first_day", "2026-03-11");
        CustomPlayerPrefs.Save();
    }

    [Fact]
    public void ADuePromptIsModalAndEscapeMeansLater()
    {
        // The host's local day is 2026-03-14: the first day lies 3 days back; this is launch 7.
        Relaunch(SeedDuePrompt);
        _game.Host.Step(30);
        var rate = _game.Scene.Displays.RateUs;
        Assert.True(rate.IsOpen);
        Assert.Equal(1f, rate.window.alpha);
        Assert.Equal(7, CustomPlayerPrefs.GetInt("launch_count"));

        // A click on Start behind the prompt does nothing, nor one on a window button beside it.
        foreach (var behind in new Selectable[] { _game.Scene.Screens.Start, SettingsButton })
        {
            // The pointer rests on the target for a frame, then presses and releases. The 40
            // frames afterwards give a click that got through time to show its effect.
            _game.Host.Input.PointerPosition = behind.RectTransform.ScreenRect.Center;
            _game.Host.Step();
            _game.Host.Input.PointerHeld = true;
            _game.Host.Step();
            _game.Host.Input.PointerHeld = false;
            _game.Host.Step(40);
        }
        Assert.Equal(0f, Clock.TimeScale);
        Assert.False(_game.Scene.Screens.Hud.SceneObject.ActiveSelf);
        Assert.True(Windows.Home.Active);
        // Nor does Enter on the menu: the focus is in the prompt.
        Assert.True(Selectable.Focused!.Transform.IsChildOf(rate.window.Transform));

        Press(Key.Escape);
        Assert.False(rate.IsOpen);
        // Choosing later raises the launch threshold to 14 and moves the first day to the host's
        // current day.
        Assert.Equal(14, CustomPlayerPrefs.GetInt("launch_popup"));
        Assert.Equal("2026-03-14", CustomPlayerPrefs.GetString("first_day"));
        Assert.Empty(_game.Host.Addresses.Opened);
        Assert.Same(_game.Scene.Screens.Start, Selectable.Focused);
        Assert.Equal(0f, Clock.TimeScale); // Escape closed the prompt and nothing else

        // The next launch does not ask again: 8 launches < 14.
        Relaunch();
        _game.Host.Step(30);
        Assert.False(_game.Scene.Displays.RateUs.IsOpen);
    }

    [Fact]
    public void KeysWhileThePromptFadesInDoNotReachTheMenu()
    {
        Relaunch(SeedDuePrompt);
        _game.Host.Step(3);
        var rate = _game.Scene.Displays.RateUs;
        Assert.True(rate.IsOpen);
        // Three frames in, the prompt is open but does not take input yet, which is the moment
        // this test is about.
        Assert.False(rate.window.interactable);
        foreach (var key in new[] { Key.Down, Key.Up, Key.Tab, Key.Enter, Key.GamepadA })
        {
            Press(key);
            Assert.True(Selectable.Focused!.Transform.IsChildOf(rate.window.Transform), key + " took the focus out of the prompt");
        }
        _game.Host.Step(30);
        // Sound, music, the run and the home window are what a leaked key could have changed. The
        // prompt must also still be open, so Enter and the pad's A did not answer it early.
        Assert.True(Settings.SoundEnabled && Settings.MusicEnabled);
        Assert.True(rate.IsOpen);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.False(_game.Scene.Screens.Hud.SceneObject.ActiveSelf);
        Assert.True(Windows.Home.Active);
    }

    [Fact]
    public void RateNowOpensTheGamesPageOnce()
    {
        Relaunch(SeedDuePrompt);
        _game.Host.Step(30);
        var rate = _game.Scene.Displays.RateUs;
        // The accepting button has the focus when the prompt opens, so Enter alone is enough to
        // rate.
        Assert.Same(rate.firstSelected, Selectable.Focused);
        Press(Key.Enter);
        Assert.False(rate.IsOpen);
        var opened = Assert.Single(_game.Host.Addresses.Opened);
        Assert.Equal("https", opened.Scheme);
        Assert.Equal("/store/apps/details", opened.AbsolutePath);
        Assert.Equal("?id=com.halvora.game", opened.Query);
        Relaunch();
        _game.Host.Step(30);
        Assert.False(_game.Scene.Displays.RateUs.IsOpen);
        Assert.Equal(7, CustomPlayerPrefs.GetInt("launch_count")); // counting stopped for good
    }
}
