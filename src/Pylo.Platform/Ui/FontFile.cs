/*
 * Parses a font's bytes just far enough for text layout: which glyph a code point maps to, how
 * wide that glyph is, and the font's vertical extents. Load is the way in; it first unpacks one
 * face if the bytes are a collection, then the private constructor locates the tables and rejects
 * fonts that lack what layout needs. After that nothing changes, and lookups read straight from
 * Data at the stored offsets. Callers turn a code point into a glyph with GlyphIndex, then pass
 * that glyph to Advance.
 */
using System.Buffers.Binary;

namespace Pylo.Platform.Ui;

/// <summary>
/// The tables of a TrueType/OpenType font that layout needs: vertical metrics (hhea), advance
/// widths (hmtx) and the character map (cmap formats 4 and 12). A face of a collection (.ttc)
/// is copied out into a standalone font, since the rasteriser reads only single fonts.
/// </summary>
internal sealed class FontFile
{
    /// <summary>
    /// For a collection this is the extracted single face, not the bytes given to Load.
    /// </summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>Ascent minus descent in ems: the rasteriser's size is that height, not the em.</summary>
    public float ExtentPerEm => (Ascender - Descender) / (float)UnitsPerEm;
    /// <summary>
    /// Byte offsets into Data, except _metricCount, which counts the full entries in hmtx.
    /// </summary>
    readonly int _hmtx, _metricCount, _cmap;
    readonly int _cmapFormat;

    FontFile(byte[] data)
    {
        // Must be set first, since Table and the integer readers all read Data.
        Data = data;
        int head = Table("head"), hhea = Table("hhea");
        _hmtx = Table("hmtx");
        if (head < 0 || hhea < 0 || _hmtx < 0) throw new InvalidDataException("Font lacks head, hhea or hmtx.");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4); Descender = S16(hhea + 6); LineGap = S16(hhea + 8);
        _metricCount = U16(hhea + 34);
        (_cmap, _cmapFormat) = PickCmap(Table("cmap"));
        if (_cmap < 0) throw new InvalidDataException("Font has no Unicode character map.");
        if (Ascender - Descender <= 0) throw new InvalidDataException("Font has no vertical extent.");
    }

    /// <summary>Reads a font file (face <paramref name="faceIndex"/> of a collection).</summary>
    public static FontFile Load(byte[] bytes, int faceIndex = 0)
    {
        if (bytes.Length < 12) throw new InvalidDataException("Font file is too short.");
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes) == 0x74746366) // "ttcf"
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
            // An index outside the collection falls back to its first face instead of failing.
            if (faceIndex < 0 || faceIndex >= count) faceIndex = 0;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + 4 * faceIndex));
            bytes = ExtractFace(bytes, offset);
        }
        return new FontFile(bytes);
    }

    /// <summary>Copies one face of a collection into a standalone font with its own table directory.</summary>
    static byte[] ExtractFace(byte[] src, int at)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(src.AsSpan(at + 4));
        int size = 12 + 16 * n;
        // Each table is padded to a multiple of 4 bytes, so a length of 10 takes 12; the copy loop
        // must round the same way.
        for (int i = 0; i < n; i++) size += (int)((BinaryPrimitives.ReadUInt32BigEndian(src.AsSpan(at + 12 + 16 * i + 12)) + 3) & ~3u);
        var dst = new byte[size];
        Array.Copy(src, at, dst, 0, 12 + 16 * n);
        int write = 12 + 16 * n;
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(src.AsSpan(at + rec + 8));
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(src.AsSpan(at + rec + 12));
            // Table offsets in a collection count from the start of the whole file, so off is used
            // without adding at.
            Array.Copy(src, off, dst, write, len);
            // Only the offset changes in the copied directory entry; tag, checksum and length stay
            // valid because the table's bytes are the same.
            BinaryPrimitives.WriteUInt32BigEndian(dst.AsSpan(rec + 8), (uint)write);
            write += (len + 3) & ~3;
        }
        return dst;
    }

    /// <summary>
    /// These readers are big-endian and give 0 when the value would run past the end of Data.
    /// </summary>
    int U16(int o) => o + 2 <= Data.Length ? BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(o)) : 0;
    int S16(int o) => o + 2 <= Data.Length ? BinaryPrimitives.ReadInt16BigEndian(Data.AsSpan(o)) : 0;
    uint U32(int o) => o + 4 <= Data.Length ? BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(o)) : 0;

    int Table(string tag)
    {
        uint want = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        int n = U16(4);
        for (int i = 0; i < n; i++)
            if (U32(12 + 16 * i) == want) return (int)U32(12 + 16 * i + 8);
        return -1;
    }

    (int, int) PickCmap(int cmap)
    {
        if (cmap < 0) return (-1, 0);
        int n = U16(cmap + 2), best = -1, bestFormat = 0, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            int sub = cmap + (int)U32(cmap + 8 + 8 * i);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Format 12 outranks format 4 because it also reaches code points above 0xFFFF; on a
            // tie the earlier subtable stays.
            int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        return (best, bestFormat);
    }

    /// <summary>The glyph for a code point, 0 when the font has none.</summary>
    public int GlyphIndex(int cp)
    {
        if (_cmapFormat == 12)
        {
            int groups = (int)U32(_cmap + 12);
            // Binary search, which relies on the groups being sorted by code point. A group
            // starting at 0x1F600 with first glyph 500 maps 0x1F602 to 502.
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2, g = _cmap + 16 + 12 * mid;
                uint start = U32(g), end = U32(g + 4);
                if (cp < start) hi = mid - 1;
                else if (cp > end) lo = mid + 1;
                else return (int)(U32(g + 8) + (cp - start));
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        int segs = U16(_cmap + 6) / 2;
        // Four parallel arrays with one 16-bit entry per segment; the extra 2 skips a padding word
        // after the end codes.
        int ends = _cmap + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            // Segments are sorted by end code, so the first one ending at or after cp is the only
            // candidate; if it starts later, cp lies in a gap.
            if (U16(ends + 2 * i) < cp) continue;
            int start = U16(starts + 2 * i);
            if (start > cp) return 0;
            int delta = S16(deltas + 2 * i), range = U16(ranges + 2 * i);
            // Glyph arithmetic wraps at 65536: code 61472 with delta 4067 gives 65539, hence glyph
            // 3.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // The range value is a byte distance from its own entry's position, so that position
            // is part of the address.
            int glyph = U16(ranges + 2 * i + range + 2 * (cp - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    public bool Covers(int cp) => GlyphIndex(cp) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        if (_metricCount == 0) return 0;
        // Glyphs past the last full entry share its advance: with 3 entries, glyph 10 reads entry
        // 2.
        int i = Math.Min(glyph, _metricCount - 1);
        return U16(_hmtx + 4 * i);
    }
}
