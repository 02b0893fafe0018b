namespace Halvora.Engine.Rendering;

/// <summary>
/// A font for 3D labels (the UI draws with its own, <see cref="UI.UIFont"/>): a TTF file rasterised at <see cref="PixelSize"/> with the
/// printable ASCII and Latin-1 range plus any extra code points (icons in the private-use area).
/// Without a path, or when the file cannot be read, the renderer's built-in font is used.
/// </summary>
public sealed class Font
{
    private static Font? _default;

    public Font(string? path, int pixelSize = 64, IReadOnlyList<int>? extraCodepoints = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 8);
        Path = path;
        PixelSize = pixelSize;
        var cps = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            cps.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            cps.Add(c);
        }

        if (extraCodepoints != null)
        {
            foreach (var c in extraCodepoints)
            {
                if (!cps.Contains(c))
                {
                    cps.Add(c);
                }
            }
        }

        Codepoints = cps.ToArray();
    }

    /// <summary>A bold sans-serif face from the system when one is installed, else the built-in font.</summary>
    public static Font Default => _default ??= new Font(FindSystemFont());

    public string? Path { get; }

    public int PixelSize { get; }

    public int[] Codepoints { get; }

    internal object? Native { get; set; }

    private static string? FindSystemFont()
    {
        string[] candidates =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        };
        foreach (var c in candidates)
        {
            if (File.Exists(c))
            {
                return c;
            }
        }

        return null;
    }
}
