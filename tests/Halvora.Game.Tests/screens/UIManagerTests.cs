/*
 * Checks how the screens steer the game's clock, panels and idle frame rate through title menu,
 * run, pause and defeat. The constructor builds a running game in a RunRig, adds a counter to the
 * Game's object and then initialises the UIManager, which opens the title menu with time frozen.
 * Tests press the button methods or Escape, advance real time by the UIManager's own durations and
 * read Clock.TimeScale, the active panels and the number of run starts.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Input;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.Tests.core;
using Halvora.UI;

namespace Halvora.Tests.screens;

public sealed class UIManagerTests : IDisposable
{
    private readonly RunRig _run;
    private readonly HeadlessHost _host;
    private readonly UIManager _ui;
    private readonly Game _game;

    /// <summary>One of the coordinator's own components that only counts run starts.</summary>
    private sealed class RunCounter : Component, IGameInitializer
    {
        /// <summary>
        /// Static, so it outlives a test instance; the constructor sets it back to zero before
        /// anything can start a run.
        /// </summary>
        public static int starts;

        public void InitGame(Game game)
        {
        }

        public void StartGame() => starts++;
    }

    public UIManagerTests()
    {
        RunCounter.starts = 0;
        _run = new RunRig(1f / 60f);
        _host = _run.host;
        _game = _run.game;
        _game.SceneObject.AddComponent<RunCounter>();
        var ui = RunRig.Screens();
        ui.InitInstance();
        ui.Initialize();
        _ui = ui;
    }

    public void Dispose() => _run.Dispose();

    private int Runs => RunCounter.starts;

    [Fact]
    public void StartUpOpensTheFrozenTitleMenu()
    {
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(_ui.menuUI.SceneObject.ActiveSelf);
        Assert.True(_ui.background.SceneObject.ActiveSelf);
        Assert.False(_ui.gameUI.SceneObject.ActiveSelf);
        Assert.True(_ui.buttonStart.ActiveSelf);
        Assert.False(_ui.buttonResume.ActiveSelf);
        Assert.False(_ui.buttonRetry.ActiveSelf);
        Assert.True(_ui.textTitle.ActiveSelf);
        // Two seconds of frames pass to show that the clock stays frozen until a button is
        // pressed.
        _host.Step(120);
        Assert.Equal(0f, Clock.TimeScale);
    }

    [Fact]
    public void StartRampsTimeToExactlyOneAfterShowTimeAndStartsTheRunFrozen()
    {
        _ui.ButtonStart();
        // The run is started inside the button call, while time still stands at zero; the ramp
        // only begins afterwards.
        Assert.Equal(1, Runs);
        Assert.Equal(0f, Clock.TimeScale);
        // Stops 0.05 s, or three frames, before the ramp ends. The four frames that follow carry
        // it past the end, where the scale must be exactly 1 and not merely close.
        _host.AdvanceRealTime(_ui.showTime - 0.05f);
        Assert.InRange(Clock.TimeScale, 0.8f, 0.99f);
        _host.Step(4);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(_ui.gameUI.interactable);
        Assert.False(_ui.menuUI.SceneObject.ActiveSelf);
        Assert.False(_ui.background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MenuFreezesAfterFadeTimeAndOffersStartAndResume()
    {
        _ui.ButtonStart();
        _host.AdvanceRealTime(1f);
        _ui.ButtonMenu();
        // The same margin as for the start ramp: time still moves three frames before the end of
        // the fade, and is fully stopped one frame after it.
        _host.AdvanceRealTime(_ui.fadeTime - 0.05f);
        Assert.True(Clock.TimeScale > 0f);
        _host.Step(4);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(_ui.buttonStart.ActiveSelf);
        Assert.True(_ui.buttonResume.ActiveSelf);
        Assert.False(_ui.buttonRetry.ActiveSelf);
        Assert.False(_ui.wastedUI.SceneObject.ActiveSelf);
        Assert.False(_ui.gameUI.SceneObject.ActiveSelf);

        _ui.ButtonResume();
        _host.AdvanceRealTime(_ui.showTime + 0.05f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1, Runs); // resume continues the same run
    }

    [Fact]
    public void DefeatHoldsThreeTenthsSpeedThenFreezesAndOffersRetry()
    {
        _ui.ButtonStart();
        _host.AdvanceRealTime(1f);
        _game.InvokeDefeat(12f);
        _host.AdvanceRealTime(0.2f);
        Assert.Equal(0.3f, Clock.TimeScale, 4);
        Assert.False(_ui.textTitle.ActiveSelf);
        Assert.True(_ui.buttonRetry.ActiveSelf);
        Assert.False(_ui.buttonStart.ActiveSelf);
        Assert.False(_ui.buttonResume.ActiveSelf);
        // still running slowly until both waits have passed
        _host.AdvanceRealTime(_ui.wastedTime + _ui.wastedTime2 - 0.25f);
        Assert.Equal(0.3f, Clock.TimeScale, 4);
        Assert.True(_ui.wastedUI.SceneObject.ActiveSelf);
        // Covers the last 0.05 s of waiting, then the slowdown to zero, then 0.1 s of margin. The
        // slowdown starts at 0.3 instead of 1, so it takes only 0.3 of fadeTime.
        _host.AdvanceRealTime(0.05f + 0.3f * _ui.fadeTime + 0.1f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(_ui.menuUI.SceneObject.ActiveSelf);

        _ui.ButtonRetry();
        // Retry begins a second run, unlike resume, which leaves the count at 1.
        Assert.Equal(2, Runs);
        _host.AdvanceRealTime(1f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(_ui.wastedUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FadingOutAHalfShownPanelJumpsToFullAlphaFirst()
    {
        _ui.ButtonStart();
        _host.AdvanceRealTime(_ui.showTime / 2f);
        Assert.InRange(_ui.gameUI.alpha, 0.3f, 0.7f);
        _ui.ButtonMenu();
        // Read before another frame runs: the jump from about half to full alpha and the loss of
        // input happen in the ButtonMenu call itself.
        Assert.Equal(1f, _ui.gameUI.alpha);
        Assert.False(_ui.gameUI.interactable);
    }

    [Fact]
    public void EscapeActsAsTheMenuButtonDuringARunAndResumesFromThePauseMenu()
    {
        _ui.ButtonStart();
        _host.AdvanceRealTime(1f);
        _host.Input.SetKey(Key.Escape, true);
        _host.Step();
        // The key is released after one frame, so the second press further down counts as a new
        // one and resumes instead of being taken as a held key.
        _host.Input.SetKey(Key.Escape, false);
        _host.AdvanceRealTime(1f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(_ui.buttonResume.ActiveSelf);

        _host.Input.SetKey(Key.Escape, true);
        _host.Step();
        _host.Input.SetKey(Key.Escape, false);
        _host.AdvanceRealTime(1f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1, Runs);
    }

    [Fact]
    public void EscapeOnTheTitleMenuStartsNothing()
    {
        // Held for three frames with no run behind the menu, so there is nothing to resume and
        // Escape must not act as the start button.
        _host.Input.SetKey(Key.Escape, true);
        _host.Step(3);
        Assert.Equal(0, Runs);
        Assert.Equal(0f, Clock.TimeScale);
    }

    /// <summary>The menus, the pause menu and the defeat screen may slow down while untouched; a run never.</summary>
    [Fact]
    public void OnlyTheMenusAllowTheIdleFrameRate()
    {
        Assert.Equal(UIManager.MENU_IDLE_FRAME_RATE, Screen.IdleFrameRate);
        _ui.ButtonStart();
        // Zero is expected while a run is on. No frame passes between the button and the check, so
        // the rate has to change in the call itself and not when the fade ends.
        Assert.Equal(0, Screen.IdleFrameRate);
        _host.Step(120);
        _ui.ButtonMenu();
        Assert.Equal(UIManager.MENU_IDLE_FRAME_RATE, Screen.IdleFrameRate);
        _host.Step(120);
        _ui.ButtonResume();
        Assert.Equal(0, Screen.IdleFrameRate);
        _host.Step(120);
        // Called directly on the UIManager, so this check depends on its own handler and not on
        // the Game raising the defeat.
        _ui.OnDefeat(12f);
        Assert.Equal(UIManager.MENU_IDLE_FRAME_RATE, Screen.IdleFrameRate);
        _ui.ButtonRetry();
        Assert.Equal(0, Screen.IdleFrameRate);
    }
}
