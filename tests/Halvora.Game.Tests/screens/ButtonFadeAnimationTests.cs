/*
 * Checks the two-state icon button: which icon is visible, when onClick is raised and how a fade
 * is reversed midway. SetState and ButtonClick animate and notify, while InitState snaps to a
 * state silently. Time is driven by the headless host at 60 frames a second.
 */
using Halvora.Engine.Hosting;
using Halvora.UI;

namespace Halvora.Tests.screens;

public sealed class ButtonFadeAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SettledStatesShowOneIcon()
    {
        var b = WindowRig.NewFadeButton(WindowRig.NewCanvas().Transform, "B");
        _host.Step();
        Assert.True(b.textIcon1.SceneObject.ActiveSelf);
        Assert.False(b.textIcon2.SceneObject.ActiveSelf);
        Assert.Equal(1f, b.textIcon1.color.A);
        b.InitState(ButtonFadeAnimationState.State2);
        Assert.False(b.textIcon1.SceneObject.ActiveSelf);
        Assert.True(b.textIcon2.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SetStateRaisesOnClickOnlyOnAChange()
    {
        var b = WindowRig.NewFadeButton(WindowRig.NewCanvas().Transform, "B");
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.SetState(ButtonFadeAnimationState.State1);
        Assert.Equal(0, clicks);
        b.SetState(ButtonFadeAnimationState.State2);
        Assert.Equal(1, clicks);
        // InitState changes the state here without a click, and leaves Progress at 1 because there
        // is no fade to play.
        b.InitState(ButtonFadeAnimationState.State2);
        b.InitState(ButtonFadeAnimationState.State1);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, b.Progress);
    }

    [Fact]
    public void ASecondClickReversesFromWhereTheFadeWas()
    {
        // Game time is stopped, so the fade can only advance on the real clock.
        _host.TimeScale = 0f;
        var b = WindowRig.NewFadeButton(WindowRig.NewCanvas().Transform, "B");
        b.ButtonClick();
        _host.AdvanceRealTime(0.1f);
        // Seconds of fade already played. Reversing turns progress p into 1 - p, so the way back
        // takes just as long: at 0.4 the new fade starts at 0.6 and has 0.4 of playTime left. The
        // checks stop 0.02 s before that end and 0.02 s after it, a little over one frame each
        // way.
        float spent = b.Progress * b.playTime;
        Assert.InRange(b.Progress, 0.3f, 0.5f);
        Assert.True(b.textIcon1.SceneObject.ActiveSelf);
        Assert.True(b.textIcon2.SceneObject.ActiveSelf);

        b.ButtonClick();
        Assert.Equal(ButtonFadeAnimationState.State1, b.CurrentState);
        Assert.InRange(b.Progress, 0.5f, 0.7f);
        _host.AdvanceRealTime(spent - 0.02f);
        Assert.True(b.Progress < 1f);
        _host.AdvanceRealTime(0.04f);
        Assert.Equal(1f, b.Progress);
        Assert.False(b.textIcon2.SceneObject.ActiveSelf);
        Assert.Equal(1f, b.textIcon1.color.A);
    }
}
