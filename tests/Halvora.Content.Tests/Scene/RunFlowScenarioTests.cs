/*
 * Each test boots the real game scene through a fixture, feeds scripted input to its host,
 * advances frames or seconds, and reads back the clock, the screens, the tracker, the fleet and
 * the music. Nothing moves between host calls, so an assertion sees exactly the state the last
 * step left. The run has to be started first, by a direct click or a simulated pointer, before
 * Tracker.Instance is read. Real-time advances are used across menu ramps, because the game clock
 * itself slows or stops there.
 */
using System.Numerics;
using Halvora.Core;
using Halvora.Engine.Audio;
using Halvora.Engine.Input;
using Halvora.Engine.Timing;

namespace Halvora.Content.Tests.Scene;

/// <summary>The real game content played headless: menus, time ramps, steering, music layers, settings.</summary>
public sealed class RunFlowScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test begins with its own
    /// scene at the title menu and Dispose tears it down afterwards.
    /// </summary>
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Clicks the button directly, without the pointer, and returns with no frame run since: time
    /// has not yet ramped up, so callers advance the host before they expect movement.
    /// </summary>
    private void Start()
    {
        _game.Host.Step(2);
        _game.Scene.Screens.Start.Click();
    }

    [Fact]
    public void StartUpLeavesTheGameFrozenOnTheTitleMenu()
    {
        // Sixty frames pass, yet Clock.Time must still read zero, since a time scale of zero adds
        // nothing to it.
        _game.Host.Step(60);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(0f, Clock.Time);
        Assert.True(_game.Scene.Screens.Menu.SceneObject.ActiveInHierarchy);
        Assert.True(_game.Scene.Screens.Start.SceneObject.ActiveInHierarchy);
        Assert.False(_game.Scene.Screens.Resume.SceneObject.ActiveInHierarchy);
        Assert.False(_game.Scene.Screens.Hud.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, _game.Scene.Game.Transform.ChildCount); // no run collaborator exists yet
    }

    [Fact]
    public void StartThawsToExactlyOneAfterShowTimeAndMenuFreezesAfterFadeTime()
    {
        Start();
        var ui = _game.Scene.UI;
        // Stops 0.04 s short of the ramp's end, where the scale must still be below one; the four
        // frames after it must land on exactly 1, not merely near it.
        _game.Host.AdvanceRealTime(ui.showTime - 0.04f);
        Assert.True(Clock.TimeScale is > 0.5f and < 1f);
        _game.Host.Step(4);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(_game.Scene.Screens.Hud.interactable);

        _game.Scene.Screens.MenuButton.Click();
        _game.Host.AdvanceRealTime(ui.fadeTime - 0.04f);
        Assert.True(Clock.TimeScale > 0f);
        _game.Host.Step(4);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(_game.Scene.Screens.Resume.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheTrackerAdvancesBySpeedTimesFactorTimesGameTime()
    {
        Start();
        _game.Host.AdvanceRealTime(1f);
        var tracker = Tracker.Instance!;
        float z0 = tracker.Transform.Position.Z;
        float t0 = Clock.Time;
        _game.Host.AdvanceGameTime(2f);
        // Uses the game time that really elapsed, not the 2 s asked for, so whole-frame rounding
        // in the host cannot skew the result.
        float expected = tracker.speed * GameSettings.PlayerSpeedFactor * (Clock.Time - t0);
        Assert.Equal(expected, tracker.Transform.Position.Z - z0, 1);
        // Guards the equality above: with a speed or factor of zero, a tracker standing still
        // would pass it.
        Assert.True(expected > 10f);
        // the camera rig follows
        Assert.InRange(_game.Scene.Camera.Transform.Position.Z, tracker.Transform.Position.Z - 10f, tracker.Transform.Position.Z + 10f);
    }

    [Fact]
    public void AHeldPointerDragMovesTheSteeringPointAndTheRectangleClampsIt()
    {
        Start();
        _game.Host.AdvanceRealTime(1f);
        var point = Tracker.Instance!.Point;
        var mover = Tracker.Instance.mover;
        var before = point.LocalPosition;
        _game.Host.Input.PointerHeld = true;
        _game.Host.Input.SetAxis("Mouse X", 10f);
        _game.Host.Step();
        // A drag is applied per frame without frame time: one step moves the point by axis 10
        // times speed times sensitivity.
        Assert.Equal(before.X + 10f * mover.speed * Settings.Sensitivity, point.LocalPosition.X, 3);
        Assert.Equal(before.Y, point.LocalPosition.Y, 4);
        // The axis keeps its value between steps, so the same drag repeats until the point rests
        // on the right edge, where Value reads 1.
        _game.Host.Step(200);
        Assert.Equal(mover.valueMax.X, point.LocalPosition.X);
        Assert.Equal(1f, mover.Value);
        // Large enough to cross the whole rectangle in a single frame, which tests both lower
        // limits at once.
        _game.Host.Input.SetAxis("Mouse X", -1000f);
        _game.Host.Input.SetAxis("Mouse Y", -1000f);
        _game.Host.Step();
        Assert.Equal(new Vector2(mover.valueMin.X, mover.valueMin.Y), new Vector2(point.LocalPosition.X, point.LocalPosition.Y));
        Assert.Equal(0f, mover.Value);

        // released: the drag axes no longer steer, the keys do
        _game.Host.Input.PointerHeld = false;
        // The mouse axes are still at -1000 here, so a drag that was still read would pin the
        // point to its minimum. Three frames of key axis 1 move it by three times speed, with no
        // sensitivity factor.
        _game.Host.Input.SetAxis("Horizontal", 1f);
        _game.Host.Step(3);
        Assert.Equal(mover.valueMin.X + 3f * mover.speed, point.LocalPosition.X, 3);
    }

    [Fact]
    public void TheFlockFollowsTheSteeringPoint()
    {
        Start();
        _game.Host.AdvanceRealTime(1.5f);
        var point = Tracker.Instance!.Point;
        // The ships flying before the turn; one that joins later comes in from the camera and is not there yet.
        var flock = Halvora.Engine.Scene.SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>();
        Assert.NotEmpty(flock);
        _game.Host.Input.SetAxis("Horizontal", 1f);
        _game.Host.AdvanceGameTime(2f);
        _game.Host.Input.SetAxis("Horizontal", 0f);
        // Time with the key released, so that ships trailing the turn can close up before their
        // places are checked.
        _game.Host.AdvanceGameTime(1.5f);
        foreach (var ship in flock)
        {
            Assert.InRange(ship.Transform.Position.X, point.Position.X - 1.5f, point.Position.X + 1.5f);
            Assert.InRange(ship.Transform.Position.Z, point.Position.Z - 6f, point.Position.Z + 1f);
        }
    }

    [Fact]
    public void TheMusicCutoffFollowsTheLayers()
    {
        var music = MusicManager.Instance!;
        // TargetFreq changes at once, while the mixer's own value glides after it; hence targets
        // are checked without a step and the mixer only after some time.
        Assert.Equal(music.fadedFreq, music.TargetFreq);
        _game.Host.Step(120);
        Assert.True(AudioMixer.Default.GetFloat(GameMixer.MUSIC_CUTOFF, out var faded));
        Assert.InRange(faded, music.fadedFreq * 0.9f, music.fadedFreq * 1.1f);
        Start();
        Assert.Equal(music.fullFreq, music.TargetFreq);
        _game.Host.AdvanceRealTime(2f);
        AudioMixer.Default.GetFloat(GameMixer.MUSIC_CUTOFF, out var full);
        Assert.InRange(full, music.fullFreq * 0.9f, music.fullFreq * 1.01f);
        _game.Scene.Screens.MenuButton.Click();
        Assert.Equal(music.fadedFreq, music.TargetFreq);
        // No step follows, so setting the crew to zero must reach the music within the setter call
        // itself.
        PlayerShipManager.Instance!.Crew = 0;
        Assert.Equal(0f, music.TargetFreq);
    }

    [Fact]
    public void EscapeThenEnterResumesTheSameRunFromTheKeyboard()
    {
        Start();
        _game.Host.AdvanceRealTime(2f);
        float z = Tracker.Instance!.Transform.Position.Z;
        Press(Key.Escape);
        _game.Host.AdvanceRealTime(1f);
        Assert.Equal(0f, Clock.TimeScale);
        Press(Key.Enter);
        _game.Host.AdvanceRealTime(1f);
        Assert.Equal(1f, Clock.TimeScale);
        // The run had 2 s before the pause and gets only 1 s after it, so a restarted tracker
        // would still be short of z.
        Assert.True(Tracker.Instance.Transform.Position.Z > z, "the run was restarted instead of resumed");
    }

    [Fact]
    public void PointerClicksOnTheMenuButtonsStartPauseAndResumeTheRun()
    {
        _game.Host.Step(2);
        var screens = _game.Scene.Screens;
        ClickAt(screens.Start);
        _game.Host.AdvanceRealTime(2f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(screens.Hud.SceneObject.ActiveInHierarchy);

        ClickAt(screens.MenuButton);
        _game.Host.AdvanceRealTime(1f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(screens.Resume.SceneObject.ActiveInHierarchy);
        float z = Tracker.Instance!.Transform.Position.Z;

        ClickAt(screens.Resume);
        _game.Host.AdvanceRealTime(1f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(Tracker.Instance.Transform.Position.Z > z, "the run was restarted instead of resumed");
    }

    [Fact]
    public void APressOnEmptySpaceDuringARunIsNotTakenByTheInterface()
    {
        Start();
        _game.Host.AdvanceRealTime(2f);
        // This spot must stay clear of every control in the run's layout, or the press would be
        // captured.
        _game.Host.Input.PointerPosition = new Vector2(300f, 500f);
        _game.Host.Step();
        _game.Host.Input.PointerHeld = true;
        _game.Host.Step();
        Assert.False(Input.PointerCapturedByUI);
        _game.Host.Input.PointerHeld = false;
        _game.Host.Step();
    }

    /// <summary>Presses and releases the pointer over the centre of a control, in window pixels.</summary>
    private void ClickAt(Engine.UI.Selectable control)
    {
        // Position, press and release each get a frame of their own; without a step between press
        // and release no frame would see the button held. The rectangle is read at the call, so
        // the control must already be laid out.
        _game.Host.Input.PointerPosition = control.RectTransform.ScreenRect.Center;
        _game.Host.Step();
        _game.Host.Input.PointerHeld = true;
        _game.Host.Step();
        _game.Host.Input.PointerHeld = false;
        _game.Host.Step();
    }

    private void Press(Key key)
    {
        _game.Host.Input.SetKey(key, true);
        _game.Host.Step();
        _game.Host.Input.SetKey(key, false);
        _game.Host.Step();
    }
}
