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
}
