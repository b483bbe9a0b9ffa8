using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

/// <summary>
/// A glyph atlas for a <see cref="FontData"/> with the file's own metrics. Raylib sizes glyphs so that
/// ascent minus descent equals the requested size; the interface sizes text by the em, so glyphs are
/// drawn at <see cref="RaylibSizeFor"/> and advanced by the file's hmtx widths.
/// </summary>
internal sealed class GpuFont
{
    public const int AtlasSize = 96;
    private static readonly List<GpuFont> _live = new();
    private readonly float[] _latinAdvance = new float[256];

    private GpuFont(Font font, TrueTypeMetrics? metrics)
    {
        Font = font;
        Metrics = metrics;
        if (metrics == null) return;
        for (int c = 0; c < 256; c++) _latinAdvance[c] = metrics.Advance(c) / (float)metrics.UnitsPerEm;
    }

    public Font Font { get; }
    public TrueTypeMetrics? Metrics { get; }

    public static GpuFont? Get(FontData data)
    {
        if (data.GpuHandle is GpuFont f) return f;
        if (data.FileBytes.Length == 0) return null;
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = RL.LoadFontFromMemory(".ttf", data.FileBytes, AtlasSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font) || font.GlyphCount == 0) return null;
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var created = new GpuFont(font, TrueTypeMetrics.TryRead(data.FileBytes));
        data.GpuHandle = created;
        _live.Add(created);
        return created;
    }

    public static void UnloadAll()
    {
        foreach (var f in _live) RL.UnloadFont(f.Font);
        _live.Clear();
    }

    /// <summary>The size to hand raylib so glyphs come out <paramref name="emPixels"/> per em.</summary>
    public float RaylibSizeFor(float emPixels) =>
        Metrics is { } m ? emPixels * (m.Ascent - m.Descent) / m.UnitsPerEm : emPixels;

    /// <summary>Distance from the line box top to the baseline.</summary>
    public float AscentFor(float emPixels) =>
        Metrics is { } m ? emPixels * m.Ascent / m.UnitsPerEm : emPixels * 0.8f;

    public float LineHeightFor(float emPixels) =>
        Metrics is { } m ? emPixels * (m.Ascent - m.Descent + m.LineGap) / m.UnitsPerEm : emPixels * 1.2f;

    /// <summary>Advance of one character in pixels at <paramref name="emPixels"/> per em.</summary>
    public unsafe float Advance(int codepoint, float emPixels)
    {
        if (Metrics != null)
            return (codepoint < 256 ? _latinAdvance[codepoint] : Metrics.Advance(codepoint) / (float)Metrics.UnitsPerEm) * emPixels;
        int g = RL.GetGlyphIndex(Font, codepoint);
        return Font.Glyphs[g].AdvanceX * RaylibSizeFor(emPixels) / Font.BaseSize;
    }
}
