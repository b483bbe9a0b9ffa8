using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// A font's glyphs rasterized into an atlas with its mipmaps, all in CPU memory: what raylib's font
/// loading does before it touches the GL, so it can run on any thread. <see cref="Upload"/> (main
/// thread) turns it into a raylib <see cref="Font"/> that owns the glyph data from then on.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // Raylib's own padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;
    private const int FirstCodepoint = 32;
    private const int CodepointCount = 224;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _baseSize;
    private readonly int _width, _height;
    private byte* _mipChain;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int baseSize, int width, int height, byte* mipChain, Vector2? whiteTexel,
        GlyphCoverage coverage)
    {
        Coverage = coverage;
        _glyphs = glyphs;
        _recs = recs;
        _baseSize = baseSize;
        _width = width;
        _height = height;
        _mipChain = mipChain;
        WhiteTexel = whiteTexel;
    }

    /// <summary>Texture coordinates of the solid white block raylib leaves in the atlas's bottom-right corner, if there.</summary>
    public Vector2? WhiteTexel { get; }

    /// <summary>Quarter discs for rounded corners in the atlas's free rows, if they fit.</summary>
    public CornerDiscs? Corners { get; private init; }

    /// <summary>The glyphs' coverage, for outlines; whoever uploads the atlas takes it over and frees it.</summary>
    public GlyphCoverage Coverage { get; }

    /// <summary>The atlas of the printable Latin-1 range at <paramref name="pixelSize"/>, or null when the file has no usable glyphs.</summary>
    public static FontAtlas? Rasterize(byte[] fileBytes, int pixelSize)
    {
        var codepoints = new int[CodepointCount];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = FirstCodepoint + i;
        GlyphInfo* glyphs;
        fixed (byte* file = fileBytes)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(file, fileBytes.Length, pixelSize, cps, CodepointCount, FontType.Default);
        if (glyphs == null) return null;

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, CodepointCount, pixelSize, GlyphPadding, 0);
        try
        {
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                FreeGlyphs(glyphs, recs);
                return null;
            }
            // Drawing reads only the atlas and each glyph's offsets and advance, so the glyphs' own
            // bitmaps go once the atlas holds them (raylib would keep a cut of the atlas for each).
            for (int i = 0; i < CodepointCount; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var level0 = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            int usedHeight = 0;
            for (int i = 0; i < CodepointCount; i++) usedHeight = Math.Max(usedHeight, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
            var corners = CornerDiscs.Paint(level0, atlas.Width, atlas.Height, usedHeight);
            var coverage = new GlyphCoverage(level0, 2, atlas.Width, atlas.Height, new ReadOnlySpan<Rectangle>(recs, CodepointCount), GlyphPadding);
            return new FontAtlas(glyphs, recs, pixelSize, atlas.Width, atlas.Height,
                MipChain.BuildNative(level0, atlas.Width, atlas.Height, 2), FindWhiteTexel(level0, atlas.Width, atlas.Height), coverage)
            {
                Corners = corners,
            };
        }
        finally { RL.UnloadImage(atlas); }
    }

    private static Vector2? FindWhiteTexel(ReadOnlySpan<byte> grayAlpha, int width, int height)
    {
        int x = width - 2, y = height - 2;
        int at = (y * width + x) * 2;
        if (grayAlpha[at] != 255 || grayAlpha[at + 1] != 255) return null;
        return new Vector2((x + 0.5f) / width, (y + 0.5f) / height);
    }

    /// <summary>Uploads the atlas with its mipmaps (main thread); the returned font owns the glyphs, freed by <c>UnloadFont</c>.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("The atlas was already uploaded.");
        int levels = MipChain.LevelCount(_width, _height);
        uint id = Rlgl.LoadTexture(_mipChain, _width, _height, PixelFormat.UncompressedGrayAlpha, levels);
        NativeMemory.Free(_mipChain);
        _mipChain = null;
        var font = new Font
        {
            BaseSize = _baseSize, GlyphCount = CodepointCount, GlyphPadding = GlyphPadding, Glyphs = _glyphs, Recs = _recs,
            Texture = new Texture2D { Id = id, Width = _width, Height = _height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha },
        };
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Bytes of bitmap the glyphs still hold beside the atlas (before <see cref="Upload"/>).</summary>
    internal long GlyphBitmapBytes()
    {
        if (_glyphs == null) return 0;
        long bytes = 0;
        for (int i = 0; i < CodepointCount; i++)
            if (_glyphs[i].Image.Data != null) bytes += (long)_glyphs[i].Image.Width * _glyphs[i].Image.Height * 2;
        return bytes;
    }

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Free()
    {
        if (_glyphs == null) return;
        FreeGlyphs(_glyphs, _recs);
        Coverage.Free();
        NativeMemory.Free(_mipChain);
        _mipChain = null;
        _glyphs = null;
        _recs = null;
    }

    private static void FreeGlyphs(GlyphInfo* glyphs, Rectangle* recs)
    {
        RL.UnloadFontData(glyphs, CodepointCount);
        if (recs != null) RL.MemFree(recs);
    }
}
