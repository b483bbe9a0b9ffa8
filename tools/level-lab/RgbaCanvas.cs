/*
 * Draws into an in-memory RGBA byte buffer and hands it to the PNG writer. Rectangles, lines and
 * text all reduce to FillRect, which writes through SetPixel, so clipping and blending are decided
 * there. Later drawing covers or blends over earlier drawing, so call order sets what ends up on
 * top.
 */
namespace Trivo.LevelLab;

using Trivo.Game.Level.Kinds.Preview;

/// <summary>A small RGBA picture with rectangles, lines and a tiny digit font, saved as PNG.</summary>
public sealed class RgbaCanvas
{
    // 3 × 5 glyphs for digits, '.', '-' and '%', one row per 3 bits.
    private static readonly Dictionary<char, int[]> Glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7], ['1'] = [2, 6, 2, 2, 7], ['2'] = [7, 1, 7, 4, 7], ['3'] = [7, 1, 7, 1, 7],
        ['4'] = [5, 5, 7, 1, 1], ['5'] = [7, 4, 7, 1, 7], ['6'] = [7, 4, 7, 5, 7], ['7'] = [7, 1, 1, 1, 1],
        ['8'] = [7, 5, 7, 5, 7], ['9'] = [7, 5, 7, 1, 7], ['.'] = [0, 0, 0, 0, 2], ['-'] = [0, 0, 7, 0, 0],
        ['%'] = [5, 1, 2, 4, 5],
    };

    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, rows from the top with no padding.
    /// </summary>
    private readonly byte[] _pixels;

    public RgbaCanvas(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        FillRect(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    public void SetPixel(int x, int y, uint rgba)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison per axis rejects both
        // sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        // Colours are packed 0xRRGGBBAA, so the low byte is alpha: 0xFF000080 is red at about half
        // strength.
        byte a = (byte)rgba;
        if (a == 255)
        {
            _pixels[i] = (byte)(rgba >> 24);
            _pixels[i + 1] = (byte)(rgba >> 16);
            _pixels[i + 2] = (byte)(rgba >> 8);
            _pixels[i + 3] = 255;
            return;
        }
        float t = a / 255f;
        _pixels[i] = (byte)(_pixels[i] * (1 - t) + (byte)(rgba >> 24) * t);
        _pixels[i + 1] = (byte)(_pixels[i + 1] * (1 - t) + (byte)(rgba >> 16) * t);
        _pixels[i + 2] = (byte)(_pixels[i + 2] * (1 - t) + (byte)(rgba >> 8) * t);
        // The result stays opaque whatever the source alpha.
        _pixels[i + 3] = 255;
    }

    public void FillRect(int x, int y, int w, int h, uint rgba)
    {
        // Clamping the bounds first keeps the loops short for shapes mostly outside the picture.
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++) SetPixel(xx, yy, rgba);
    }

    /// <summary>A line of the given thickness (a square brush walked along it).</summary>
    public void Line(float x0, float y0, float x1, float y1, uint rgba, int thickness = 2)
    {
        float len = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        // One step per pixel of the longer axis leaves no gaps; (0,0) to (10,4) takes 10 steps.
        // The minimum of 1 avoids dividing by zero for a single point.
        int steps = Math.Max(1, (int)MathF.Ceiling(len));
        int r = thickness / 2;
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t), y = (int)MathF.Round(y0 + (y1 - y0) * t);
            FillRect(x - r, y - r, thickness, thickness, rgba);
        }
    }

    /// <summary>Digits and a few signs, <paramref name="scale"/> pixels per glyph dot; other characters leave a gap.</summary>
    public void Text(int x, int y, string text, uint rgba, int scale = 2)
    {
        foreach (char c in text)
        {
            // Bit 2 is the left column, so a row of 6 (binary 110) lights the left and middle
            // dots.
            if (Glyphs.TryGetValue(c, out var rows))
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                        if ((rows[row] >> (2 - col) & 1) != 0) FillRect(x + col * scale, y + row * scale, scale, scale, rgba);
            // Three dots plus one blank column, also for unknown characters.
            x += 4 * scale;
        }
    }

    /// <summary>Writes the picture with the game's own PNG writer.</summary>
    public void SavePng(string path) => PngWriter.Write(path, Width, Height, _pixels);
}
