/*
 * Checks which element a pointer press reaches and what it does there: overlapping buttons, groups
 * that let the pointer through, disabled buttons, cancelled clicks, capture by the UI and
 * scrolling. Tests set the pointer position and PointerHeld on the Host's input and step a frame
 * after each change, since a click is a press and a release seen in different frames. Click on the
 * fixture stands in where the single frames do not matter. ToScreen turns canvas units into the
 * window pixels that PointerPosition takes.
 */
using System.Numerics;
using Halvora.Engine.Input;
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void ClickReachesTheTopmostButtonOnly()
    {
        using var ui = new UIFixture();
        int back = 0;
        int front = 0;
        ui.AddButton(ui.Canvas.Transform, "back", 100f, 100f).OnClick.AddListener(() => back++);
        ui.AddButton(ui.Canvas.Transform, "front", 150f, 120f).OnClick.AddListener(() => front++);
        // This point lies on both buttons. The one added later is in front and takes the click.
        ui.Click(200f, 150f);
        Assert.Equal((0, 1), (back, front));
        ui.Click(120f, 110f); // only the back one is there
        Assert.Equal((1, 1), (back, front));
    }

    [Theory]
    // a group in front of a button: interactable, blocks pointer -> clicks reaching the button behind
    [InlineData(false, true, 0)]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    public void GroupInFrontBlocksUnlessItLetsThePointerThrough(bool interactable, bool blocks, int clicksBehind)
    {
        using var ui = new UIFixture();
        int behind = 0;
        int inFront = 0;
        ui.AddButton(ui.Canvas.Transform, "behind", 100f, 100f).OnClick.AddListener(() => behind++);
        var panel = UIFixture.Place(ui.Canvas.Transform, "panel", 0f, 0f, 600f, 400f);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.interactable = interactable;
        group.blocksPointer = blocks;
        ui.AddButton(panel.Transform, "front", 100f, 100f).OnClick.AddListener(() => inFront++);
        ui.Click(150f, 130f);
        Assert.Equal(clicksBehind, behind);
        // The front button needs both flags. In the case false, true the group stops the click
        // without using it, so neither button is clicked.
        Assert.Equal(interactable && blocks ? 1 : 0, inFront);
    }

    [Fact]
    public void DisabledButtonSwallowsTheClickAndRaisesNothing()
    {
        using var ui = new UIFixture();
        int behind = 0;
        int disabled = 0;
        ui.AddButton(ui.Canvas.Transform, "behind", 100f, 100f).OnClick.AddListener(() => behind++);
        var b = ui.AddButton(ui.Canvas.Transform, "disabled", 100f, 100f);
        // A disabled button still covers what is behind it, so a click on it cannot fall through
        // to another control.
        b.interactable = false;
        b.OnClick.AddListener(() => disabled++);
        ui.Click(150f, 130f);
        Assert.Equal((0, 0), (behind, disabled));
    }

    [Fact]
    public void ReleasingOutsideTheButtonCancelsTheClick()
    {
        using var ui = new UIFixture();
        int clicks = 0;
        var b = ui.AddButton(ui.Canvas.Transform, "b", 100f, 100f);
        b.OnClick.AddListener(() => clicks++);
        ui.Host.Input.PointerPosition = ui.ToScreen(150f, 130f);
        ui.Host.Step();
        ui.Host.Input.PointerHeld = true;
        ui.Host.Step();
        Assert.True(b.IsPressed);
        // The pointer leaves while still held. The click depends on where the release happens, so
        // no click is raised, and the pressed state must be cleared too.
        ui.Host.Input.PointerPosition = ui.ToScreen(900f, 600f);
        ui.Host.Step();
        ui.Host.Input.PointerHeld = false;
        ui.Host.Step();
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void PressOnAControlIsCapturedSoItDoesNotSteer()
    {
        using var ui = new UIFixture();
        var image = UIFixture.Place(ui.Canvas.Transform, "picture", 600f, 100f, 200f, 200f);
        image.SceneObject.AddComponent<Image>();
        ui.AddButton(ui.Canvas.Transform, "b", 100f, 100f);
        bool capturedDuringUpdate = false;
        // The probe reads the capture flag from a component's update, as steering code would. The
        // flag must therefore be settled before components update in the frame of the press.
        var probe = new Engine.Scene.SceneObject("probe").AddComponent<CaptureProbe>();

        ui.Host.Input.PointerPosition = ui.ToScreen(150f, 130f);
        ui.Host.Input.PointerHeld = true;
        ui.Host.Step();
        capturedDuringUpdate = probe.CapturedOnPress;
        Assert.True(capturedDuringUpdate);
        ui.Host.Input.PointerHeld = false;
        ui.Host.Step(2);
        Assert.False(Input.Input.PointerCapturedByUI);

        // A plain picture is not a control: pressing it still steers.
        ui.Host.Input.PointerPosition = ui.ToScreen(700f, 200f);
        ui.Host.Input.PointerHeld = true;
        ui.Host.Step();
        Assert.False(probe.CapturedOnPress);
        ui.Host.Input.PointerHeld = false;
        ui.Host.Step();

        // Nor does empty space.
        ui.Host.Input.PointerPosition = ui.ToScreen(1500f, 900f);
        ui.Host.Input.PointerHeld = true;
        ui.Host.Step();
        Assert.False(probe.CapturedOnPress);
    }

    /// <summary>
    /// Records the capture flag in the frame a press begins and keeps it until the next press. Each
    /// new press overwrites it, so a true from the button cannot leak into the later checks.
    /// </summary>
    private sealed class CaptureProbe : Engine.Scene.Component
    {
        public bool CapturedOnPress;

        protected override void OnUpdate()
        {
            if (Input.Input.PointerPressed)
            {
                CapturedOnPress = Input.Input.PointerCapturedByUI;
            }
        }
    }

    [Fact]
    public void ScrollListClipsRowsAndADragScrollsInsteadOfClicking()
    {
        using var ui = new UIFixture(1920, 1080);
        var viewport = UIFixture.Place(ui.Canvas.Transform, "list", 100f, 100f, 400f, 300f);
        var scroll = viewport.SceneObject.AddComponent<ScrollList>();
        // Without inertia the list stops where the drag ends, so the offset can be compared
        // exactly.
        scroll.inertia = false;
        var content = UIRect.Create("content", viewport.Transform);
        content.anchorMin = Vector2.Zero;
        // Anchored across the top edge: the width follows the viewport, while the height comes
        // from the layout group's fitContent.
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayoutGroup>().fitContent = true;
        scroll.content = content;
        var clicks = new int[10];
        for (int i = 0; i < 10; i++)
        {
            // The lambda needs a copy for each pass; a for loop's variable is shared, and all the
            // handlers would see i as 10.
            int index = i;
            var row = ui.AddButton(content.Transform, "row" + i, 0f, 0f, 0f, 100f);
            row.OnClick.AddListener(() => clicks[index]++);
        }
        ui.Host.Step();
        // Ten rows of 100 make 1000 units of content; less the 300 of the viewport, 700 remain to
        // scroll.
        Assert.Equal(new Vector2(0f, 700f), scroll.MaxOffset);

        // Row 5 lies below the viewport: a click there reaches nothing.
        ui.Click(200f, 650f);
        Assert.All(clicks, c => Assert.Equal(0, c));

        // Drag up by 250 units from row 1: the list scrolls and row 1 is not clicked.
        ui.Host.Input.PointerPosition = new Vector2(200f, 250f);
        ui.Host.Step();
        ui.Host.Input.PointerHeld = true;
        ui.Host.Step();
        for (int k = 1; k <= 5; k++)
        {
            // The last position is y = 0, above the viewport's top at 100: a drag once begun goes
            // on outside the list.
            ui.Host.Input.PointerPosition = new Vector2(200f, 250f - 50f * k);
            ui.Host.Step();
        }
        ui.Host.Input.PointerHeld = false;
        ui.Host.Step();
        Assert.Equal(250f, scroll.Offset.Y, 3);
        Assert.All(clicks, c => Assert.Equal(0, c));

        // Now row 3 (300..400 in content) sits at 150..250 on screen.
        ui.Click(200f, 200f);
        // Screen y 200 is 100 into the viewport; with the offset of 250 that is content y 350,
        // inside row 3.
        Assert.Equal(1, clicks[3]);

        // The wheel scrolls by its step and stops at the end.
        ui.Host.Input.Scroll(-1f);
        ui.Host.Step(2);
        Assert.Equal(250f + scroll.wheelStep, scroll.Offset.Y, 3);
        // Far more than the 450 or less that remains, so the offset must stop at MaxOffset.
        ui.Host.Input.Scroll(-100f);
        ui.Host.Step(2);
        Assert.Equal(700f, scroll.Offset.Y, 3);
    }
}
