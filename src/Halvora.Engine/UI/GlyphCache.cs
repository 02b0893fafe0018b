using System.Security.Cryptography;
using System.Text;
using Halvora.Engine.Platform;

namespace Halvora.Engine.UI;

/// <summary>
/// A face's rasterised glyphs kept in a file, so that a later start draws its first frame without
/// rasterising any. The file names what the glyphs are made of (the font file's bytes, the raster size,
/// the rasteriser's version): a changed font or rasteriser, or a damaged file, is ignored and made anew.
/// </summary>
internal static class GlyphCache
{
    private const uint MAGIC = 0x48474C59; // "YLGH"
    private const int VERSION = 1;
    private const int MAX_GLYPHS = 65_536;
    private const int MAX_SIDE = 1024;

    /// <summary>What the glyphs of a face are made of.</summary>
    public static byte[] Key(byte[] fontData, int rasterSize)
    {
        var rasteriser = typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? "";
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(fontData);
        hash.AppendData(Encoding.UTF8.GetBytes($"|sdf {rasterSize}|raylib {rasteriser}|v{VERSION}"));
        return hash.GetHashAndReset();
    }

    /// <summary>The glyphs in the file at <paramref name="path"/> when it was made from <paramref name="key"/>; false otherwise.</summary>
    public static bool TryLoad(string path, byte[] key, out List<(Glyph Glyph, byte[] Bitmap)> glyphs)
    {
        glyphs = [];
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            if (r.ReadUInt32() != MAGIC || r.ReadInt32() != VERSION || !r.ReadBytes(key.Length).AsSpan().SequenceEqual(key))
            {
                return false;
            }
            var count = r.ReadInt32();
            if (count is < 0 or > MAX_GLYPHS)
            {
                return false;
            }
            for (var i = 0; i < count; i++)
            {
                var g = new Glyph
                {
                    Codepoint = r.ReadInt32(),
                    Advance = r.ReadSingle(),
                    OffsetX = r.ReadSingle(),
                    OffsetY = r.ReadSingle(),
                    Width = r.ReadInt32(),
                    Height = r.ReadInt32(),
                };
                if (g.Width is < 0 or > MAX_SIDE || g.Height is < 0 or > MAX_SIDE || g.Codepoint is < 0 or > 0x10FFFF)
                {
                    return false;
                }
                var bitmap = new byte[g.Width * g.Height];
                r.BaseStream.ReadExactly(bitmap);
                glyphs.Add((g, bitmap));
            }
            return r.BaseStream.Position == r.BaseStream.Length;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Replaces the file with these glyphs; throws on I/O failure (the old file then stays).</summary>
    public static void Save(string path, byte[] key, IReadOnlyList<(Glyph Glyph, byte[] Bitmap)> glyphs)
    {
        AtomicFile.Write(path, stream =>
        {
            using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
            w.Write(MAGIC);
            w.Write(VERSION);
            w.Write(key);
            w.Write(glyphs.Count);
            foreach (var (g, bitmap) in glyphs)
            {
                w.Write(g.Codepoint);
                w.Write(g.Advance);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.Width);
                w.Write(g.Height);
                w.Write(bitmap);
            }
        });
    }
}
