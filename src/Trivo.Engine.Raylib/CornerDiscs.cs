namespace Trivo.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// Quarter discs painted into the free rows of a font atlas, at radii a quarter octave apart from 2 to 256
/// texels, so that a rounded rectangle's corner is one textured quad of the same texture as the text: a
/// software rasteriser pays for every triangle of a tessellated arc, and a second texture would split the
/// interface into more draw calls. Each disc is the top-left corner of a shape, its centre at the square's
/// bottom-right. A corner takes the largest disc not bigger than itself, enlarged by at most a fifth, so
/// its edge is filtered over about one pixel, as crisp as multisampling leaves an arc.
/// </summary>
internal sealed class CornerDiscs
{
    // Texels around each square repeating its edge, so filtering at the quad's sides and at the first
    // mipmap levels reads the disc and never its neighbours.
    private const int Border = 8;
    private const int Subsamples = 8;

    private static readonly int[] Radii = MakeRadii();

    private readonly Rectangle[] _squares;
    private readonly int _atlasWidth, _atlasHeight;

    private CornerDiscs(Rectangle[] squares, int atlasWidth, int atlasHeight)
    {
        _squares = squares;
        _atlasWidth = atlasWidth;
        _atlasHeight = atlasHeight;
    }

    /// <summary>
    /// Paints the discs into the gray-alpha atlas below <paramref name="usedHeight"/> rows, or returns null
    /// when they do not fit there (the atlas's bottom-right texels stay free for its white block).
    /// </summary>
    public static CornerDiscs? Paint(Span<byte> grayAlpha, int width, int height, int usedHeight)
    {
        var squares = new Rectangle[Radii.Length];
        int x = Border, y = (usedHeight + 2 * Border + 7) & ~7, rowHeight = 0;
        for (int i = 0; i < Radii.Length; i++)
        {
            int r = Radii[i];
            if (x + r + Border > width) { x = Border; y += rowHeight + 2 * Border; rowHeight = 0; }
            if (x + r + Border > width - 4 || y + r + Border > height - 4) return null;
            squares[i] = new Rectangle(x, y, r, r);
            x += r + 2 * Border;
            rowHeight = Math.Max(rowHeight, r);
        }
        foreach (var s in squares) PaintDisc(grayAlpha, width, (int)s.X, (int)s.Y, (int)s.Width);
        return new CornerDiscs(squares, width, height);
    }

    private static int[] MakeRadii()
    {
        var radii = new List<int> { 2, 3 };
        for (int k = 0; k <= 24; k++) radii.Add((int)MathF.Round(4f * MathF.Pow(2f, k / 4f)));
        return radii.ToArray();
    }

    private static void PaintDisc(Span<byte> grayAlpha, int width, int x0, int y0, int radius)
    {
        for (int y = 0; y < radius; y++)
            for (int x = 0; x < radius; x++) Put(grayAlpha, width, x0 + x, y0 + y, Coverage(x, y, radius));
        // The border repeats the nearest texel of the square.
        for (int y = -Border; y < radius + Border; y++)
            for (int x = -Border; x < radius + Border; x++)
            {
                if (x >= 0 && x < radius && y >= 0 && y < radius) continue;
                int sx = Math.Clamp(x, 0, radius - 1), sy = Math.Clamp(y, 0, radius - 1);
                Put(grayAlpha, width, x0 + x, y0 + y, grayAlpha[((y0 + sy) * width + x0 + sx) * 2 + 1]);
            }
    }

    private static void Put(Span<byte> grayAlpha, int width, int x, int y, byte alpha)
    {
        int at = (y * width + x) * 2;
        grayAlpha[at] = 255;
        grayAlpha[at + 1] = alpha;
    }

    /// <summary>How much of texel (x, y) lies within <paramref name="radius"/> of the square's bottom-right corner, 0 to 255.</summary>
    internal static byte Coverage(int x, int y, int radius)
    {
        // Texels wholly inside or outside need no sampling: only the ones the arc crosses do.
        float r2 = (float)radius * radius;
        float nearX = radius - (x + 1), nearY = radius - (y + 1), farX = radius - x, farY = radius - y;
        if (farX * farX + farY * farY <= r2) return 255;
        if (nearX * nearX + nearY * nearY >= r2) return 0;
        int inside = 0;
        for (int j = 0; j < Subsamples; j++)
            for (int i = 0; i < Subsamples; i++)
            {
                float dx = radius - (x + (i + 0.5f) / Subsamples), dy = radius - (y + (j + 0.5f) / Subsamples);
                if (dx * dx + dy * dy <= (float)radius * radius) inside++;
            }
        return (byte)((inside * 255 + Subsamples * Subsamples / 2) / (Subsamples * Subsamples));
    }

    /// <summary>Texture coordinates of the disc for a corner of <paramref name="radius"/> pixels.</summary>
    public (float U0, float V0, float U1, float V1) For(float radius)
    {
        var s = _squares[0];
        foreach (var square in _squares)
        {
            if (square.Width > radius) break;
            s = square;
        }
        return (s.X / _atlasWidth, s.Y / _atlasHeight, (s.X + s.Width) / _atlasWidth, (s.Y + s.Height) / _atlasHeight);
    }
}
