/*
 * Holds one row-major RGBA byte buffer that callers draw into and then read back through Pixels to
 * write the image. The constructor paints the background, after which Fill, Blit and Text each
 * draw over what is already there, so the call order decides what ends up on top. Text turns each
 * lit glyph pixel into a small Fill, and drawing that falls outside the page is dropped.
 */
namespace Trivo.KindSheet;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>An RGBA page to lay pictures out on, with fills, alpha blits and a tiny pixel font for labels.</summary>
internal sealed class SheetCanvas
{
    public SheetCanvas(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        // Must come last: Fill reads Width, Height and Pixels. It also makes the whole page
        // opaque.
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Overwrites without blending; the alpha of the colour is ignored and 255 is stored.
    /// </summary>
    public void Fill(int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
        {
            int i = (y * Width + x) * 4;
            Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = 255;
        }
    }

    /// <summary>Draws a picture over the page, blending by its alpha.</summary>
    public void Blit(TextureData t, int x0, int y0)
    {
        for (int y = 0; y < t.Height; y++)
        for (int x = 0; x < t.Width; x++)
        {
            int px = x0 + x, py = y0 + y;
            if (px < 0 || py < 0 || px >= Width || py >= Height) continue;
            int s = (y * t.Width + x) * 4, d = (py * Width + px) * 4;
            float a = t.Pixels[s + 3] / 255f;
            // The page's alpha byte stays untouched. The added 0.5 rounds, as the cast truncates:
            // 200 at alpha 128 over 100 gives 150.7, stored as 150.
            for (int k = 0; k < 3; k++) Pixels[d + k] = (byte)(t.Pixels[s + k] * a + Pixels[d + k] * (1 - a) + 0.5f);
        }
    }

    /// <summary>
    /// Each glyph is 3 by 5 cells of scale pixels. There is no wrapping, and a character without a
    /// glyph leaves a gap.
    /// </summary>
    public void Text(string text, int x0, int y0, int scale, Color c)
    {
        int x = x0;
        foreach (char ch in text.ToLowerInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < 5; r++)
                for (int col = 0; col < 3; col++)
                    if ((rows[r] >> (2 - col) & 1) != 0) Fill(x + col * scale, y0 + r * scale, scale, scale, c);
            // Three columns plus one blank one.
            x += 4 * scale;
        }
    }

    // 3×5 glyphs, one row per entry, the high bit on the left.
    private static readonly Dictionary<char, int[]> Glyphs = new()
    {
        ['a'] = [2, 5, 7, 5, 5], ['b'] = [6, 5, 6, 5, 6], ['c'] = [3, 4, 4, 4, 3], ['d'] = [6, 5, 5, 5, 6],
        ['e'] = [7, 4, 6, 4, 7], ['f'] = [7, 4, 6, 4, 4], ['g'] = [3, 4, 5, 5, 3], ['h'] = [5, 5, 7, 5, 5],
        ['i'] = [7, 2, 2, 2, 7], ['j'] = [1, 1, 1, 5, 2], ['k'] = [5, 5, 6, 5, 5], ['l'] = [4, 4, 4, 4, 7],
        ['m'] = [5, 7, 7, 5, 5], ['n'] = [6, 5, 5, 5, 5], ['o'] = [2, 5, 5, 5, 2], ['p'] = [6, 5, 6, 4, 4],
        ['q'] = [2, 5, 5, 6, 3], ['r'] = [6, 5, 6, 5, 5], ['s'] = [3, 4, 2, 1, 6], ['t'] = [7, 2, 2, 2, 2],
        ['u'] = [5, 5, 5, 5, 7], ['v'] = [5, 5, 5, 5, 2], ['w'] = [5, 5, 7, 7, 5], ['x'] = [5, 5, 2, 5, 5],
        ['y'] = [5, 5, 2, 2, 2], ['z'] = [7, 1, 2, 4, 7], ['0'] = [7, 5, 5, 5, 7], ['1'] = [2, 6, 2, 2, 7],
        ['2'] = [6, 1, 2, 4, 7], ['3'] = [6, 1, 2, 1, 6], ['4'] = [5, 5, 7, 1, 1], ['5'] = [7, 4, 6, 1, 6],
        ['6'] = [3, 4, 7, 5, 7], ['7'] = [7, 1, 2, 2, 2], ['8'] = [7, 5, 7, 5, 7], ['9'] = [7, 5, 7, 1, 6],
        [' '] = [0, 0, 0, 0, 0], ['.'] = [0, 0, 0, 0, 2], ['/'] = [1, 1, 2, 4, 4],
    };
}
