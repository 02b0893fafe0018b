/*
 * Checks where canvas elements end up after layout. Each test builds a UIFixture for a window
 * size, which sets the static Screen size and creates one canvas, then places elements, calls
 * Host.Step and reads the rectangles; the expected values hold only after that step. Rect is in
 * canvas units and ScreenRect in window pixels, and the two agree when the shorter window side is
 * 1080, as the scale is then 1.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

public class UILayoutTests
{
    [Theory]
    // window, canvas scale: the shorter side matches 1080
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1200, 1200f / 1080f)]
    [InlineData(1080, 1920, 1f)]
    public void CanvasScalesByTheShorterSide(int w, int h, float scale)
    {
        // 1280 x 720 gives 720 / 1080 = 2/3 and a root of 1920 x 1080 units; 1920 x 1200 gives
        // 1.111 and a root of 1728 x 1080.
        using var ui = new UIFixture(w, h);
        ui.Host.Step();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var root = ui.Canvas.SceneObject.GetComponent<UIRect>()!;
        Assert.Equal(w / scale, root.Rect.Width, 2);
        Assert.Equal(h / scale, root.Rect.Height, 2);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in canvas units, at 1280x720 (1920 x 1080 canvas)
    // and at 2160x1080 (scale 1, 2160 x 1080 canvas): stretched elements follow the width, fixed ones keep their size.
    [Theory]
    [InlineData(1280, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(2160, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1280, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1810f, 1010f, 100f, 50f)]
    [InlineData(2160, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 2050f, 1010f, 100f, 50f)]
    [InlineData(1280, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(2160, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 980f, 490f, 200f, 100f)]
    [InlineData(1280, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -40f, 80f, 20f, 30f, 1880f, 80f)]
    [InlineData(2160, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -40f, 80f, 20f, 30f, 2120f, 80f)]
    [InlineData(2160, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -100f, 50f, 50f, 2060f, 980f)]
    public void AnchoredRectangles(int windowWidth, float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float width, float height)
    {
        using var ui = new UIFixture(windowWidth, windowWidth == 1280 ? 720 : 1080);
        var r = UIRect.Create("r", ui.Canvas.Transform);
        r.anchorMin = new Vector2(aMinX, aMinY);
        r.anchorMax = new Vector2(aMaxX, aMaxY);
        r.pivot = new Vector2(pivX, pivY);
        r.anchoredPosition = new Vector2(posX, posY);
        // The size delta is added to the span between the anchors. The strip stretched across 1920
        // units is 1920 - 40 = 1880 wide, and its centred pivot puts the left edge at 960 - 940 =
        // 20. With both anchors at 1 the span is 0, so the width is 100 and x is 1920 - 10 - 100 =
        // 1810.
        r.sizeDelta = new Vector2(sizeX, sizeY);
        ui.Host.Step();
        Assert.Equal(new Rect(x, y, width, height), Round(r.Rect));
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirParentAndScreenRectIsInPixels()
    {
        using var ui = new UIFixture(1280, 720);
        var panel = UIFixture.Place(ui.Canvas.Transform, "panel", 300f, 150f, 600f, 400f);
        // The margins go left, top, right, bottom: width = 600 - 10 - 30 = 560 and height = 400 -
        // 20 - 40 = 340.
        var child = UIRect.Create("child", panel.Transform).Stretch(10f, 20f, 30f, 40f);
        ui.Host.Step();
        Assert.Equal(new Rect(310f, 170f, 560f, 340f), Round(child.Rect));
        Assert.Equal(new Rect(310f * 2f / 3f, 170f * 2f / 3f, 560f * 2f / 3f, 340f * 2f / 3f), child.ScreenRect);

        // The scale goes from 2/3 to 1, so the pixel rectangle must now equal the one in units.
        Screen.SetSize(1920, 1080);
        ui.Host.Step();
        Assert.Equal(new Rect(310f, 170f, 560f, 340f), child.ScreenRect);
    }

    [Fact]
    public void RotationAboutThePivotMovesTheHitArea()
    {
        using var ui = new UIFixture(1920, 1080);
        var bar = UIFixture.Place(ui.Canvas.Transform, "bar", 500f, 500f, 400f, 40f);
        // A centred pivot alone would shift the bar, so the position changes with it: 700 - 200 =
        // 500 and 520 - 20 = 500 keep the rectangle where Place put it.
        bar.pivot = new Vector2(0.5f, 0.5f);
        bar.anchoredPosition = new Vector2(700f, 520f);
        ui.Host.Step();
        Assert.True(bar.ContainsScreenPoint(new Vector2(880f, 520f)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(700f, 700f)));

        // A quarter turn about (700, 520) swaps the half extents of 200 and 20, so the bar then
        // covers x 680 to 720 and y 320 to 720.
        bar.Transform.LocalRotation = Engine.Mathematics.Rotation.Euler(0f, 0f, 90f);
        ui.Host.Step();
        Assert.False(bar.ContainsScreenPoint(new Vector2(880f, 520f)));
        Assert.True(bar.ContainsScreenPoint(new Vector2(700f, 700f)));
        Assert.Equal(new Rect(680f, 320f, 40f, 400f), Round(bar.ScreenRect));
    }

    [Fact]
    public void VerticalGroupStacksActiveChildrenAndFitsItsHeight()
    {
        using var ui = new UIFixture(1920, 1080);
        var list = UIFixture.Place(ui.Canvas.Transform, "list", 100f, 100f, 400f, 10f);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new Padding(10f, 20f, 10f, 5f);
        group.spacing = 4f;
        group.fitContent = true;
        var a = UIFixture.Place(list.Transform, "a", 0f, 0f, 50f, 30f);
        var hidden = UIFixture.Place(list.Transform, "hidden", 0f, 0f, 50f, 1000f);
        // An inactive child must take up neither its 1000 units nor a gap.
        hidden.SceneObject.SetActive(false);
        var b = UIFixture.Place(list.Transform, "b", 0f, 0f, 50f, 60f);
        ui.Host.Step();
        // Children are widened from 50 to 400 - 10 - 10 = 380, and b starts at 120 + 30 + 4 = 154.
        Assert.Equal(new Rect(110f, 120f, 380f, 30f), Round(a.Rect));
        Assert.Equal(new Rect(110f, 154f, 380f, 60f), Round(b.Rect));
        Assert.Equal(20f + 30f + 4f + 60f + 5f, list.Rect.Height);
    }

    [Fact]
    public void HorizontalGroupCentresChildrenAcrossWhenNotExpanding()
    {
        using var ui = new UIFixture(1920, 1080);
        var row = UIFixture.Place(ui.Canvas.Transform, "row", 0f, 0f, 500f, 100f);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Without expansion the children keep their size and are centred across the row: (100 -
        // 20) / 2 = 40 and (100 - 50) / 2 = 25.
        group.expandChildren = false;
        group.spacing = 10f;
        var a = UIFixture.Place(row.Transform, "a", 0f, 0f, 40f, 20f);
        var b = UIFixture.Place(row.Transform, "b", 0f, 0f, 60f, 50f);
        ui.Host.Step();
        Assert.Equal(new Rect(0f, 40f, 40f, 20f), Round(a.Rect));
        Assert.Equal(new Rect(50f, 25f, 60f, 50f), Round(b.Rect));
    }

    /// <summary>
    /// Two decimals absorb the float error that a scale such as 2/3 leaves in the coordinates.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
