namespace Trivo.Engine.UI;

using System.Numerics;

/// <summary>
/// A TrueType font file: its bytes (for the backend's glyph atlas) and metrics for measuring text headlessly.
/// Sizes are em sizes (the height of one em, in whatever unit the caller uses); every horizontal measure is the
/// font's own advance widths scaled by size ÷ units per em, with no kerning, so a backend that places each glyph
/// at those advances draws exactly what was measured. Lines are <see cref="LineHeight"/> apart and a line's
/// baseline sits <see cref="Ascent"/> below its top.
/// </summary>
public sealed partial class FontData
{
    private int _unitsPerEm = 1000;
    private int _ascender = 800, _descender = -200, _lineGap;
    private ushort[] _advances = [500];
    private Dictionary<int, int> _glyphOf = new();
    private readonly float[] _asciiAdvance = new float[128];
    private int[]? _codepoints;

    // A font is only ever built from its file, so its glyphs are placed by the file's own metrics.
    private FontData() { }

    public string Name { get; init; } = "";
    public byte[] FileBytes { get; init; } = [];
    public object? GpuHandle { get; set; }

    public int UnitsPerEm => _unitsPerEm;
    /// <summary>hhea ascender, descender (negative) and line gap in font units.</summary>
    public int Ascender => _ascender;
    public int Descender => _descender;
    public int LineGap => _lineGap;

    /// <summary>Loads a .ttf file. Throws when the file is missing or is not a TrueType font.</summary>
    public static FontData Load(string path) =>
        FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static FontData FromBytes(byte[] bytes, string name)
    {
        var m = TrueTypeReader.Read(bytes);
        var font = new FontData { Name = name, FileBytes = bytes };
        font._unitsPerEm = m.UnitsPerEm;
        font._ascender = m.Ascender;
        font._descender = m.Descender;
        font._lineGap = m.LineGap;
        font._advances = m.Advances;
        font._glyphOf = m.GlyphOf;
        for (int c = 0; c < 128; c++) font._asciiAdvance[c] = font.AdvanceUnits(c);
        return font;
    }

    /// <summary>Every code point the font maps to a glyph, ascending (what a backend should put in its atlas).</summary>
    public IReadOnlyList<int> Codepoints
    {
        get
        {
            if (_codepoints == null)
            {
                _codepoints = _glyphOf.Keys.ToArray();
                Array.Sort(_codepoints);
            }
            return _codepoints;
        }
    }

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    public float Ascent(float size) => _ascender * size / _unitsPerEm;
    /// <summary>Distance below the baseline, positive.</summary>
    public float Descent(float size) => -_descender * size / _unitsPerEm;
    public float LineHeight(float size) => (_ascender - _descender + _lineGap) * size / _unitsPerEm;

    /// <summary>
    /// The pixel height a rasteriser that sizes fonts by ascent-to-descent height (stb_truetype's
    /// ScaleForPixelHeight, as raylib does) needs to draw this em size.
    /// </summary>
    public float PixelHeightForSize(float size) => (_ascender - _descender) * size / _unitsPerEm;

    /// <summary>Advance width of one code point at an em size; unmapped code points take the missing glyph's advance.</summary>
    public float Advance(int codepoint, float size) =>
        ((uint)codepoint < 128 ? _asciiAdvance[codepoint] : AdvanceUnits(codepoint)) * size / _unitsPerEm;

    private float AdvanceUnits(int codepoint) =>
        _advances[_glyphOf.TryGetValue(codepoint, out var g) ? g : 0];

    /// <summary>Width of a single line of text (no line breaks honoured), with extra spacing after every character but the last.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        float units = 0f;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            units += (uint)cp < 128 ? _asciiAdvance[cp] : AdvanceUnits(cp);
            count++;
        }
        return units * size / _unitsPerEm + (count > 1 ? (count - 1) * spacing : 0f);
    }

    /// <summary>Size of text with explicit line breaks: the widest line by the number of lines × line height.</summary>
    public Vector2 MeasureText(string text, float size, float spacing = 0f)
    {
        float width = 0f;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            width = MathF.Max(width, MeasureWidth(text.AsSpan(start, i - start), size, spacing));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(width, lines * LineHeight(size));
    }

    /// <summary>Decodes the code point at <paramref name="i"/>, stepping over the low half of a surrogate pair.</summary>
    internal static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }
}
