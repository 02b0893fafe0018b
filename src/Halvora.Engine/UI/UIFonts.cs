namespace Halvora.Engine.UI;

/// <summary>
/// The fonts shipped with the game (in the "fonts" folder beside the executable): a display face for
/// titles, a text face, and an icon face; each falls back to the next for code points it lacks.
/// </summary>
public static class UIFonts
{
    private static UIFont? _icons;
    private static UIFont? _text;
    private static UIFont? _display;

    /// <summary>Folder that relative font paths are read from.</summary>
    public static string Folder { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Font Awesome Free Solid: the private-use icon glyphs (see <see cref="IconGlyphs"/>).</summary>
    public static UIFont Icons => _icons ??= new UIFont("FontAwesome-Solid.ttf", null, glyphScale: 0.72f, baselineShift: 0.02f);

    /// <summary>Exo 2 SemiBold, for labels, buttons and lists; icons come from <see cref="Icons"/>.</summary>
    public static UIFont Text => _text ??= new UIFont("Exo2-SemiBold.ttf", Icons);

    /// <summary>Orbitron Bold, the arcade face for titles and big numbers; falls back to <see cref="Text"/>.</summary>
    public static UIFont Display => _display ??= new UIFont("Orbitron-Bold.ttf", Text);
}
