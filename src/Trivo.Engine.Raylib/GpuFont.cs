using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.UI;

/// <summary>
/// A glyph atlas for a <see cref="FontData"/>, placed with the font's own metrics (the ones the interface
/// measures with). Raylib sizes glyphs so that ascent minus descent equals the requested size; the
/// interface sizes text by the em, so glyphs are drawn at <see cref="RaylibSizeFor"/> and advanced by the
/// file's hmtx widths.
/// </summary>
internal sealed class GpuFont
{
    public const int AtlasSize = 96;
    private static readonly List<GpuFont> _live = new();
    private readonly FontData _data;

    private GpuFont(Font font, FontData data)
    {
        Font = font;
        _data = data;
    }

    public Font Font { get; }
    /// <summary>Texture coordinates of a solid white texel in the atlas, for drawing shapes without switching textures.</summary>
    public System.Numerics.Vector2? WhiteTexel { get; private init; }

    // Raylib leaves a small white block in the atlas's bottom-right corner for exactly this.
    private static System.Numerics.Vector2? FindWhiteTexel(Texture2D atlas)
    {
        var image = RL.LoadImageFromTexture(atlas);
        try
        {
            int x = image.Width - 2, y = image.Height - 2;
            var c = RL.GetImageColor(image, x, y);
            if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return null;
            return new System.Numerics.Vector2((x + 0.5f) / image.Width, (y + 0.5f) / image.Height);
        }
        finally { RL.UnloadImage(image); }
    }

    public static GpuFont? Get(FontData data)
    {
        if (data.GpuHandle is GpuFont f) return f;
        if (data.FileBytes.Length == 0) return null;
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = RL.LoadFontFromMemory(".ttf", data.FileBytes, AtlasSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font) || font.GlyphCount == 0) return null;
        var white = FindWhiteTexel(font.Texture);
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var created = new GpuFont(font, data) { WhiteTexel = white };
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
    public float RaylibSizeFor(float emPixels) => _data.PixelHeightForSize(emPixels);

    /// <summary>
    /// How far to move raylib's glyphs down so the baseline is exact: raylib rounds the ascent down to
    /// whole atlas pixels, which leaves glyphs up to a pixel high at large sizes.
    /// </summary>
    public float BaselineCorrection(float emPixels)
    {
        double atlasAscent = (double)_data.Ascender * Font.BaseSize / (_data.Ascender - _data.Descender);
        return (float)(atlasAscent - Math.Floor(atlasAscent)) * RaylibSizeFor(emPixels) / Font.BaseSize;
    }

    /// <summary>Distance from the line box top to the baseline.</summary>
    public float AscentFor(float emPixels) => _data.Ascent(emPixels);

    public float LineHeightFor(float emPixels) => _data.LineHeight(emPixels);

    /// <summary>Advance of one character in pixels at <paramref name="emPixels"/> per em.</summary>
    public float Advance(int codepoint, float emPixels) => _data.Advance(codepoint, emPixels);
}
