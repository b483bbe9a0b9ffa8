/*
 * Turns the bytes of a TrueType font into line metrics, one advance width per glyph and a map from
 * code point to glyph index. Read hands over to ReadTables, which finds the tables, fills the
 * metrics and then calls ReadCmap to pick one character map and read it. The advances must be
 * filled before the character map, because both format readers check glyph indices against that
 * array's length. Numbers go through the big-endian helpers at the bottom, whose slicing is also
 * the bounds check.
 */
namespace Trivo.Engine.UI;

using System.Buffers.Binary;

/// <summary>
/// Reads the few TrueType tables that text measuring needs: head, hhea, maxp, hmtx and cmap (formats 4 and 12).
/// Glyph outlines are left to the backend's rasteriser.
/// </summary>
internal static class TrueTypeReader
{
    internal sealed class Metrics
    {
        public int UnitsPerEm;
        public int Ascender, Descender, LineGap;
        public ushort[] Advances = [];
        /// <summary>
        /// Code point to glyph index. Both readers store only indices from 1 to Advances.Length -
        /// 1, so a character without a glyph has no entry.
        /// </summary>
        public Dictionary<int, int> GlyphOf = new();
    }

    public static Metrics Read(ReadOnlySpan<byte> font)
    {
        // Slicing past the end of the data throws ArgumentOutOfRangeException; converting it here
        // lets callers see truncation as InvalidDataException, like the other format errors.
        try { return ReadTables(font); }
        catch (ArgumentOutOfRangeException e) { throw new InvalidDataException("truncated font file", e); }
    }

    private static Metrics ReadTables(ReadOnlySpan<byte> f)
    {
        int numTables = U16(f, 4);
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header; the offset at byte 8 of a
            // record counts from the start of the font.
            int rec = 12 + 16 * i;
            var tag = f.Slice(rec, 4);
            int offset = (int)U32(f, rec + 8);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
            else if (tag.SequenceEqual("maxp"u8)) maxp = offset;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
            else if (tag.SequenceEqual("cmap"u8)) cmap = offset;
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException("not a TrueType font: a required table is missing");

        var m = new Metrics
        {
            UnitsPerEm = U16(f, head + 18),
            Ascender = I16(f, hhea + 4),
            Descender = I16(f, hhea + 6),
            LineGap = I16(f, hhea + 8),
        };
        if (m.UnitsPerEm == 0) throw new InvalidDataException("font has no units per em");
        int numHMetrics = U16(f, hhea + 34);
        int numGlyphs = U16(f, maxp + 4);
        if (numHMetrics == 0) throw new InvalidDataException("font has no horizontal metrics");

        // Glyphs past the last full metric share its advance (monospaced tails).
        m.Advances = new ushort[Math.Max(numGlyphs, numHMetrics)];
        // With 3 full metrics and 5 glyphs, glyphs 3 and 4 take the advance of glyph 2, which the
        // ascending loop has already stored.
        for (int g = 0; g < m.Advances.Length; g++)
            m.Advances[g] = g < numHMetrics ? U16(f, hmtx + 4 * g) : m.Advances[numHMetrics - 1];

        ReadCmap(f, cmap, m);
        return m;
    }

    private static void ReadCmap(ReadOnlySpan<byte> f, int cmap, Metrics m)
    {
        int count = U16(f, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            // Subtable offsets count from the start of cmap, not of the font.
            int sub = cmap + (int)U32(f, rec + 4);
            int format = U16(f, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && best12 < 0) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        // Only one map is read. Format 12 wins because it can reach code points above 0xFFFF,
        // which format 4 cannot.
        if (best12 >= 0) ReadFormat12(f, best12, m);
        else if (best4 >= 0) ReadFormat4(f, best4, m);
        else throw new InvalidDataException("font has no Unicode character map");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int sub, Metrics m)
    {
        int segCount = U16(f, sub + 6) / 2;
        int ends = sub + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        int starts = ends + 2 * segCount + 2;
        int deltas = starts + 2 * segCount;
        int rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = I16(f, deltas + 2 * s);
            int rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(f, rangeOffsetAt);
            // 0xFFFF is left out because it marks the closing segment, not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph arithmetic is modulo 65536: character 0xF020 with delta 0x0FE3 gives
                // 0x10003, which wraps to glyph 3.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A nonzero range offset counts bytes from its own slot in the font, hence
                    // rangeOffsetAt in the sum. Delta applies only to nonzero results, as 0 means
                    // no glyph.
                    glyph = U16(f, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < m.Advances.Length) m.GlyphOf[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int sub, Metrics m)
    {
        long groups = U32(f, sub + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)(12 * g);
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // Cap each group so a corrupt range cannot make us enumerate billions of code points.
            if (end < start || end > 0x10FFFF || end - start > 0xFFFF) continue;
            // Glyphs advance in step with code points: a group starting at 0x4E00 with glyph 100
            // maps 0x4E01 to 101.
            for (long c = start; c <= end; c++, glyph++)
                if (glyph > 0 && glyph < m.Advances.Length) m.GlyphOf[(int)c] = (int)glyph;
        }
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static short I16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
