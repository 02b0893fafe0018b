/*
 * Checks the key that stands for the shader parts a box needs, and the source built from such a
 * key. One theory alters a fully filled white box by variant name and compares UIShapeVariant.For
 * with the expected flags. The other test walks the keys from 0 to COUNT - 1 and looks for each
 * part's define in UIShapeVariant.Source.
 */
using Halvora.Engine.UI;
using Color = Halvora.Engine.Mathematics.Color;

namespace Halvora.Engine.Tests.UI;

/// <summary>
/// A box's program holds the parts of the box shader it uses and no more: one left out loses the box its
/// outline, texture or fill; one left in costs every pixel of it on the software rasteriser.
/// </summary>
public sealed class UIShapeVariantTests
{
    public static TheoryData<string, int> Cases => new()
    {
        { "plain", 0 },
        { "outlined", UIShapeVariant.OUTLINE },
        { "outline of no width", 0 },
        { "textured", UIShapeVariant.TEXTURE },
        { "textured and outlined", UIShapeVariant.TEXTURE | UIShapeVariant.OUTLINE },
        { "half filled across", UIShapeVariant.FILL_HORIZONTAL },
        { "half filled upwards", UIShapeVariant.FILL_VERTICAL },
        { "radial at a quarter", UIShapeVariant.FILL_RADIAL },
        { "radial, empty", UIShapeVariant.FILL_RADIAL },
        { "radial, full", 0 },
        { "across, full", 0 },
        { "unknown fill method", 0 },
        { "textured radial", UIShapeVariant.TEXTURE | UIShapeVariant.FILL_RADIAL },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheKeyHoldsWhatTheBoxUses(string variant, int key)
    {
        var b = new UIBatch.Box { Rect = new Rect(0f, 0f, 100f, 40f), Top = Color.White, Bottom = Color.White, FillAmount = 1f };
        switch (variant)
        {
            case "outlined": b.OutlineWidth = 2f; break;
            // A colour alone adds nothing; the width decides.
            case "outline of no width": b.OutlineColor = Color.White; break;
            case "textured": b.Texture = 5; break;
            case "textured and outlined": b.Texture = 5; b.OutlineWidth = 1f; break;
            case "half filled across": b.FillMode = 1; b.FillAmount = 0.5f; break;
            case "half filled upwards": b.FillMode = 2; b.FillAmount = 0.5f; break;
            case "radial at a quarter": b.FillMode = 3; b.FillAmount = 0.25f; break;
            case "radial, empty": b.FillMode = 3; b.FillAmount = 0f; break;
            // FillAmount is still 1, and a full fill cuts nothing off, so no fill part is
            // expected. The 1.5 in the next case counts as full too.
            case "radial, full": b.FillMode = 3; break;
            case "across, full": b.FillMode = 1; b.FillAmount = 1.5f; break;
            // A fill mode other than 1, 2 or 3 adds no part, even at half amount.
            case "unknown fill method": b.FillMode = 9; b.FillAmount = 0.5f; break;
            case "textured radial": b.Texture = 5; b.FillMode = 3; b.FillAmount = 0.5f; break;
        }

        Assert.Equal(key, UIShapeVariant.For(b));
    }

    [Fact]
    public void EachKeyDefinesItsPartsAndNoOthers()
    {
        string[] parts = ["OUTLINE", "TEXTURE", "FILL_HORIZONTAL", "FILL_VERTICAL", "FILL_RADIAL"];
        for (var key = 0; key < UIShapeVariant.COUNT; key++)
        {
            var source = UIShapeVariant.Source(key);
            Assert.StartsWith("#version 330\n", source, StringComparison.Ordinal);
            // FILL_RADIAL serves as the mask for the whole fill field, so the horizontal and
            // vertical values must lie within its bits. The fills are then compared by equality,
            // because a test of single bits would make a radial key ask for the other two as well.
            var fill = key & UIShapeVariant.FILL_RADIAL;
            bool[] expected =
            [
                (key & UIShapeVariant.OUTLINE) != 0,
                (key & UIShapeVariant.TEXTURE) != 0,
                fill == UIShapeVariant.FILL_HORIZONTAL,
                fill == UIShapeVariant.FILL_VERTICAL,
                fill == UIShapeVariant.FILL_RADIAL,
            ];
            for (var i = 0; i < parts.Length; i++)
            {
                // The line break after the name keeps a longer name or a define with a value from
                // matching.
                Assert.True(expected[i] == source.Contains("#define " + parts[i] + "\n", StringComparison.Ordinal), $"key {key}: {parts[i]}");
            }
        }
    }
}
