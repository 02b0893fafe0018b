/*
 * Checks the decisions UIBatch takes about a box: whether it is a plain rectangle, whether it
 * shows at all, where its flat inside lies, and whether that inside hides what is beneath. Apart
 * from the alpha table, each theory starts from a fresh Plain or Pill box, lets a switch on the
 * variant name change one aspect, and passes box, transform and tint to a static UIBatch method. A
 * name without a switch arm, such as "plain", "pill" or "opaque", tests the unchanged base box, so
 * a misspelt name would silently do the same.
 */
using System.Numerics;
using Halvora.Engine.UI;
using Color = Halvora.Engine.Mathematics.Color;

namespace Halvora.Engine.Tests.UI;

/// <summary>
/// Boxes that the shape shader would draw as plain rectangles take rlgl's plain shader instead, and
/// boxes that show nothing are not drawn. A box wrongly taken for plain loses its rounded corners, soft
/// edge, outline, texture or fill; one drawn off the pixel grid would gain a hard, shifted edge.
/// </summary>
public sealed class UIBoxPathTests
{
    private static readonly Color _shade = new(0.02f, 0.04f, 0.12f, 0.55f);

    /// <summary>
    /// Top and bottom differ on purpose of the check: a colour gradient alone must not stop a box
    /// from being plain. The whole-number edges stay whole at scale 2.
    /// </summary>
    private static UIBatch.Box Plain() => new()
    {
        Rect = new Rect(0f, 0f, 640f, 360f),
        Top = _shade,
        Bottom = new Color(0.01f, 0.01f, 0.05f, 0.9f),
        FillAmount = 1f,
    };

    public static TheoryData<string, bool> Cases => new()
    {
        { "plain", true },
        { "rounded", false },
        { "soft", false },
        { "outlined", false },
        { "textured", false },
        { "half filled", false },
        { "radial fill", false },
        { "full horizontal fill", true },
        { "off the pixel grid", false },
        { "rotated", false },
        { "mirrored", false },
        { "brighter than white", false },
        { "dim highlight", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyASquareUnfilteredBoxOnWholePixelsIsPlain(string variant, bool plain)
    {
        var b = Plain();
        var toScreen = Matrix3x2.CreateScale(2f);
        var tint = new Color(1f, 1f, 1f, 1f);
        switch (variant)
        {
            case "rounded": b.Radius = 4f; break;
            case "soft": b.Softness = 30f; break;
            case "outlined": b.OutlineWidth = 2f; b.OutlineColor = _shade; break;
            case "textured": b.Texture = 7; break;
            case "half filled": b.FillMode = 1; b.FillAmount = 0.5f; break;
            // FillAmount stays 1 here, yet a radial fill is expected to be refused, while the full
            // horizontal fill below counts as plain.
            case "radial fill": b.FillMode = 3; break;
            case "full horizontal fill": b.FillMode = 1; break;
            // 0.25 units times 2 puts the left edge at pixel 0.5.
            case "off the pixel grid": b.Rect = new Rect(0.25f, 0f, 640f, 360f); break;
            case "rotated": toScreen = Matrix3x2.CreateRotation(0.1f) * toScreen; break;
            case "mirrored": toScreen = Matrix3x2.CreateScale(2f, -2f); break;
            // Blue reaches 1 x 1.5 = 1.5, past white. The next case has the same tint on the dark
            // box, where blue is only 0.12 x 1.5 = 0.18.
            case "brighter than white": b.Top = new Color(0.9f, 0.9f, 1f, 0.5f); tint = new Color(1.5f, 1.5f, 1.5f, 1f); break;
            case "dim highlight": tint = new Color(1.5f, 1.5f, 1.5f, 1f); break;
        }

        Assert.Equal(plain, UIBatch.IsPlainRect(b, toScreen, tint, out var min, out var max));
        // 640 x 360 units at scale 2 give 1280 x 720 pixels. For a refused box the corners are
        // left unchecked.
        if (plain)
        {
            Assert.Equal(Vector2.Zero, min);
            Assert.Equal(new Vector2(1280f, 720f), max);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0.1f, 0f, 0f, false)]
    [InlineData(0.1f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, 2f, 1f, false)]
    [InlineData(0f, 0f, 2f, 0f, true)]
    [InlineData(0f, 0f, 0f, 1f, true)]
    public void ABoxIsInvisibleOnlyWhenNothingOfItHasAnyAlpha(float topAlpha, float bottomAlpha, float outlineWidth, float outlineAlpha, bool invisible)
    {
        // The texture is set for all rows, so the rows expecting true show that a texture alone
        // makes nothing visible. An outline counts only when both its width and its alpha are
        // above zero.
        var b = new UIBatch.Box
        {
            Rect = new Rect(0f, 0f, 10f, 10f),
            Top = new Color(1f, 1f, 1f, topAlpha),
            Bottom = new Color(1f, 1f, 1f, bottomAlpha),
            OutlineWidth = outlineWidth,
            OutlineColor = new Color(1f, 1f, 1f, outlineAlpha),
            Texture = 3,
        };
        Assert.Equal(invisible, UIBatch.IsInvisible(b));
    }

    private static UIBatch.Box Pill() => new()
    {
        Rect = new Rect(0f, 0f, 300f, 60f),
        Radius = 30f,
        Top = new Color(0.25f, 0.85f, 1f, 1f),
        Bottom = new Color(0.1f, 0.45f, 0.95f, 1f),
        FillAmount = 1f,
    };

    // Window corners of the flat inside at twice the canvas size (a canvas unit is half a pixel); all
    // zero where the whole box takes its shader.
    public static TheoryData<string, float, float, float, float> InsideCases => new()
    {
        { "pill", 60f, 1f, 540f, 119f },
        { "outlined pill", 60f, 9f, 540f, 111f },
        { "soft shadow", 60f, 20f, 540f, 100f },
        { "square and soft", 20f, 20f, 580f, 100f },
        { "standing pill", 1f, 60f, 119f, 540f },
        { "textured", 0f, 0f, 0f, 0f },
        { "half filled", 0f, 0f, 0f, 0f },
        { "rotated", 0f, 0f, 0f, 0f },
        { "brighter than white", 0f, 0f, 0f, 0f },
        { "too small to be worth it", 0f, 0f, 0f, 0f },
        { "all corner", 0f, 0f, 0f, 0f },
    };

    /// <summary>
    /// At scale 2 the pill is 600 x 120 pixels with a radius of 60, so x runs from 60 to 540, while
    /// y loses one pixel at each edge. An outline of 4 units takes 8 pixels more (1 + 8 = 9). A
    /// softness of 20 takes half of itself, 10 units or 20 pixels. The corner inset applies along
    /// the longer side, as the standing pill shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(InsideCases))]
    public void ALargeBoxIsFlatInsideItsCornersEdgeAndOutline(string variant, float x0, float y0, float x1, float y1)
    {
        var b = Pill();
        var toScreen = Matrix3x2.CreateScale(2f);
        var tint = new Color(1f, 1f, 1f, 1f);
        switch (variant)
        {
            case "outlined pill": b.OutlineWidth = 4f; b.OutlineColor = _shade; break;
            case "soft shadow": b.Softness = 20f; break;
            case "square and soft": b.Radius = 0f; b.Softness = 20f; break;
            case "standing pill": b.Rect = new Rect(0f, 0f, 60f, 300f); break;
            case "textured": b.Texture = 7; break;
            case "half filled": b.FillMode = 1; b.FillAmount = 0.5f; break;
            case "rotated": toScreen = Matrix3x2.CreateRotation(0.1f) * toScreen; break;
            case "brighter than white": tint = new Color(1.2f, 1.2f, 1.2f, 1f); break;
            case "too small to be worth it": b.Rect = new Rect(0f, 0f, 24f, 12f); b.Radius = 4f; break;
            // A radius of 30 uses up the 60-unit side: the inside would run from pixel 60 to pixel
            // 60.
            case "all corner": b.Rect = new Rect(0f, 0f, 60f, 60f); break;
        }

        var flat = UIBatch.FlatInside(b, toScreen, tint, out var min, out var max);
        // A row of zeros stands for "no flat inside", so x1 doubles as the expected answer.
        Assert.Equal(x1 > 0f, flat);
        if (flat)
        {
            Assert.Equal(new Vector2(x0, y0), min);
            Assert.Equal(new Vector2(x1, y1), max);
        }
    }

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("translucent outline", true)]
    [InlineData("translucent bottom", false)]
    [InlineData("fading in", false)]
    [InlineData("textured", false)]
    public void OnlyAnOpaqueFlatInsideHidesWhatIsUnderIt(string variant, bool hides)
    {
        var b = Pill();
        var tint = new Color(1f, 1f, 1f, 1f);
        switch (variant)
        {
            // The outline lies outside the flat inside, so its alpha does not matter.
            case "translucent outline": b.OutlineWidth = 2f; b.OutlineColor = _shade; break;
            case "translucent bottom": b.Bottom = _shade; break;
            case "fading in": tint = new Color(1f, 1f, 1f, 0.98f); break;
            case "textured": b.Texture = 7; break;
        }

        Assert.Equal(hides, UIBatch.HidesInside(b, Matrix3x2.CreateScale(2f), tint, out _, out _));
    }
}
