/*
 * Parses the bytes of a font file once, in the constructor, and afterwards answers only from the
 * stored results. The table directory gives the offsets of the three required tables; the metrics
 * are read from two of them, and ReadCmap sends each supported Unicode subtable to the reader for
 * its format. Both readers add to one shared set of code points, so overlapping subtables merge.
 */
using System.Buffers.Binary;

namespace Halvora.Engine.UI;

/// <summary>
/// The few facts the UI needs from a TrueType/OpenType file without rasterising it: which code points
/// it maps (cmap formats 4 and 12) and its vertical metrics (hhea, head).
/// </summary>
internal sealed class TrueTypeFile
{
    /// <summary>
    /// Holds code points that map to a glyph other than 0, the index fonts use for a missing
    /// character.
    /// </summary>
    private readonly HashSet<int> _codepoints = [];

    private TrueTypeFile(byte[] data)
    {
        Data = data;
        var d = data.AsSpan();
        // The file header takes 12 bytes; the table records start right after it.
        if (d.Length < 12)
        {
            throw new InvalidDataException("not a font file");
        }
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        int cmap = -1;
        int hhea = -1;
        int head = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Each record has 16 bytes, with the tag first and the table's offset from the start
            // of the file at byte 8. A record cut off by the end of the data makes Slice throw.
            var rec = d.Slice(12 + 16 * i, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "cmap":
                    cmap = offset;
                    break;
                case "hhea":
                    hhea = offset;
                    break;
                case "head":
                    head = offset;
                    break;
            }
        }
        if (cmap < 0 || hhea < 0 || head < 0)
        {
            throw new InvalidDataException("font file lacks a cmap, hhea or head table");
        }
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d[(head + 18)..]);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 4)..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 6)..]);
        LineGap = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 8)..]);
        ReadCmap(d, cmap);
    }

    /// <summary>
    /// The array passed in, not a copy; the metrics and code points do not follow later changes to
    /// it.
    /// </summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>
    /// In font units, like Descender: 1500 and -500 give an AscentRatio of 1500 / 2000 = 0.75.
    /// </summary>
    public int Ascender { get; }

    /// <summary>Negative below the baseline.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Share of the rasterised pixel height that lies above the baseline.</summary>
    public float AscentRatio => Ascender / (float)(Ascender - Descender);

    public int CodepointCount => _codepoints.Count;

    public bool HasGlyph(int codepoint) => _codepoints.Contains(codepoint);

    public static TrueTypeFile Load(string path) => new(File.ReadAllBytes(path));

    public static TrueTypeFile FromBytes(byte[] data) => new(data);

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 2)..]);
        for (int i = 0; i < count; i++)
        {
            var rec = d.Slice(cmap + 4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Unicode subtables only: platform 0, or Windows with BMP (1) or full (10) encoding.
            if (platform != 0 && !(platform == 3 && (encoding == 1 || encoding == 10)))
            {
                continue;
            }
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(d[sub..]);
            if (format == 4)
            {
                ReadFormat4(d, sub);
            }
            else if (format == 12)
            {
                ReadFormat12(d, sub);
            }
        }
    }

    /// <summary>
    /// Format 4 stores segments as four parallel arrays of 16-bit values: ends, starts, deltas and
    /// range offsets. The count is stored doubled, and the extra 2 bytes before the starts skip a
    /// padding field.
    /// </summary>
    private void ReadFormat4(ReadOnlySpan<byte> d, int sub)
    {
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(d[(sub + 6)..]) / 2;
        int ends = sub + 14;
        int starts = ends + 2 * segCount + 2;
        int deltas = starts + 2 * segCount;
        int rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(d[(rangeOffsets + 2 * s)..]);
            // The closing segment that format 4 requires starts at 0xFFFF and maps no character.
            if (start == 0xFFFF)
            {
                continue;
            }
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph indices wrap at 65536. With a delta of -29, code point 65 gives glyph
                    // 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the array. In segment 1 of
                    // 3, an offset of 4 leads to 2 + 4 = 6 bytes past the array's start, just
                    // behind its last entry; each further code point is 2 bytes on.
                    int at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    // An entry beyond the data counts as glyph 0, so its code point stays
                    // unmapped.
                    glyph = at + 1 < d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;
                    // Zero means missing here and must stay zero; adding the delta would make it
                    // look like a real glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    _codepoints.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// Format 12 lists groups of 12 bytes: first code point, last code point and the glyph of the
    /// first, with glyphs rising by one along the group.
    /// </summary>
    private void ReadFormat12(ReadOnlySpan<byte> d, int sub)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(sub + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            var rec = d.Slice(sub + 16 + 12 * g, 12);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // The cap at the last Unicode code point bounds the loop when a group's end is larger.
            for (int c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // A group starting at glyph 0 loses only its first code point; one of four code
                // points from glyph 500 adds all four.
                if (glyph + (c - start) != 0)
                {
                    _codepoints.Add(c);
                }
            }
        }
    }
}
