/*
 * Checks font fallback, line wrapping, scaling and alignment of Text labels. Labels are placed on
 * a UIFixture canvas, changed, stepped, and then measured through PreferredSize and LineCount or
 * through the quads of their layout.
 */
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

/// <summary>Measures with the shipped fonts (rasterised on the CPU, no window needed).</summary>
public class TextLayoutTests
{
    [Fact]
    public void ShippedIconFaceHasEveryIconGlyphAndTextFallsBackToIt()
    {
        foreach (var icon in IconGlyphs.All)
        {
            int cp = char.ConvertToUtf32(icon, 0);
            Assert.True(UIFonts.Icons.HasGlyph(cp), $"icon face lacks U+{cp:X4}");
            // The text face must lack the icon, or Resolve would never need to fall back to the
            // icon face.
            Assert.False(UIFonts.Text.HasGlyph(cp));
            Assert.Same(UIFonts.Icons, UIFonts.Text.Resolve(cp));
            Assert.Same(UIFonts.Icons, UIFonts.Display.Resolve(cp));
        }
        Assert.Same(UIFonts.Display, UIFonts.Display.Resolve('A'));
        // A private-use code point near the end of Unicode that none of the faces has, so Resolve
        // gives null.
        Assert.Null(UIFonts.Text.Resolve(0x10FFFD));
    }

    [Fact]
    public void IconInsideTextGetsAGlyphFromTheIconFace()
    {
        using var ui = new UIFixture(1920, 1080);
        var label = UIFixture.Place(ui.Canvas.Transform, "l", 0f, 0f, 800f, 60f).SceneObject.AddComponent<Text>();
        label.text = "\uF004 120";
        ui.Host.Step();
        // Read for its effect: asking for the size makes sure the layout is built before its quads
        // are inspected.
        _ = label.PreferredSize;
        var quads = label._layout.Quads;
        // Five characters give four quads, as the space draws nothing.
        Assert.Equal(4, quads.Count);
        Assert.Same(UIFonts.Icons, quads[0].Font);
        Assert.All(quads.Skip(1), q => Assert.Same(UIFonts.Text, q.Font));
    }

    [Fact]
    public void WrappingBreaksAtSpacesToFitTheWidth()
    {
        using var ui = new UIFixture(1920, 1080);
        var r = UIFixture.Place(ui.Canvas.Transform, "l", 0f, 0f, 10000f, 200f);
        var label = r.SceneObject.AddComponent<Text>();
        label.text = "alpha beta gamma delta";
        label.fontSize = 40f;
        ui.Host.Step();
        float oneLine = label.PreferredSize.X;
        Assert.Equal(1, label.LineCount);

        label.wrap = true;
        // The width comes from the measured line, so the test does not depend on the font's exact
        // metrics. At 60% the text needs two lines.
        r.sizeDelta = Size(oneLine * 0.6f, 200f);
        ui.Host.Step();
        Assert.Equal(2, label.LineCount);
        Assert.True(label.PreferredSize.X <= oneLine * 0.6f + 0.01f);

        r.sizeDelta = Size(oneLine * 0.1f, 200f); // narrower than any word: one word per line, long ones split
        ui.Host.Step();
        Assert.True(label.LineCount >= 4);
    }

    [Fact]
    public void LayoutScalesWithTheSizeAndAlignsInTheRectangle()
    {
        using var ui = new UIFixture(1920, 1080);
        var r = UIFixture.Place(ui.Canvas.Transform, "l", 0f, 0f, 1000f, 300f);
        var label = r.SceneObject.AddComponent<Text>();
        label.text = "Score 40";
        label.fontSize = 60f;
        ui.Host.Step();
        float w60 = label.PreferredSize.X;
        label.fontSize = 90f;
        ui.Host.Step();
        // The width grows with the font size, 90 / 60 = 1.5; one decimal of tolerance absorbs
        // rounding.
        Assert.Equal(w60 * 1.5f, label.PreferredSize.X, 1);

        label.alignment = ETextAnchor.MiddleRight;
        ui.Host.Step();
        _ = label.PreferredSize;
        float right = label._layout.Quads.Max(q => q.X + q.Width);
        // Glyph bitmaps carry the distance field's padding of 4 raster pixels past the pen.
        Assert.InRange(right, 985f, 1000f + 4f * 90f / UIFont.RASTER_SIZE);
        float top = label._layout.Quads.Min(q => q.Y);
        // A 90-unit line centred in 300 starts at (300 - 90) / 2 = 105. The top of the glyphs may
        // lie 5 above that, and must be above the middle at 150.
        Assert.InRange(top, (300f - 90f) / 2f - 5f, 150f);
    }

    private static System.Numerics.Vector2 Size(float x, float y) => new(x, y);
}
