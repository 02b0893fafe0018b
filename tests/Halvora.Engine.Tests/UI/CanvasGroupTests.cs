/*
 * Checks how CanvasGroup settings reach the elements below them: alpha multiplies down the
 * hierarchy, and interactable switches off nested controls. Each change is followed by a Step
 * before the inherited result is read from EffectiveAlpha or IsInteractable.
 */
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void AlphaMultipliesDownTheHierarchy()
    {
        using var ui = new UIFixture();
        var outer = UIFixture.Place(ui.Canvas.Transform, "outer", 0f, 0f, 100f, 100f);
        outer.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var middle = UIRect.Create("middle", outer.Transform);
        var inner = UIRect.Create("inner", middle.Transform);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.4f;
        ui.Host.Step();
        Assert.Equal(0.5f, middle.EffectiveAlpha, 5);
        // The middle element has no group and passes 0.5 on, so inner gets 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, inner.EffectiveAlpha, 5);

        // Cuts the chain above this group, leaving its own 0.4.
        innerGroup.ignoreParentGroups = true;
        ui.Host.Step();
        Assert.Equal(0.4f, inner.EffectiveAlpha, 5);

        // Alpha above 1 counts as 1 rather than brightening the element.
        innerGroup.alpha = 3f;
        ui.Host.Step();
        Assert.Equal(1f, inner.EffectiveAlpha, 5);
    }

    [Fact]
    public void NonInteractableGroupSwitchesOffEveryControlBelowIt()
    {
        using var ui = new UIFixture();
        var window = UIFixture.Place(ui.Canvas.Transform, "window", 0f, 0f, 800f, 600f);
        var group = window.SceneObject.AddComponent<CanvasGroup>();
        var row = UIRect.Create("row", window.Transform).Stretch();
        var button = ui.AddButton(row.Transform, "b", 10f, 10f);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();
        Assert.True(button.IsInteractable());

        group.interactable = false;
        ui.Host.Step();
        Assert.False(button.IsInteractable());
        ui.Click(50f, 50f);
        // A direct call must be refused as well as a pointer click, so the check cannot live in
        // pointer routing alone.
        button.Click();
        Assert.Equal(0, clicks);

        group.interactable = true;
        ui.Host.Step();
        ui.Click(50f, 50f);
        Assert.Equal(1, clicks);
    }
}
