/*
 * Checks a single window's show and hide calls: the hooks, the alpha fade, the moment input is
 * allowed and what happens when one call interrupts another. Passing true applies the change at
 * once, and passing false plays a fade that the tests drive on the real clock.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.UI;

namespace Halvora.Tests.screens;

public sealed class WindowTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ShowAndHideTwiceCallTheHooksOnce()
    {
        var w = WindowRig.NewWindow(WindowRig.NewCanvas().Transform, "W");
        w.Hide(true);
        // A new window does not count as shown, so hiding it runs no hook.
        Assert.Equal(0, w.hides);
        w.Show(false);
        w.Show(false);
        Assert.Equal(1, w.shows);
        Assert.True(w.Active);
        w.Hide(false);
        w.Hide(true);
        Assert.Equal(1, w.hides);
        Assert.False(w.Active);
    }

    /// <summary>
    /// The same times and alphas are expected at both scales, so a fade that followed game time
    /// would fail at 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void FadesRunOnTheRealClockWithinTheirDelays(float timeScale)
    {
        _host.TimeScale = timeScale;
        var w = WindowRig.NewWindow(WindowRig.NewCanvas().Transform, "W");
        w.Hide(true);
        w.Show(false);
        Assert.True(w.SceneObject.ActiveSelf);
        Assert.False(w.canvasGroup.interactable);
        _host.AdvanceRealTime(0.15f);
        Assert.InRange(w.canvasGroup.alpha, 0.4f, 0.6f);
        // Adding the full showDelay to the 0.15 s already played passes the end of the fade. Only
        // then does the window take input, whereas hiding removes input at once.
        _host.AdvanceRealTime(w.showDelay);
        Assert.Equal(1f, w.canvasGroup.alpha);
        Assert.True(w.canvasGroup.interactable);

        w.Hide(false);
        Assert.False(w.canvasGroup.interactable);
        _host.AdvanceRealTime(w.hideDelay + 0.05f);
        Assert.Equal(0f, w.canvasGroup.alpha);
        Assert.False(w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowDuringAFadeOutRestartsFromTransparent()
    {
        var w = WindowRig.NewWindow(WindowRig.NewCanvas().Transform, "W");
        w.Hide(true);
        w.Show(true);
        w.Hide(false);
        _host.AdvanceRealTime(0.1f);
        Assert.True(w.canvasGroup.alpha < 1f);
        w.Show(false);
        // The new fade starts near zero instead of going on from the current alpha; the small
        // allowance leaves room for its first step.
        Assert.InRange(w.canvasGroup.alpha, 0f, 0.06f);
        _host.AdvanceRealTime(0.4f);
        // The interrupted hide would have switched the object off by its end, so being active
        // after 0.4 s shows that it was dropped.
        Assert.True(w.SceneObject.ActiveSelf);
        Assert.Equal(1f, w.canvasGroup.alpha);
    }

    [Fact]
    public void HideWithoutAnimationLeavesAlphaAlone()
    {
        var w = WindowRig.NewWindow(WindowRig.NewCanvas().Transform, "W");
        w.Show(true);
        // A value that neither a fade nor a snap would leave behind, so a write to alpha by Hide
        // would be noticed.
        w.canvasGroup.alpha = 0.7f;
        w.Hide(true);
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.Equal(0.7f, w.canvasGroup.alpha);
    }
}
