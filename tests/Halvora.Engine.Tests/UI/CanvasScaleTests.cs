/*
 * Checks how window size, the player's scale and the canvas minimum combine into ScaleFactor, and
 * how unusable player scales are read back.
 */
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

public sealed class CanvasScaleTests
{
    [Theory]
    // window, player's scale, minimum canvas size -> window pixels per canvas unit
    [InlineData(1280, 720, 1f, 0f, 0f, 2f / 3f)]
    [InlineData(1280, 720, 1.25f, 0f, 0f, 2f / 3f * 1.25f)]
    [InlineData(1280, 720, 1.25f, 1280f, 900f, 0.8f)]
    [InlineData(800, 1000, 1f, 1280f, 900f, 0.625f)]
    [InlineData(2560, 1080, 1f, 1280f, 900f, 1f)]
    [InlineData(1920, 1080, 0.8f, 1280f, 900f, 0.8f)]
    public void ThePlayersScaleNeverShrinksTheCanvasBelowItsMinimum(int w, int h, float userScale, float minW, float minH, float expected)
    {
        // Third case: 2/3 × 1.25 = 0.833 would leave 720 / 0.833 = 864 units of height, under 900,
        // so the factor drops to 720 / 900 = 0.8. In the fourth, width decides: 800 / 1280 =
        // 0.625.
        using var ui = new UIFixture(w, h);
        ui.Canvas.minimumSize = new System.Numerics.Vector2(minW, minH);
        Canvas.UserScale = userScale;
        ui.Host.Step();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.True(ui.Canvas.Size.X >= minW - 0.01f && ui.Canvas.Size.Y >= minH - 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void AnUnusableScaleCountsAsOne(float value)
    {
        Canvas.UserScale = value;
        Assert.Equal(1f, Canvas.UserScale);
    }
}
