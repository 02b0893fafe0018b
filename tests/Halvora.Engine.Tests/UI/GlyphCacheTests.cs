/*
 * Checks that a UIFont with a CacheFolder saves its rasterised glyphs and that a later instance of
 * the same font loads them. Face creates the instances, RasteriseAsync requests glyphs and waits
 * for the save, and a second Face then shows what reached the disk. Other tests spoil the font or
 * the cache between the two, or run the background preparation of the shared UIFonts faces.
 */
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

/// <summary>Rasterised glyphs kept on disk for the next start, with the shipped fonts.</summary>
public sealed class GlyphCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts with an empty folder
    /// of its own, removed again in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-glyphs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shipped(string name) => Path.Combine(UIFonts.Folder, name);

    /// <summary>
    /// Returns a new instance on each call, so glyphs found by a second one come from the folder
    /// and not from the first one's memory.
    /// </summary>
    private UIFont Face(string path) => new(path) { CacheFolder = _folder };

    private static async Task RasteriseAsync(UIFont font, string text)
    {
        foreach (var c in text)
        {
            font.Request(c);
        }
        font.FlushPending();
        // The wait has a limit so that a save that never finishes fails the test instead of
        // hanging it.
        await font.Saved.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task ALaterFaceFindsEveryGlyphMadeWithoutRasterisingAny()
    {
        // Enough code points that several cores share them.
        const string text = "HALVORA steer the swarm 0123456789 ?!";
        var first = Face(Shipped("Exo2-SemiBold.ttf"));
        await RasteriseAsync(first, text);

        var later = Face(Shipped("Exo2-SemiBold.ttf"));
        Assert.True(later.IsAvailable);
        Assert.False(later.HasPending);
        foreach (var c in text.Distinct())
        {
            Assert.True(first.TryGetGlyph(c, out var made));
            Assert.True(later.TryGetGlyph(c, out var kept), $"'{c}' was not kept");
            Assert.Equal(made, kept);
            // The two fonts may hold their glyphs in different orders, so each bitmap is looked up
            // by its index in its own font.
            Assert.Equal(first.Bitmaps[first.Glyphs.IndexOf(made)], later.Bitmaps[later.Glyphs.IndexOf(kept)]);
        }
        // Without this, two sets of blank bitmaps would pass the comparison above.
        Assert.Contains(later.Bitmaps, b => b.Any(v => v != 0));
    }

    [Fact]
    public async Task GlyphsMadeInPiecesAllLandInTheFile()
    {
        var first = Face(Shipped("Orbitron-Bold.ttf"));
        await RasteriseAsync(first, "AB");
        // The second save must keep A and B from the first; writing just the new glyphs would lose
        // them.
        await RasteriseAsync(first, "CD");

        var later = Face(Shipped("Orbitron-Bold.ttf"));
        Assert.All("ABCD", c => Assert.True(later.TryGetGlyph(c, out _)));
    }

    public static TheoryData<string> Spoilers => new()
    {
        "another font under the same name",
        "damaged file",
        "truncated file",
    };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public async Task AFileNotMadeFromThisFontIsIgnoredAndMadeAnew(string spoiler)
    {
        var font = Path.Combine(_folder, "Face.ttf");
        File.Copy(Shipped("Orbitron-Bold.ttf"), font);
        await RasteriseAsync(Face(font), "XY");
        var cache = Path.Combine(_folder, "Face.glyphs");
        var bytes = File.ReadAllBytes(cache);
        switch (spoiler)
        {
            case "another font under the same name":
                // The path and the cache file stay the same while the font's content changes, so a
                // check by name alone would accept outlines from the wrong font.
                File.Copy(Shipped("Exo2-SemiBold.ttf"), font, overwrite: true);
                break;
            case "damaged file":
                // XOR with a nonzero value changes the byte whatever it held, so the damage is
                // certain.
                bytes[40] ^= 0x5A;
                bytes[8] ^= 0x01;
                File.WriteAllBytes(cache, bytes);
                break;
            default:
                File.WriteAllBytes(cache, bytes[..^5]);
                break;
        }

        var later = Face(font);
        Assert.True(later.IsAvailable);
        // A rejected cache leaves the font usable but empty; the next save must then write a file
        // that loads again.
        Assert.False(later.TryGetGlyph('X', out _));
        await RasteriseAsync(later, "Z");
        Assert.True(Face(font).TryGetGlyph('Z', out _));
    }

    [Fact]
    public async Task TheGlyphsMadeAheadCoverPrintableAsciiAndEveryIcon()
    {
        await UIFonts.PrepareInBackground().WaitAsync(TimeSpan.FromSeconds(60));

        foreach (var face in new[] { UIFonts.Text, UIFonts.Display })
        {
            // Range takes a count, hence the + 1 to include '~': 95 code points from space on.
            // Those the face does not have are left out.
            Assert.All(Enumerable.Range(' ', '~' - ' ' + 1).Where(face.HasGlyph), cp => Assert.True(face.TryGetGlyph(cp, out _), $"{face} lacks U+{cp:X4}"));
        }
        Assert.All(IconGlyphs.All, icon => Assert.True(UIFonts.Icons.TryGetGlyph(char.ConvertToUtf32(icon, 0), out _), $"icon U+{char.ConvertToUtf32(icon, 0):X4} not made"));
    }
}
