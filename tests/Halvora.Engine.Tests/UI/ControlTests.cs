/*
 * Exercises Toggle, Slider and Button through the pointer, the keyboard, the gamepad axis and
 * direct property writes. Tests build controls on a UIFixture canvas, feed input to its Host, and
 * step frames so that the UI reacts. Selectable.Focused is static and shows where key focus
 * stands, while listeners collect the events raised. A last test checks that a handler bound
 * inside a template acts on the instantiated copy.
 */
using Halvora.Engine.Input;
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void ToggleRaisesItsEventExceptWhenSetWithoutNotify()
    {
        using var ui = new UIFixture();
        var r = UIFixture.Place(ui.Canvas.Transform, "t", 100f, 100f, 100f, 50f);
        r.SceneObject.AddComponent<Image>();
        var check = UIRect.Create("check", r.Transform);
        var toggle = r.SceneObject.AddComponent<Toggle>();
        toggle.checkmark = check.SceneObject;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // The silent setter still updates the state and the checkmark; it leaves out just the
        // event.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        Assert.True(check.SceneObject.ActiveSelf);
        toggle.IsOn = true; // unchanged: no event
        ui.Click(150f, 120f);
        Assert.False(toggle.IsOn);
        Assert.False(check.SceneObject.ActiveSelf);
        toggle.IsOn = true;
        // Two entries: the click switched it off, and the last assignment switched it on again.
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void SliderRaisesItsEventExceptWhenSetWithoutNotifyAndClampsToItsRange()
    {
        using var ui = new UIFixture();
        var slider = UIFixture.Place(ui.Canvas.Transform, "s", 100f, 100f, 400f, 40f).SceneObject.AddComponent<Slider>();
        slider.minValue = -1f;
        slider.maxValue = 3f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // Setting 2 silently makes the next assignment of 2 no change, so neither adds to seen.
        // Then 10 is clamped to 3, and NaN falls to the minimum of -1, which is normalized value
        // 0.
        slider.SetValueWithoutNotify(2f);
        slider.Value = 2f;
        slider.Value = 10f;
        slider.Value = float.NaN;
        Assert.Equal([3f, -1f], seen);
        Assert.Equal(0f, slider.NormalizedValue);
    }

    /// <summary>
    /// With whole numbers on, a half goes up: 2.5 gives 3, where rounding to even would give 2.
    /// Values outside 0 to 5 end at the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2f)]
    [InlineData(2.5f, 3f)]
    [InlineData(4.9f, 5f)]
    [InlineData(-3f, 0f)]
    [InlineData(9f, 5f)]
    public void WholeNumberSliderSnaps(float set, float expected)
    {
        using var ui = new UIFixture();
        var slider = UIFixture.Place(ui.Canvas.Transform, "s", 0f, 0f, 500f, 40f).SceneObject.AddComponent<Slider>();
        slider.maxValue = 5f;
        slider.wholeNumbers = true;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void DraggingAWholeNumberSliderGivesWholeValuesAndMovesTheFill()
    {
        using var ui = new UIFixture(1920, 1080);
        var r = UIFixture.Place(ui.Canvas.Transform, "s", 100f, 100f, 500f, 40f);
        var fill = UIRect.Create("fill", r.Transform).Stretch();
        var slider = r.SceneObject.AddComponent<Slider>();
        slider.maxValue = 5f;
        slider.wholeNumbers = true;
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The pointer rests here for one frame before the press. A third of the way along, 0.33 ×
        // 5 = 1.65 snaps to 2; later 0.95 × 5 = 4.75 snaps to 5.
        ui.Host.Input.PointerPosition = new System.Numerics.Vector2(100f + 500f * 0.33f, 120f);
        ui.Host.Step();
        ui.Host.Input.PointerHeld = true;
        ui.Host.Step();
        ui.Host.Input.PointerPosition = new System.Numerics.Vector2(100f + 500f * 0.95f, 120f);
        ui.Host.Step();
        ui.Host.Input.PointerHeld = false;
        ui.Host.Step();
        // One event per changed value: the press gives 2, the drag gives 5, and the release adds
        // nothing.
        Assert.Equal([2f, 5f], seen);
        // At the maximum the fill spans the slider's full 500 units, following the snapped value
        // rather than the pointer at 0.95.
        Assert.Equal(500f, fill.Rect.Width, 3);
    }

    [Fact]
    public void ArrowsMoveFocusAndEnterActivates()
    {
        using var ui = new UIFixture(1920, 1080);
        var clicks = new List<string>();
        var top = ui.AddButton(ui.Canvas.Transform, "top", 100f, 100f);
        var below = ui.AddButton(ui.Canvas.Transform, "below", 100f, 300f);
        var right = ui.AddButton(ui.Canvas.Transform, "right", 500f, 100f);
        foreach (var b in new[] { top, below, right })
        {
            var name = b.Name;
            b.OnClick.AddListener(() => clicks.Add(name));
        }
        ui.Host.Step();
        Assert.Null(Selectable.Focused);
        ui.PressKey(Key.Down); // the first step lands on the top-left control
        Assert.Same(top, Selectable.Focused);
        ui.PressKey(Key.Right);
        Assert.Same(right, Selectable.Focused);
        ui.PressKey(Key.Right); // nothing further right: focus stays
        Assert.Same(right, Selectable.Focused);
        // Left returns to top, so the Down after it starts from there and reaches below.
        ui.PressKey(Key.Left);
        ui.PressKey(Key.Down);
        Assert.Same(below, Selectable.Focused);
        ui.PressKey(Key.Enter);
        // Tab does not go by position as the arrows do: from below it lands on right, which was
        // added next but lies higher on the screen.
        ui.PressKey(Key.Tab);
        Assert.Same(right, Selectable.Focused);
        ui.PressKey(Key.Space);
        Assert.Equal(["below", "right"], clicks);
    }

    [Fact]
    public void FocusSkipsControlsThatAreNotInteractableAndGamepadStickRepeats()
    {
        using var ui = new UIFixture(1920, 1080);
        var a = ui.AddButton(ui.Canvas.Transform, "a", 100f, 100f);
        var off = ui.AddButton(ui.Canvas.Transform, "off", 100f, 250f);
        // This control is the nearest one below a, so a search that ignored interactable would
        // stop here.
        off.interactable = false;
        var c = ui.AddButton(ui.Canvas.Transform, "c", 100f, 400f);
        var d = ui.AddButton(ui.Canvas.Transform, "d", 100f, 550f);
        a.Select();
        // A negative vertical axis means down. The first step of focus comes at once, without
        // waiting for the repeat delay.
        ui.Host.Input.SetAxis("Vertical", -1f);
        ui.Host.Step();
        Assert.Same(c, Selectable.Focused);
        ui.Host.AdvanceRealTime(0.2f); // held, before the repeat delay
        Assert.Same(c, Selectable.Focused);
        // The stick has now been held for about 0.5 s in all, past the repeat delay, so focus
        // moves once more, from c to d.
        ui.Host.AdvanceRealTime(0.3f);
        Assert.Same(d, Selectable.Focused);
    }

    /// <summary>
    /// An arrow key also feeds the steering axis, which eases back to rest after the key is let go; that
    /// tail must not count as a push of the stick, whatever the frame rate.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 12f)]
    public void AnArrowKeyHeldAndLetGoStepsFocusOnce(float frameTime)
    {
        using var ui = new UIFixture(1920, 1080);
        var a = ui.AddButton(ui.Canvas.Transform, "a", 100f, 100f);
        var b = ui.AddButton(ui.Canvas.Transform, "b", 100f, 250f);
        var c = ui.AddButton(ui.Canvas.Transform, "c", 100f, 400f);
        a.Select();
        ui.Host.FrameTime = frameTime;
        var input = ui.Host.Input;
        // The desktop's axis: towards the key at 3 per second, back at 3 per second.
        float axis = 0f;
        // The key stays down over many frames, so both the key and the axis it feeds report "down"
        // during the hold.
        input.SetKey(Key.Down, true);
        // The hold lasts about 0.3 s. At 1/12 s per frame the axis moves 0.25 a frame and reaches
        // -1 in four frames; at 1/60 s it moves 0.05 a frame and gets to about -0.9.
        for (float t = 0f; t < 0.3f; t += frameTime)
        {
            axis = MathF.Max(-1f, axis - 3f * frameTime);
            input.SetAxis("Vertical", axis);
            ui.Host.Step();
        }
        input.SetKey(Key.Down, false);
        // Plays the tail after release: at 1/12 s the axis reads -0.75, -0.5, -0.25 and 0 with no
        // key down. Taking any of these for a new push would move focus on to c.
        while (axis < 0f)
        {
            axis = MathF.Min(0f, axis + 3f * frameTime);
            input.SetAxis("Vertical", axis);
            ui.Host.Step();
        }
        ui.Host.Step();
        Assert.Same(b, Selectable.Focused);
        Assert.NotSame(c, Selectable.Focused);
    }

    /// <summary>A control kept out of key focus is passed over by every kind of step, and a lone one is never reached.</summary>
    [Theory]
    [InlineData(Key.Down)]
    [InlineData(Key.Right)]
    [InlineData(Key.Tab)]
    public void KeysPassOverAControlKeptOutOfKeyFocus(Key key)
    {
        using var ui = new UIFixture(1920, 1080);
        var from = ui.AddButton(ui.Canvas.Transform, "from", 100f, 100f);
        // The three buttons line up along the direction under test, a row for Right and a column
        // for Down and Tab, with the skipped one in the middle.
        var skipped = ui.AddButton(ui.Canvas.Transform, "skipped", key == Key.Right ? 400f : 100f, key == Key.Right ? 100f : 300f);
        skipped.keyboardFocus = false;
        var next = ui.AddButton(ui.Canvas.Transform, "next", key == Key.Right ? 700f : 100f, key == Key.Right ? 100f : 500f);
        // Only the skipped one, first in reading order when the others are off.
        from.interactable = false;
        next.interactable = false;
        ui.Host.Step();
        ui.PressKey(key);
        // With the other two switched off, the skipped control is the sole candidate, and focus
        // stays empty rather than falling back to it.
        Assert.Null(Selectable.Focused);

        from.interactable = true;
        next.interactable = true;
        from.Select();
        ui.PressKey(key);
        Assert.Same(next, Selectable.Focused);
    }

    [Fact]
    public void FocusedSliderStepsWithLeftAndRight()
    {
        using var ui = new UIFixture();
        var slider = UIFixture.Place(ui.Canvas.Transform, "s", 0f, 0f, 500f, 40f).SceneObject.AddComponent<Slider>();
        slider.maxValue = 5f;
        slider.wholeNumbers = true;
        slider.Value = 2f;
        slider.Select();
        // A focused slider uses Left and Right to change its value, by 1 with whole numbers: 2, 3,
        // 4, then back to 3. Focus stays on it.
        ui.PressKey(Key.Right);
        ui.PressKey(Key.Right);
        ui.PressKey(Key.Left);
        Assert.Equal(3f, slider.Value);
        Assert.Same(slider, Selectable.Focused);
    }

    [Fact]
    public void BoundHandlersFollowTheCopyOfATemplate()
    {
        using var ui = new UIFixture();
        var template = Engine.Scene.SceneObject.CreateTemplate("row");
        template.AddComponent<UIRect>().Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 80f), System.Numerics.Vector2.Zero);
        template.AddComponent<Image>();
        var counter = template.AddComponent<ClickCounter>();
        // The handler is bound to a component and a method name, so instantiating can point it at
        // the copy's own ClickCounter. A handler still tied to the template would raise
        // counter.clicks instead.
        template.AddComponent<Button>().OnClick.Bind(counter, nameof(ClickCounter.Count));
        var copy = Engine.Scene.SceneObject.Instantiate(template, ui.Canvas.Transform);
        ui.Click(50f, 40f);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.clicks);
        Assert.Equal(0, counter.clicks);
    }

    private sealed class ClickCounter : Engine.Scene.Component
    {
        public int clicks;

        public void Count() => clicks++;
    }
}
