using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// A font's glyph coverage kept in CPU memory after its atlas is uploaded: the alpha of every atlas texel at
/// every mipmap level (the levels the GL samples), and where each glyph sits, for making
/// <see cref="OutlineAtlas"/>es from. Owns native memory; <see cref="Free"/> it.
/// </summary>
internal sealed unsafe class GlyphCoverage
{
    private byte* _chain;
    private readonly int[] _levelStart;

    /// <summary>
    /// Copies the coverage, the last of each texel's <paramref name="channels"/> bytes (rows of
    /// <paramref name="width"/> texels), makes its mipmaps, and keeps the glyphs' rectangles in it.
    /// </summary>
    public GlyphCoverage(ReadOnlySpan<byte> texels, int channels, int width, int height, ReadOnlySpan<Rectangle> glyphs, int padding)
    {
        if (channels < 1 || width <= 0 || height <= 0 || texels.Length != width * height * channels)
            throw new ArgumentException("coverage size does not match");
        byte* alpha = (byte*)NativeMemory.Alloc((nuint)(width * height));
        try
        {
            for (int i = 0, at = channels - 1; i < width * height; i++, at += channels) alpha[i] = texels[at];
            _chain = MipChain.BuildNative(new ReadOnlySpan<byte>(alpha, width * height), width, height, 1);
        }
        finally { NativeMemory.Free(alpha); }
        _levelStart = new int[MipChain.LevelCount(width, height)];
        for (int level = 1, start = 0, w = width, h = height; level < _levelStart.Length; level++)
        {
            start += w * h;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            _levelStart[level] = start;
        }
        Width = width;
        Height = height;
        Glyphs = glyphs.ToArray();
        Padding = padding;
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels => _levelStart.Length;
    /// <summary>Each glyph's rectangle in the atlas (level 0 texels), without its padding.</summary>
    public Rectangle[] Glyphs { get; }
    /// <summary>Texels around each glyph's rectangle that belong to it (its antialiased edge).</summary>
    public int Padding { get; }

    public int LevelWidth(int level) => Math.Max(1, Width >> level);
    public int LevelHeight(int level) => Math.Max(1, Height >> level);

    /// <summary>Coverage of texel (<paramref name="x"/>, <paramref name="y"/>) of mipmap <paramref name="level"/>, 0 to 255.</summary>
    public byte At(int level, int x, int y) => _chain[_levelStart[level] + y * LevelWidth(level) + x];

    public void Free()
    {
        NativeMemory.Free(_chain);
        _chain = null;
    }
}

/// <summary>
/// A font's glyphs grown by an outline, packed into an atlas of their own: each texel holds what a ring
/// of copies of the glyph, moved out by the outline's radius in evenly spread directions, covers together
/// (copies blended over one another, as drawing them one by one would). An outlined label then draws its
/// outline once instead of once per copy. Made on the CPU, on any thread; <see cref="Upload"/> on the main one.
/// </summary>
internal sealed unsafe class OutlineAtlas
{
    public const int MinAtlasWidth = 512, AtlasWidth = 1024, MaxAtlasWidth = 2048;
    /// <summary>
    /// Heights are whole multiples of this: the first seven levels then halve exactly, down to glyphs drawn
    /// at a sixty-fourth of the atlas's size, past which a label is a speck.
    /// </summary>
    public const int HeightStep = 128;

    private byte* _chain;

    private OutlineAtlas(byte* chain, int width, int height, int margin, Rectangle[] cells, int firstLevel)
    {
        _chain = chain;
        Width = width;
        Height = height;
        Margin = margin;
        Cells = cells;
        FirstLevel = firstLevel;
    }

    /// <summary>The atlas's size at the glyph atlas's own resolution (level 0), which its cells are given in.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// The glyph atlas's mipmap level this atlas starts at: 1 holds half the texels each way. Labels drawn
    /// at half the glyph atlas's size or less never sample the finer levels, so those are not made.
    /// </summary>
    public int FirstLevel { get; }
    /// <summary>Level-0 texels per texel of the atlas's first level.</summary>
    public int Scale => 1 << FirstLevel;
    public int StoredWidth => Math.Max(1, Width >> FirstLevel);
    public int StoredHeight => Math.Max(1, Height >> FirstLevel);
    /// <summary>What the atlas holds with its mipmaps, as uploaded.</summary>
    public long Bytes => MipChain.ChainBytes(StoredWidth, StoredHeight, 2);
    /// <summary>How far each cell reaches beyond its glyph's rectangle on every side, in texels.</summary>
    public int Margin { get; }
    /// <summary>Each glyph's cell: its rectangle in the glyph atlas grown by <see cref="Margin"/>.</summary>
    public Rectangle[] Cells { get; }

    /// <summary>One stored mipmap level (0: <see cref="FirstLevel"/>) as gray-alpha texels (gray always white), until <see cref="Upload"/> or <see cref="Free"/>.</summary>
    public ReadOnlySpan<byte> Level(int level, out int width, out int height)
    {
        if (_chain == null) throw new InvalidOperationException("The atlas was already uploaded.");
        int start = 0;
        (width, height) = (StoredWidth, StoredHeight);
        for (int l = 0; l < level; l++)
        {
            start += width * height * 2;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return new ReadOnlySpan<byte>(_chain + start, width * height * 2);
    }

    /// <summary>Unit vectors at even angles, starting along +X: the directions of the outline's copies.</summary>
    public static Vector2[] Ring(int directions)
    {
        var v = new Vector2[directions];
        for (int i = 0; i < directions; i++)
            v[i] = new Vector2(MathF.Cos(2 * MathF.PI * i / directions), MathF.Sin(2 * MathF.PI * i / directions));
        return v;
    }

    /// <summary>
    /// The outline of every glyph of <paramref name="source"/> at <paramref name="radius"/> texels of its atlas.
    /// Every mipmap level is made from the same level of the glyphs, with the ring scaled to it: the GL
    /// samples a level of the glyphs for each copy and blends the copies after, so the union taken per
    /// level keeps the crisp edge the copies give, which a union made once and then shrunk would blur.
    /// </summary>
    /// <param name="radius">In texels of the glyph atlas's level 0.</param>
    /// <param name="firstLevel">The finest level made (see <see cref="FirstLevel"/>).</param>
    public static OutlineAtlas Build(GlyphCoverage source, float radius, int directions, int firstLevel = 0)
    {
        if (!(radius > 0f) || directions < 1) throw new ArgumentOutOfRangeException(nameof(radius), "an outline has a width and at least one direction");
        if (firstLevel < 0 || firstLevel >= source.Levels) throw new ArgumentOutOfRangeException(nameof(firstLevel));
        var ring = Ring(directions);
        int pad = source.Padding;
        // The copies reach radius + 1 texel (filtering) past the glyph's padding; the rest keeps mipmaps of
        // neighbouring cells apart as far as the glyph atlas keeps its glyphs.
        int margin = (int)MathF.Ceiling(radius) + 2 * pad + 1;

        var glyphs = source.Glyphs;
        var (cells, width, height) = Pack(glyphs, margin);

        int bytes = MipChain.ChainBytes(Math.Max(1, width >> firstLevel), Math.Max(1, height >> firstLevel), 2);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        var texels = new Span<byte>(chain, bytes);
        for (int i = 0; i < bytes; i += 2) { texels[i] = 255; texels[i + 1] = 0; }
        int levels = MipChain.LevelCount(width, height);
        Span<Vector2> shifts = stackalloc Vector2[directions];
        for (int level = firstLevel, start = 0, w = Math.Max(1, width >> firstLevel), h = Math.Max(1, height >> firstLevel); level < levels; level++)
        {
            // Past the glyph atlas's last level the glyphs are gone: the outline's texels stay clear.
            if (level < source.Levels)
            {
                float step = 1 << level;
                for (int k = 0; k < directions; k++) shifts[k] = ring[k] * (radius / step);
                for (int i = 0; i < glyphs.Length; i++)
                    Grow(source, level, glyphs[i], cells[i], margin, shifts, texels.Slice(start, w * h * 2), w, h);
            }
            start += w * h * 2;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        return new OutlineAtlas(chain, width, height, margin, cells, firstLevel);
    }

    /// <summary>
    /// Places every glyph's cell in rows, tallest first, at the power-of-two width (512 to 2048 texels) that
    /// gives the smallest atlas once its height is rounded up to a whole <see cref="HeightStep"/>, so each
    /// mipmap level a label can be drawn from halves the one above exactly, as the glyph atlas's do. Rows of
    /// glyphs in their own order leave tall gaps under short glyphs, and a height rounded up to a power of
    /// two is most of the time a third empty.
    /// </summary>
    internal static (Rectangle[] Cells, int Width, int Height) Pack(ReadOnlySpan<Rectangle> glyphs, int margin)
    {
        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new float[glyphs.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = -glyphs[i].Height;
        Array.Sort(heights, order);
        Rectangle[]? best = null;
        int bestWidth = 0, bestHeight = 0;
        foreach (int width in (ReadOnlySpan<int>)[MinAtlasWidth, AtlasWidth, MaxAtlasWidth])
        {
            var cells = new Rectangle[glyphs.Length];
            int x = 0, y = 0, rowHeight = 0;
            bool fits = true;
            foreach (int i in order)
            {
                int w = (int)glyphs[i].Width + 2 * margin, h = (int)glyphs[i].Height + 2 * margin;
                if (w > width) { fits = false; break; }
                if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
                cells[i] = new Rectangle(x, y, w, h);
                x += w;
                rowHeight = Math.Max(rowHeight, h);
            }
            if (!fits) continue;
            int height = (Math.Max(1, y + rowHeight) + HeightStep - 1) / HeightStep * HeightStep;
            // Of two equal areas the squarer one, whose mipmaps keep more levels.
            if (best == null || (long)width * height < (long)bestWidth * bestHeight
                || ((long)width * height == (long)bestWidth * bestHeight && Math.Abs(width - height) < Math.Abs(bestWidth - bestHeight)))
                (best, bestWidth, bestHeight) = (cells, width, height);
        }
        if (best == null) throw new ArgumentException("a glyph is wider than the widest outline atlas");
        return (best, bestWidth, bestHeight);
    }

    /// <summary>Fills the texels of one level whose centres fall in the glyph's cell.</summary>
    private static void Grow(GlyphCoverage source, int level, Rectangle glyph, Rectangle cell, int margin, ReadOnlySpan<Vector2> shifts,
        Span<byte> texels, int width, int height)
    {
        float step = 1 << level;
        int pad = source.Padding;
        // Only the glyph's own texels count, in this level's texels: the atlas holds its neighbours just past its padding.
        var own = new Bounds(
            (int)MathF.Floor((glyph.X - pad) / step), (int)MathF.Floor((glyph.Y - pad) / step),
            Math.Min(source.LevelWidth(level), (int)MathF.Ceiling((glyph.X + glyph.Width + pad) / step)),
            Math.Min(source.LevelHeight(level), (int)MathF.Ceiling((glyph.Y + glyph.Height + pad) / step)));
        int tx0 = (int)MathF.Ceiling(cell.X / step - 0.5f), tx1 = Math.Min(width, (int)MathF.Ceiling((cell.X + cell.Width) / step - 0.5f));
        int ty0 = (int)MathF.Ceiling(cell.Y / step - 0.5f), ty1 = Math.Min(height, (int)MathF.Ceiling((cell.Y + cell.Height) / step - 0.5f));
        // Level 0 of the cell starts at glyph.X - margin of the glyph atlas.
        float dx = glyph.X - margin - cell.X, dy = glyph.Y - margin - cell.Y;
        for (int ty = ty0; ty < ty1; ty++)
        {
            // The texel's centre in this level's texels of the glyph atlas.
            float gy = ((ty + 0.5f) * step + dy) / step;
            for (int tx = tx0; tx < tx1; tx++)
            {
                float gx = ((tx + 0.5f) * step + dx) / step;
                float uncovered = 1f;
                // Inside the glyph the first copies already cover the texel: the rest cannot uncover it.
                for (int k = 0; k < shifts.Length && uncovered > 0f; k++)
                    uncovered *= 1f - Sample(source, level, own, gx - shifts[k].X, gy - shifts[k].Y);
                texels[(ty * width + tx) * 2 + 1] = (byte)(255f * (1f - uncovered) + 0.5f);
            }
        }
    }

    /// <summary>A glyph's texels at one level: [X0, X1) × [Y0, Y1).</summary>
    private readonly record struct Bounds(int X0, int Y0, int X1, int Y1);

    /// <summary>
    /// Coverage at a point of one level (texel centres at halves), zero outside the glyph's own texels.
    /// Interpolated by Catmull-Rom, which moves an edge by a fraction of a texel without softening it:
    /// the GL filters the outline's texels once more when it draws them, as it filtered each copy once.
    /// </summary>
    private static float Sample(GlyphCoverage source, int level, Bounds own, float px, float py)
    {
        float tx = px - 0.5f, ty = py - 0.5f;
        int ix = (int)MathF.Floor(tx), iy = (int)MathF.Floor(ty);
        if (ix + 2 < own.X0 || iy + 2 < own.Y0 || ix - 1 >= own.X1 || iy - 1 >= own.Y1) return 0f;
        Span<float> wx = stackalloc float[4], wy = stackalloc float[4];
        Weights(tx - ix, wx);
        Weights(ty - iy, wy);
        float sum = 0f;
        for (int j = 0; j < 4; j++)
        {
            int y = iy - 1 + j;
            if (y < own.Y0 || y >= own.Y1) continue;
            float row = 0f;
            for (int i = 0; i < 4; i++)
            {
                int x = ix - 1 + i;
                if (x >= own.X0 && x < own.X1) row += wx[i] * source.At(level, x, y);
            }
            sum += wy[j] * row;
        }
        return Math.Clamp(sum * (1f / 255f), 0f, 1f);
    }

    private static void Weights(float t, Span<float> w)
    {
        w[0] = ((-t + 2f) * t - 1f) * t * 0.5f;
        w[1] = ((3f * t - 5f) * t * t + 2f) * 0.5f;
        w[2] = ((-3f * t + 4f) * t + 1f) * t * 0.5f;
        w[3] = (t - 1f) * t * t * 0.5f;
    }

    /// <summary>Uploads the atlas with its mipmaps as a trilinear texture (main thread) and frees the CPU copy.</summary>
    public Texture2D Upload()
    {
        if (_chain == null) throw new InvalidOperationException("The atlas was already uploaded.");
        int levels = MipChain.LevelCount(StoredWidth, StoredHeight);
        uint id = Rlgl.LoadTexture(_chain, StoredWidth, StoredHeight, PixelFormat.UncompressedGrayAlpha, levels);
        Free();
        var texture = new Texture2D { Id = id, Width = StoredWidth, Height = StoredHeight, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Free()
    {
        NativeMemory.Free(_chain);
        _chain = null;
    }
}
