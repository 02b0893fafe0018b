using Halvora.Engine.Diagnostics;
using Raylib_cs;

namespace Halvora.Engine.UI;

/// <summary>
/// A TTF/OTF face for UI text, rasterised once as signed-distance-field glyphs at
/// <see cref="RASTER_SIZE"/> pixels, so that any drawn size stays sharp (a size that changes every
/// frame costs nothing). Glyphs are rasterised on first use; a code point the face lacks is taken from
/// <see cref="Fallback"/> (and its fallback, and so on). Measuring works without a window.
/// </summary>
public sealed class UIFont
{
    /// <summary>Pixel height (ascent to descent) at which glyphs are rasterised.</summary>
    public const int RASTER_SIZE = 64;

    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly List<Glyph> _glyphs = [];
    private readonly List<byte[]> _bitmaps = [];
    private readonly List<int> _pending = [];
    private readonly HashSet<int> _warned = [];
    // Fonts are shared by every engine context in the process; hosts on several threads lay out text at once.
    private readonly Lock _gate = new();
    private readonly GlyphAtlas _atlas = new();
    private TrueTypeFile? _file;
    private bool _loadTried;

    /// <param name="path">font file; relative paths are taken from <see cref="UIFonts.Folder"/></param>
    /// <param name="fallback">face asked for code points this one lacks</param>
    /// <param name="glyphScale">size of this face's glyphs relative to the requested size (icons drawn inside text are usually smaller)</param>
    /// <param name="baselineShift">moves this face's glyphs down by this share of the size</param>
    public UIFont(string path, UIFont? fallback = null, float glyphScale = 1f, float baselineShift = 0f)
    {
        Path = path;
        Fallback = fallback;
        GlyphScale = glyphScale;
        BaselineShift = baselineShift;
    }

    public string Path { get; }

    public UIFont? Fallback { get; set; }

    public float GlyphScale { get; }

    public float BaselineShift { get; }

    /// <summary>False when the file could not be read (then nothing is drawn with it).</summary>
    public bool IsAvailable => File != null;

    /// <summary>Share of the size that lies above the baseline.</summary>
    public float AscentRatio => File?.AscentRatio ?? 0.8f;

    internal TrueTypeFile? File
    {
        get
        {
            lock (_gate)
            {
                return LoadOnce();
            }
        }
    }

    private TrueTypeFile? LoadOnce()
    {
        if (!_loadTried)
        {
            _loadTried = true;
            string full = System.IO.Path.IsPathRooted(Path) ? Path : System.IO.Path.Combine(UIFonts.Folder, Path);
            try
            {
                _file = TrueTypeFile.Load(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Error($"font {full} could not be read: {e.Message}");
            }
        }
        return _file;
    }

    internal GlyphAtlas Atlas => _atlas;

    internal List<Glyph> Glyphs => _glyphs;

    internal List<byte[]> Bitmaps => _bitmaps;

    // GPU side, managed by the renderer.
    internal uint _textureId;
    internal int _textureSize;
    internal int _textureGeneration = -1;
    internal int _uploaded;

    /// <summary>The face itself maps the code point.</summary>
    public bool HasGlyph(int codepoint) => File?.HasGlyph(codepoint) ?? false;

    /// <summary>The first face of the fallback chain that maps the code point, or null.</summary>
    public UIFont? Resolve(int codepoint)
    {
        int depth = 0;
        for (var f = this; f != null && depth < 8; f = f.Fallback, depth++)
        {
            if (f.HasGlyph(codepoint))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Queues a code point this face maps for rasterising with the next <see cref="FlushPending"/>.</summary>
    internal void Request(int codepoint)
    {
        lock (_gate)
        {
            RequestLocked(codepoint);
        }
    }

    private void RequestLocked(int codepoint)
    {
        if (!_glyphIndex.ContainsKey(codepoint) && !_pending.Contains(codepoint))
        {
            _pending.Add(codepoint);
        }
    }

    internal bool HasPending
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count > 0;
            }
        }
    }

    internal bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        lock (_gate)
        {
            return TryGetGlyphLocked(codepoint, out glyph);
        }
    }

    private bool TryGetGlyphLocked(int codepoint, out Glyph glyph)
    {
        if (_glyphIndex.TryGetValue(codepoint, out int i))
        {
            glyph = _glyphs[i];
            return true;
        }
        glyph = default;
        return false;
    }

    /// <summary>Logs once per code point that no face of the chain has it.</summary>
    internal void WarnMissing(int codepoint)
    {
        bool first;
        lock (_gate)
        {
            first = _warned.Add(codepoint);
        }
        if (first)
        {
            Log.Warning($"no font of the chain from {Path} has U+{codepoint:X4}");
        }
    }

    /// <summary>Rasterises every queued code point in one pass.</summary>
    internal void FlushPending()
    {
        var file = File;
        lock (_gate)
        {
            FlushPendingLocked(file);
        }
    }

    private unsafe void FlushPendingLocked(TrueTypeFile? file)
    {
        if (_pending.Count == 0 || file == null)
        {
            _pending.Clear();
            return;
        }
        int count = _pending.Count;
        var cps = new int[count];
        _pending.CopyTo(cps);
        _pending.Clear();
        GlyphInfo* infos;
        fixed (byte* data = file.Data)
        fixed (int* cp = cps)
        {
            infos = Raylib.LoadFontData(data, file.Data.Length, RASTER_SIZE, cp, count, FontType.Sdf);
        }
        if (infos == null)
        {
            Log.Error($"font {Path}: glyphs could not be rasterised");
            return;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                var info = infos[i];
                int w = info.Image.Data == null ? 0 : info.Image.Width;
                int h = info.Image.Data == null ? 0 : info.Image.Height;
                var bitmap = new byte[w * h];
                if (w > 0 && h > 0)
                {
                    new ReadOnlySpan<byte>(info.Image.Data, w * h).CopyTo(bitmap);
                }
                var g = new Glyph
                {
                    Codepoint = cps[i],
                    Advance = info.AdvanceX,
                    OffsetX = info.OffsetX,
                    OffsetY = info.OffsetY,
                    Width = w,
                    Height = h,
                };
                Place(ref g);
                _glyphIndex[cps[i]] = _glyphs.Count;
                _glyphs.Add(g);
                _bitmaps.Add(bitmap);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, count);
        }
    }

    private void Place(ref Glyph g)
    {
        if (g.Width == 0 || g.Height == 0)
        {
            return;
        }
        while (!_atlas.TryPlace(g.Width, g.Height, out g.AtlasX, out g.AtlasY))
        {
            if (!_atlas.Grow())
            {
                Log.Error($"font {Path}: glyph page is full");
                return;
            }
            // Everything moves to the bigger page.
            for (int i = 0; i < _glyphs.Count; i++)
            {
                var other = _glyphs[i];
                if (other.Width > 0 && other.Height > 0)
                {
                    _atlas.TryPlace(other.Width, other.Height, out other.AtlasX, out other.AtlasY);
                    _glyphs[i] = other;
                }
            }
            _uploaded = 0;
        }
    }

    public override string ToString() => Path;
}
