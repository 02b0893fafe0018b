namespace Halvora.Engine.UI;

/// <summary>
/// The fonts shipped with the game (in the "fonts" folder beside the executable): a display face for
/// titles, a text face, and an icon face; each falls back to the next for code points it lacks.
/// </summary>
public static class UIFonts
{
    // Shared by every engine context; made once even when hosts on several threads ask at once.
    private static readonly Lazy<UIFont> _icons = new(() => new UIFont("FontAwesome-Solid.ttf", null, glyphScale: 0.72f, baselineShift: 0.02f));
    private static readonly Lazy<UIFont> _text = new(() => new UIFont("Exo2-SemiBold.ttf", Icons));
    private static readonly Lazy<UIFont> _display = new(() => new UIFont("Orbitron-Bold.ttf", Text));

    /// <summary>Folder where rasterised glyphs are kept between starts (one file per face); null keeps none.</summary>
    public static string? CacheFolder { get; set; }

    /// <summary>Folder that relative font paths are read from.</summary>
    public static string Folder { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Font Awesome Free Solid: the private-use icon glyphs (see <see cref="IconGlyphs"/>).</summary>
    public static UIFont Icons => _icons.Value;

    /// <summary>Exo 2 SemiBold, for labels, buttons and lists; icons come from <see cref="Icons"/>.</summary>
    public static UIFont Text => _text.Value;

    /// <summary>Orbitron Bold, the arcade face for titles and big numbers; falls back to <see cref="Text"/>.</summary>
    public static UIFont Display => _display.Value;

    /// <summary>
    /// Makes the glyphs nearly every screen shows (printable ASCII of the letter faces, every icon) on a
    /// background thread, while the window opens and the scene is built, so that even a first start with
    /// no glyphs kept draws its first frame without making them. Glyphs kept from an earlier start come
    /// from the cache instead.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(() =>
    {
        Prepare(Text, Enumerable.Range(' ', '~' - ' ' + 1));
        Prepare(Display, Enumerable.Range(' ', '~' - ' ' + 1));
        Prepare(Icons, IconGlyphs.All.Select(icon => char.ConvertToUtf32(icon, 0)));
    });

    private static void Prepare(UIFont font, IEnumerable<int> codepoints)
    {
        if (!font.IsAvailable)
        {
            return;
        }
        foreach (var cp in codepoints)
        {
            // Glyphs already made or asked for are skipped by the request itself.
            if (font.HasGlyph(cp))
            {
                font.Request(cp);
            }
        }
        font.FlushPending();
    }
}
