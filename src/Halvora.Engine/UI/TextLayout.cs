/*
 * Turns a string with its font, size, colour and alignment into positioned glyph quads and a total
 * size, for UI texts and scene labels. Both outer Update overloads feed a private one, which
 * returns early when the inputs match those of the last layout. Otherwise Build splits the text
 * into runs, requests missing glyphs and walks the characters, adding quads placed relative to
 * their line's start and baseline. Arrange must come last, because alignment needs the finished
 * line widths and the total height; it moves the quads to their final place.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;

namespace Halvora.Engine.UI;

/// <summary>
/// Glyph quads of a <see cref="Text"/>, laid out in canvas units from the rectangle's top left.
/// Recomputed only when something that shapes it changed; reuses its buffers.
/// </summary>
internal sealed class TextLayout
{
    internal struct Quad
    {
        /// <summary>
        /// The face the glyph was found in, which may be a fallback of the text's font; drawing
        /// switches glyph pages when it changes between quads.
        /// </summary>
        public UIFont Font;
        /// <summary>
        /// Counted from the line's start while Build runs, and from the rectangle's left edge once
        /// Arrange has added the alignment offset.
        /// </summary>
        public float X;
        public float Y;
        public float Width;
        public float Height;
        /// <summary>
        /// Position and size on the glyph page stay in pixels; drawing divides them by the page's
        /// size at that time.
        /// </summary>
        public int AtlasX;
        public int AtlasY;
        public int PixelWidth;
        public int PixelHeight;
        public Color Color;
    }

    private struct Line
    {
        /// <summary>
        /// The line's quads end where the next line's begin, so a line without quads has the same
        /// index as the one after it.
        /// </summary>
        public int FirstQuad;
        public float Width;
        public float MaxSize;
    }

    private readonly List<Quad> _quads = [];
    private readonly List<TextRun> _runs = [];
    private readonly List<Line> _lines = [];

    private string? _text;
    private UIFont? _font;
    private float _size;
    private float _width;
    private float _height;
    private bool _wrap;
    private bool _rich;
    private float _lineSpacing;
    private ETextAnchor _alignment;
    private Color _color;
    /// <summary>
    /// -1 matches no real glyph count, so the first Update always builds, even for a null text.
    /// </summary>
    private int _fontGlyphs = -1;

    /// <summary>
    /// The live buffer, not a copy: the next rebuild clears and refills it.
    /// </summary>
    public List<Quad> Quads => _quads;

    public Vector2 Size { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>One centred line (or lines at each new-line) of <paramref name="size"/> units, for a label in the scene.</summary>
    public void Update(string text, UIFont font, float size, Color color, bool rich)
        => Update(text, font, size, 0f, 0f, wrap: false, rich, 1f, ETextAnchor.MiddleCenter, color);

    public void Update(Text t, float width)
        => Update(t.text, t.Font, t.fontSize, width, t.RectTransform.Rect.Height, t.wrap, t.richText, t.lineSpacing, t.alignment, t.color);

    // Lays the text out again only when something that shapes it changed; the width does not shape
    // unwrapped text aligned to the left.
    private void Update(string? text, UIFont font, float size, float width, float height, bool wrap, bool rich, float lineSpacing,
        ETextAnchor alignment, Color color)
    {
        bool leftAligned = alignment is ETextAnchor.UpperLeft or ETextAnchor.MiddleLeft or ETextAnchor.LowerLeft;
        // The glyph count is part of the check, so glyphs added to the font on behalf of another
        // text also cause a new layout.
        if (string.Equals(_text, text, StringComparison.Ordinal) && _font == font && _size == size
            && (_width == width || !wrap && leftAligned) && _height == height && _wrap == wrap && _rich == rich
            && _lineSpacing == lineSpacing && _alignment == alignment && _color == color && _fontGlyphs == font.Glyphs.Count)
        {
            return;
        }
        _text = text;
        _font = font;
        _size = size;
        _width = width;
        _height = height;
        _wrap = wrap;
        _rich = rich;
        _lineSpacing = lineSpacing;
        _alignment = alignment;
        _color = color;
        Build(text ?? "", font, width, height);
        // Read after Build, since the glyph requests made there can raise the count; the earlier
        // count would force a needless rebuild on the next call.
        _fontGlyphs = font.Glyphs.Count;
    }

    private void Build(string text, UIFont font, float width, float height)
    {
        _quads.Clear();
        _lines.Clear();
        if (_rich)
        {
            RichText.Parse(text, _color, _size, _runs);
        }
        else
        {
            // One run over the whole text, so tag characters are laid out like any others.
            _runs.Clear();
            _runs.Add(new TextRun(0, text.Length, _color, _size));
        }
        RequestGlyphs(text, font);

        float x = 0f;
        // The latest place to break the line: the index of the first quad after the last space,
        // with the x after and before that space. -1 means the line has no space yet.
        int breakQuad = -1;
        float breakX = 0f;
        float widthBeforeBreak = 0f;
        var line = new Line { FirstQuad = 0 };
        float spaceAdvance = 0f;
        foreach (var run in _runs)
        {
            float size = run.Size;
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r')
                {
                    continue;
                }
                if (cp == '\n')
                {
                    // A line without glyphs still takes its height from the run that holds its
                    // new-line.
                    line.MaxSize = MathF.Max(line.MaxSize, size);
                    line.Width = x;
                    _lines.Add(line);
                    line = new Line { FirstQuad = _quads.Count };
                    x = 0f;
                    breakQuad = -1;
                    continue;
                }
                if (cp == '\t')
                {
                    cp = ' ';
                }
                var f = font.Resolve(cp);
                // A question mark replaces a code point that does not resolve; if that fails too,
                // the character is left out and takes no width.
                if (f == null)
                {
                    font.WarnMissing(cp);
                    cp = '?';
                    f = font.Resolve(cp);
                    if (f == null)
                    {
                        continue;
                    }
                }
                if (!f.TryGetGlyph(cp, out var g))
                {
                    continue;
                }
                // Converts raster pixels to canvas units: at half of RASTER_SIZE with a GlyphScale
                // of 1, k is 0.5 and an advance of 40 pixels becomes 20 units.
                float k = size * f.GlyphScale / UIFont.RASTER_SIZE;
                float advance = g.Advance * k;
                line.MaxSize = MathF.Max(line.MaxSize, size);
                // Spaces may run past the edge without wrapping. The test for x > 0 lets a glyph
                // wider than the whole width stay on its line, where breaking would only add an
                // empty line before it.
                if (_wrap && cp != ' ' && x + advance > width && x > 0f)
                {
                    // Move the word after the last space to a new line, or break here if the word fills the line.
                    int moveFrom = breakQuad > line.FirstQuad || (breakQuad == line.FirstQuad && breakX > 0f) ? breakQuad : _quads.Count;
                    // With width 100 and advances of 10, "hello world" overflows at the "d":
                    // breakX is 60, the first line's width becomes 50, the quads of "worl" move
                    // from 60..90 to 0..30, and x drops from 100 to 40 for the "d".
                    float shift = moveFrom == _quads.Count ? x : breakX;
                    line.Width = moveFrom == _quads.Count ? x : widthBeforeBreak;
                    _lines.Add(line);
                    line = new Line { FirstQuad = moveFrom, MaxSize = size };
                    for (int q = moveFrom; q < _quads.Count; q++)
                    {
                        var quad = _quads[q];
                        quad.X -= shift;
                        _quads[q] = quad;
                    }
                    x -= shift;
                    breakQuad = -1;
                    breakX = 0f;
                }
                if (cp == ' ')
                {
                    spaceAdvance = advance;
                    widthBeforeBreak = x;
                    x += advance;
                    breakQuad = _quads.Count;
                    breakX = x;
                    continue;
                }
                // A glyph without pixels still advances x but adds no quad.
                if (g.Width > 0 && g.Height > 0)
                {
                    // Top edge relative to the baseline, negative above it. It uses the ascent of
                    // the glyph's own face, so fallback glyphs sit on the same baseline as the
                    // rest.
                    float glyphTop = (g.OffsetY - f.AscentRatio * UIFont.RASTER_SIZE) * k + f.BaselineShift * size;
                    _quads.Add(new Quad
                    {
                        Font = f,
                        X = x + g.OffsetX * k,
                        Y = glyphTop,
                        Width = g.Width * k,
                        Height = g.Height * k,
                        AtlasX = g.AtlasX,
                        AtlasY = g.AtlasY,
                        PixelWidth = g.Width,
                        PixelHeight = g.Height,
                        Color = run.Color,
                    });
                }
                x += advance;
            }
        }
        _ = spaceAdvance;
        line.Width = x;
        // Reached with no size for an empty text or after a final new-line; the text's base size
        // then gives the line its height.
        if (line.MaxSize <= 0f)
        {
            line.MaxSize = _size;
        }
        // No new-line closes the last line, so it is added here; even an empty text has one line.
        _lines.Add(line);
        Arrange(font, width, height);
    }

    /// <summary>
    /// Runs before the layout because Build skips a glyph that TryGetGlyph cannot supply. It scans
    /// the raw text, tags included, and flushes once after collecting all requests.
    /// </summary>
    private static void RequestGlyphs(string text, UIFont font)
    {
        bool any = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            var f = font.Resolve(cp) ?? font.Resolve('?');
            if (f != null && !f.TryGetGlyph(cp, out _))
            {
                f.Request(f.HasGlyph(cp) ? cp : '?');
                any = true;
            }
        }
        if (!any)
        {
            return;
        }
        int depth = 0;
        // Requests may have gone to fallback faces, so the chain is walked too; the depth limit
        // ends the walk even if the chain loops.
        for (var f = font; f != null && depth < 8; f = f.Fallback, depth++)
        {
            if (f.HasPending)
            {
                f.FlushPending();
            }
        }
    }

    /// <summary>Places the lines one under the other and aligns them in the rectangle.</summary>
    private void Arrange(UIFont font, float width, float height)
    {
        float ax = _alignment switch
        {
            ETextAnchor.UpperCenter or ETextAnchor.MiddleCenter or ETextAnchor.LowerCenter => 0.5f,
            ETextAnchor.UpperRight or ETextAnchor.MiddleRight or ETextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float ay = _alignment switch
        {
            ETextAnchor.MiddleLeft or ETextAnchor.MiddleCenter or ETextAnchor.MiddleRight => 0.5f,
            ETextAnchor.LowerLeft or ETextAnchor.LowerCenter or ETextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float total = 0f;
        float widest = 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var ln = _lines[l];
            // Spacing applies between lines only: three lines of size 20 at 1.1 give 22 + 22 + 20
            // = 64.
            total += l == _lines.Count - 1 ? ln.MaxSize : ln.MaxSize * _lineSpacing;
            widest = MathF.Max(widest, ln.Width);
        }
        Size = new Vector2(widest, total);
        // In a height of 100, that total of 64 starts at 0, 18 or 36 for upper, middle or lower.
        // Text taller than the rectangle gives a negative top unless it is upper-aligned.
        float top = (height - total) * ay;
        float ascent = font.AscentRatio;
        for (int l = 0; l < _lines.Count; l++)
        {
            var ln = _lines[l];
            int last = l + 1 < _lines.Count ? _lines[l + 1].FirstQuad : _quads.Count;
            // Each line is aligned by its own width. For scene labels the width is 0, so dx is
            // minus half the line and the text is centred on the origin.
            float dx = (width - ln.Width) * ax;
            float baseline = top + ln.MaxSize * ascent;
            for (int q = ln.FirstQuad; q < last; q++)
            {
                var quad = _quads[q];
                quad.X += dx;
                quad.Y += baseline;
                _quads[q] = quad;
            }
            top += ln.MaxSize * _lineSpacing;
        }
    }
}
