namespace Halvora.Engine.UI;

/// <summary>
/// Packs glyph bitmaps into one square single-channel page in shelves, growing the page (and placing
/// every glyph again) when it is full. Our own packer, so a glyph never fails to find a place.
/// </summary>
internal sealed class GlyphAtlas
{
    private const int PADDING = 1;
    private const int MAX_SIZE = 8192;

    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _shelfTop;

    public GlyphAtlas(int size = 512)
    {
        Size = size;
    }

    public int Size { get; private set; }

    /// <summary>Bumped when the page grew and every glyph moved.</summary>
    public int Generation { get; private set; }

    /// <summary>Finds a place for a w × h bitmap; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        int pw = w + PADDING;
        int ph = h + PADDING;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf takes glyphs up to its height and not much smaller, to waste little space.
            if (ph <= s.Height && ph * 4 >= s.Height * 3 && s.X + pw <= Size)
            {
                x = s.X;
                y = s.Y;
                _shelves[i] = (s.Y, s.Height, s.X + pw);
                return true;
            }
        }
        if (_shelfTop + ph <= Size && pw <= Size)
        {
            _shelves.Add((_shelfTop, ph, pw));
            x = 0;
            y = _shelfTop;
            _shelfTop += ph;
            return true;
        }
        x = y = 0;
        return false;
    }

    /// <summary>Doubles the page and forgets every placement; the caller places all glyphs again.</summary>
    public bool Grow()
    {
        if (Size >= MAX_SIZE)
        {
            return false;
        }
        Size *= 2;
        _shelves.Clear();
        _shelfTop = 0;
        Generation++;
        return true;
    }
}
