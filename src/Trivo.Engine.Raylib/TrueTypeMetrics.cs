using System.Buffers.Binary;

namespace Trivo.Engine.Raylib;

/// <summary>
/// The few numbers of a TrueType file that text placement needs: units per em, the hhea ascent,
/// descent and line gap, and each character's advance from hmtx. The interface measures text with the
/// same advances, so glyphs drawn with these land exactly where the layout put them.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly ushort[] _advances;
    private readonly int _numHMetrics;
    private readonly Dictionary<int, ushort> _glyphOf;

    private TrueTypeMetrics(int unitsPerEm, int ascent, int descent, int lineGap, ushort[] advances, int numHMetrics, Dictionary<int, ushort> glyphOf)
    {
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _advances = advances;
        _numHMetrics = numHMetrics;
        _glyphOf = glyphOf;
    }

    public int UnitsPerEm { get; }
    /// <summary>hhea ascender (positive, font units).</summary>
    public int Ascent { get; }
    /// <summary>hhea descender (negative, font units).</summary>
    public int Descent { get; }
    public int LineGap { get; }

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width in font units; characters the font lacks advance like its missing-glyph box.</summary>
    public int Advance(int codepoint)
    {
        int glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
        if (_numHMetrics == 0) return 0;
        return _advances[Math.Min(glyph, _numHMetrics - 1)];
    }

    /// <summary>Reads the tables; null when the bytes are not a usable TrueType/OpenType file.</summary>
    public static TrueTypeMetrics? TryRead(ReadOnlySpan<byte> file)
    {
        try { return Read(file); }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    private static TrueTypeMetrics? Read(ReadOnlySpan<byte> f)
    {
        int numTables = U16(f, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec, 4));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec + 8, 4));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // 'head'
                case 0x68686561: hhea = offset; break; // 'hhea'
                case 0x686D7478: hmtx = offset; break; // 'hmtx'
                case 0x636D6170: cmap = offset; break; // 'cmap'
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;

        int upem = U16(f, head + 18);
        if (upem == 0) return null;
        int ascent = S16(f, hhea + 4), descent = S16(f, hhea + 6), lineGap = S16(f, hhea + 8);
        int numHMetrics = U16(f, hhea + 34);
        var advances = new ushort[numHMetrics];
        for (int i = 0; i < numHMetrics; i++) advances[i] = (ushort)U16(f, hmtx + 4 * i);

        var glyphOf = ReadCmap(f, cmap);
        if (glyphOf == null) return null;
        return new TrueTypeMetrics(upem, ascent, descent, lineGap, advances, numHMetrics, glyphOf);
    }

    // Prefers the full-Unicode (format 12) subtable, else the BMP (format 4) one.
    private static Dictionary<int, ushort>? ReadCmap(ReadOnlySpan<byte> f, int cmap)
    {
        int count = U16(f, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec + 4, 4));
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(f, sub);
            if (format == 12) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        var map = new Dictionary<int, ushort>();
        if (best12 >= 0)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(f.Slice(best12 + 12, 4));
            for (int g = 0; g < groups; g++)
            {
                int at = best12 + 16 + 12 * g;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at + 4, 4));
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at + 8, 4));
                // Only the planes a game's text uses; a hostile file cannot make us allocate millions.
                for (uint c = start; c <= end && c <= 0x2FFFF; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
            return map;
        }
        if (best4 < 0) return null;
        int segX2 = U16(f, best4 + 6);
        int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = S16(f, deltas + 2 * s);
            int roAt = rangeOffsets + 2 * s;
            int ro = U16(f, roAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(f, roAt + ro + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.Slice(at, 2));
}
