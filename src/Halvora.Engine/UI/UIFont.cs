using Halvora.Engine.Diagnostics;
using Raylib_cs;

namespace Halvora.Engine.UI;

/// <summary>
/// A TTF/OTF face for UI text, rasterised once as signed-distance-field glyphs at
/// <see cref="RASTER_SIZE"/> pixels, so that any drawn size stays sharp (a size that changes every
/// frame costs nothing). Glyphs are rasterised on first use, several at once on a few cores, and kept in
/// <see cref="UIFonts.CacheFolder"/> when one is set, so that a later start finds them made; a code point
/// the face lacks is taken from <see cref="Fallback"/> (and its fallback, and so on). Measuring works
/// without a window.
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
    // Saves of the glyph cache run one after another, off the thread that drew.
    private readonly Lock _saveGate = new();
    private TrueTypeFile? _file;
    private bool _loadTried;
    private string? _cachePath;
    private byte[]? _cacheKey;
    private bool _saveQueued;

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
            if (_file != null && (CacheFolder ?? UIFonts.CacheFolder) is { } folder)
            {
                LoadCachedGlyphs(folder, _file);
            }
        }
        return _file;
    }

    private void LoadCachedGlyphs(string folder, TrueTypeFile file)
    {
        _cachePath = System.IO.Path.Combine(folder, System.IO.Path.GetFileNameWithoutExtension(Path) + ".glyphs");
        _cacheKey = GlyphCache.Key(file.Data, RASTER_SIZE);
        if (!GlyphCache.TryLoad(_cachePath, _cacheKey, out var cached))
        {
            return;
        }
        foreach (var (glyph, bitmap) in cached)
        {
            if (!_glyphIndex.ContainsKey(glyph.Codepoint))
            {
                Add(glyph, bitmap);
            }
        }
    }

    private void Add(Glyph glyph, byte[] bitmap)
    {
        Place(ref glyph);
        _glyphIndex[glyph.Codepoint] = _glyphs.Count;
        _glyphs.Add(glyph);
        _bitmaps.Add(bitmap);
    }

    /// <summary>Writes every glyph made so far to the cache file, in the background; saves follow one another.</summary>
    private void QueueSave()
    {
        if (_cachePath == null || _saveQueued)
        {
            return;
        }
        _saveQueued = true;
        Saved = Task.Run(() =>
        {
            lock (_saveGate)
            {
                List<(Glyph, byte[])> all;
                lock (_gate)
                {
                    _saveQueued = false;
                    all = new List<(Glyph, byte[])>(_glyphs.Count);
                    for (int i = 0; i < _glyphs.Count; i++)
                    {
                        all.Add((_glyphs[i], _bitmaps[i]));
                    }
                }
                try
                {
                    GlyphCache.Save(_cachePath, _cacheKey!, all);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"font {Path}: glyph cache not written ({e.Message}); they are made again at the next start.");
                }
            }
        });
    }

    /// <summary>Where this face keeps its glyphs between starts; null: <see cref="UIFonts.CacheFolder"/>.</summary>
    internal string? CacheFolder { get; init; }

    /// <summary>The latest save of the glyph cache (done when nothing was saved).</summary>
    internal Task Saved { get; private set; } = Task.CompletedTask;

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
            // Glyphs kept from an earlier start come with the file.
            LoadOnce();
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

    private void FlushPendingLocked(TrueTypeFile? file)
    {
        if (_pending.Count == 0 || file == null)
        {
            _pending.Clear();
            return;
        }
        var cps = _pending.ToArray();
        _pending.Clear();
        // Distance fields are dear to make: a few cores take a share of the code points each.
        var chunks = Math.Clamp(Math.Min(Environment.ProcessorCount / 2, cps.Length / MIN_GLYPHS_PER_CHUNK), 1, MAX_CHUNKS);
        var made = new (Glyph Glyph, byte[] Bitmap)[cps.Length];
        var failed = 0;
        if (chunks == 1)
        {
            failed = Rasterise(file.Data, cps, 0, cps.Length, made) ? 0 : 1;
        }
        else
        {
            Parallel.For(0, chunks, c =>
            {
                var from = cps.Length * c / chunks;
                var to = cps.Length * (c + 1) / chunks;
                if (!Rasterise(file.Data, cps, from, to - from, made))
                {
                    Interlocked.Increment(ref failed);
                }
            });
        }
        if (failed > 0)
        {
            Log.Error($"font {Path}: glyphs could not be rasterised");
        }
        foreach (var (glyph, bitmap) in made)
        {
            if (bitmap != null)
            {
                Add(glyph, bitmap);
            }
        }
        QueueSave();
    }

    private const int MIN_GLYPHS_PER_CHUNK = 6;
    private const int MAX_CHUNKS = 8;

    /// <summary>Rasterises <paramref name="count"/> code points from <paramref name="start"/> into the same places of <paramref name="made"/>.</summary>
    private static unsafe bool Rasterise(byte[] font, int[] cps, int start, int count, (Glyph Glyph, byte[] Bitmap)[] made)
    {
        GlyphInfo* infos;
        fixed (byte* data = font)
        fixed (int* cp = &cps[start])
        {
            infos = Raylib.LoadFontData(data, font.Length, RASTER_SIZE, cp, count, FontType.Sdf);
        }
        if (infos == null)
        {
            return false;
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
                made[start + i] = (new Glyph
                {
                    Codepoint = cps[start + i],
                    Advance = info.AdvanceX,
                    OffsetX = info.OffsetX,
                    OffsetY = info.OffsetY,
                    Width = w,
                    Height = h,
                }, bitmap);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, count);
        }
        return true;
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
