/*
 * Checks how the toggler keeps one window open and hands the others to its buttons. A click opens
 * the window its button leads to and gives that button the window just closed, so the open window
 * and the button targets together always cover the whole set. Further tests cover the return to
 * the default window by re-enabling or ShowDefault, and where keyboard focus goes. The windows and
 * the click wiring come from WindowRig.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Input;
using Halvora.Engine.UI;
using Halvora.UI;

namespace Halvora.Tests.screens;

public sealed class WindowTogglerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EnablingShowsTheDefaultAndAssignsTheButtonsInOrder()
    {
        var (toggler, windows) = WindowRig.NewToggler(3);
        Assert.True(windows[0].Active);
        Assert.True(windows[0].SceneObject.ActiveSelf);
        Assert.False(windows[1].SceneObject.ActiveSelf);
        Assert.False(windows[2].SceneObject.ActiveSelf);
        Assert.Same(windows[1], toggler.LeadsTo(0).Window);
        Assert.Same(windows[2], toggler.LeadsTo(1).Window);
        // The first icon names the window the button leads to and the second the one now open, so
        // after a click the second already names the way back.
        Assert.Equal("icon1", toggler.buttons[0].textIcon1.text);
        Assert.Equal("icon0", toggler.buttons[0].textIcon2.text);
    }

    [Fact]
    public void AClickSwapsWindowsAndTheButtonLeadsBack()
    {
        _host.TimeScale = 0f;
        var (toggler, windows) = WindowRig.NewToggler(3);
        // Clicks the real Button, so the whole chain through the fade to the toggler is exercised,
        // with game time stopped.
        toggler.buttons[0].GetComponent<Button>()!.Click();
        Assert.True(windows[1].Active);
        Assert.False(windows[0].Active);
        Assert.Same(windows[0], toggler.LeadsTo(0).Window);
        Assert.Same(windows[2], toggler.LeadsTo(1).Window);
        // The clicked button turned to the other state: its shown label now names the way back.
        var button = toggler.buttons[0];
        Assert.Equal(ButtonFadeAnimationState.State2, button.CurrentState);
        Assert.Equal("icon0", button.textIcon2.text);

        // With the game frozen the swap still ends within the fade times, on the real clock.
        _host.AdvanceRealTime(MathF.Max(windows[0].hideDelay, windows[1].showDelay) + 0.05f);
        Assert.False(windows[0].SceneObject.ActiveSelf);
        Assert.Equal(1f, windows[1].canvasGroup.alpha);
        Assert.True(windows[1].canvasGroup.interactable);

        // Starting from window 0 open and targets 1 and 2, the first click gave window 1 with
        // targets 0 and 2. This one gives window 2 with targets 0 and 1, so button 0 still leads
        // to the default.
        toggler.buttons[1].GetComponent<Button>()!.Click();
        Assert.True(windows[2].Active);
        Assert.False(windows[1].Active);
        Assert.Same(windows[1], toggler.LeadsTo(1).Window);
        Assert.Same(windows[0], toggler.LeadsTo(0).Window);
    }

    [Fact]
    public void EnablingAgainSnapsBackToTheDefault()
    {
        var (toggler, windows) = WindowRig.NewToggler(3);
        // Opens window 2 and leaves window 0 as the target of button 1, so the order has to be
        // rebuilt when the toggler is enabled again.
        toggler.ButtonClick(1);
        _host.AdvanceRealTime(0.5f);
        toggler.SceneObject.SetActive(false);
        toggler.SceneObject.SetActive(true);
        Assert.True(windows[0].Active);
        // No time passes after enabling, so the default window must be fully opaque at once
        // instead of fading in.
        Assert.Equal(1f, windows[0].canvasGroup.alpha);
        Assert.False(windows[2].Active);
        Assert.False(windows[2].SceneObject.ActiveSelf);
        Assert.Same(windows[1], toggler.LeadsTo(0).Window);
        Assert.Same(windows[2], toggler.LeadsTo(1).Window);
    }

    [Fact]
    public void ShowDefaultGoesBackAndReturnsFocusToTheOpener()
    {
        var (toggler, windows) = WindowRig.NewToggler(3);
        var opener = toggler.buttons[1].GetComponent<Button>()!;
        // Focus has to sit on the button before the click, because that is the control ShowDefault
        // must give it back to.
        opener.Select();
        opener.Click();
        _host.Step();
        Assert.Same(windows[2].FirstControl(), Selectable.Focused);

        Assert.True(toggler.ShowDefault());
        Assert.True(windows[0].Active);
        Assert.False(windows[2].Active);
        Assert.Same(opener, Selectable.Focused);
        Assert.Same(windows[2], toggler.LeadsTo(1).Window);
        // The default is already open now, so the call reports false to show that it had nothing
        // to close.
        Assert.False(toggler.ShowDefault());
    }

    [Fact]
    public void KeyboardFocusStaysInsideTheOpenWindow()
    {
        var (toggler, windows) = WindowRig.NewToggler(3);
        toggler.buttons[0].GetComponent<Button>()!.Click();
        _host.AdvanceRealTime(0.5f);
        var inside = windows[1].FirstControl()!;
        Assert.Same(inside, Selectable.Focused);
        // The window holds a single control, so a key that moved focus at all would move it out of
        // the window.
        foreach (var key in new[] { Key.Tab, Key.Down, Key.Up, Key.Left, Key.Right, Key.GamepadDown })
        {
            _host.Input.SetKey(key, true);
            _host.Step();
            // Released for a frame, so the next key arrives as a fresh press with nothing else
            // held.
            _host.Input.SetKey(key, false);
            _host.Step();
            Assert.Same(inside, Selectable.Focused);
        }
    }
}
