/*
 * Draws a fixed, non-interactive game interface with raylib calls, as a load to be timed. Load
 * prepares the font and coin texture and needs an open window, Draw runs once per frame after the
 * 3D scene, and Unload must come before the window closes. Draw lays everything out in units of a
 * 1140-high design scaled to the window, and passes nearly all of it to Panel and Label. Later
 * calls paint over earlier ones, so the order of the calls is the layering.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

/// <summary>
/// The pile scene's interface drawn the way a plain raylib program would: rounded rectangles (a vertical
/// gradient where the panel has one), labels with DrawTextEx, an outline as eight copies of the label moved
/// out around it, the coin badge as a rotated texture and the goal strip inside a scissor rectangle. Same
/// places, sizes and colours as the game's measurement interface, at the same scale of the window.
/// </summary>
internal sealed class ReferenceInterface
{
    /// <summary>
    /// The goal strip takes its first four entries by index.
    /// </summary>
    private static readonly Color[] Palette = [new(242, 84, 91, 255), new(255, 159, 28, 255), new(255, 210, 63, 255), new(61, 190, 90, 255), new(60, 140, 231, 255), new(155, 93, 229, 255)];
    private static readonly Color Ink = new(36, 48, 94, 255);
    /// <summary>
    /// Eight unit vectors 45 degrees apart, computed once; Label multiplies them by the outline
    /// width, so entry 1 at width 2 moves a copy by about (1.41, 1.41).
    /// </summary>
    private static readonly Vector2[] Ring = Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();
    private readonly Font _font;
    private readonly Texture2D _coin;
    private readonly int _width, _height;

    private ReferenceInterface(Font font, Texture2D coin, int width, int height)
    {
        _font = font;
        _coin = coin;
        _width = width;
        _height = height;
    }

    public static ReferenceInterface Load(int width, int height)
    {
        string? path = FindUp(Path.Combine("assets", "fonts", "Quicksand-Bold.ttf"));
        // Glyphs are rasterized at 96 pixels and scaled down for the labels. Without the font
        // file, raylib's built-in font keeps the run going, with different glyph shapes.
        var font = path != null ? RL.LoadFontEx(path, 96, null, 0) : RL.GetFontDefault();
        // Mipmaps come before the filter because trilinear filtering blends between them; passing
        // the texture by reference records the new mipmap count in the font.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var image = RL.GenImageColor(96, 96, Color.Blank);
        RL.ImageDrawCircle(ref image, 48, 48, 47, new Color(229, 154, 0, 255));
        // The smaller disc over the larger leaves a rim 10 pixels wide.
        RL.ImageDrawCircle(ref image, 48, 48, 37, new Color(255, 201, 40, 255));
        var coin = RL.LoadTextureFromImage(image);
        // The texture has its own copy of the pixels on the GPU, so the image can be freed here.
        RL.UnloadImage(image);
        return new ReferenceInterface(font, coin, width, height);
    }

    public void Unload()
    {
        RL.UnloadTexture(_coin);
        RL.UnloadFont(_font);
    }

    public void Draw()
    {
        // A window 855 high gives a scale of 0.75. Width isn't scaled to fit: items on the right
        // are placed back from w, so they follow the window's edge.
        float s = _height / 1140f, w = _width;
        Panel(14 * s, 14 * s, 86 * s, 86 * s, new Color(60, 140, 231, 255), new Color(42, 109, 186, 255), 24 * s);
        Panel(36 * s, 36 * s, 14 * s, 42 * s, Color.White, Color.White, 4 * s);
        Panel(64 * s, 36 * s, 14 * s, 42 * s, Color.White, Color.White, 4 * s);
        Panel(120 * s, 20 * s, 220 * s, 74 * s, new Color(255, 122, 69, 255), new Color(217, 88, 42, 255), 37 * s);
        Label("Lvl. 12", 150 * s, 30 * s, 40 * s, Color.White, 3f * s, Ink);
        Panel(w - 250 * s, 20 * s, 150 * s, 74 * s, Color.White, new Color(232, 238, 248, 255), 37 * s);
        Label("02:15", w - 225 * s, 32 * s, 40 * s, Ink, 0, default);
        float badge = 78 * s;
        // The destination names the point where the origin lands, here the badge's centre, so half
        // the badge is added to its corner and the 12 degree turn is about the middle.
        RL.DrawTexturePro(_coin, new Rectangle(0, 0, _coin.Width, _coin.Height),
            new Rectangle(w - 90 * s + badge / 2, 18 * s + badge / 2, badge, badge), new Vector2(badge / 2, badge / 2), 12f, Color.White);

        // The scissor takes whole window pixels. At 482 by 855 the design is about 643 units wide,
        // so the fourth card, from 590 to 760, is cut at about 629.
        RL.BeginScissorMode((int)(14 * s), (int)(112 * s), (int)MathF.Ceiling(w - 28 * s), (int)MathF.Ceiling(96 * s));
        for (int i = 0; i < 4; i++)
        {
            float x = (20 + i * 190) * s, y = 118 * s;
            // The translucent shadow goes first and 6 units lower, so just its lower edge shows
            // under the card.
            Panel(x, y + 6 * s, 170 * s, 84 * s, new Color(0, 0, 0, 64), new Color(0, 0, 0, 64), 28 * s);
            Panel(x, y, 170 * s, 84 * s, Color.White, new Color(241, 244, 250, 255), 28 * s);
            Panel(x + 14 * s, y + 14 * s, 56 * s, 56 * s, Palette[i], Palette[i], 28 * s);
            Label("x" + (3 * i + 3).ToString(CultureInfo.InvariantCulture), x + 84 * s, y + 18 * s, 36 * s, Ink, 0, default);
        }
        // Clipping stays on until ended, so without this the cart and buttons below would not
        // appear.
        RL.EndScissorMode();

        float cartY = _height - 270 * s;
        Panel(14 * s, cartY, w - 28 * s, 120 * s, new Color(90, 77, 134, 255), new Color(75, 63, 114, 255), 30 * s);
        // Seven slots share the cart's width with eight gaps of 12 units, one at each end and six
        // between. At 482 by 855 that is (482 - 21 - 72) / 7, about 55.6 pixels each.
        float slotW = (w - 28 * s - 8 * 12 * s) / 7f;
        for (int i = 0; i < 7; i++)
            Panel(14 * s + 12 * s + i * (slotW + 12 * s), cartY + 16 * s, slotW, 88 * s, new Color(107, 92, 158, 255), new Color(122, 107, 176, 255), 16 * s);

        string[] labels = ["Search", "Undo", "Dryer", "Freeze"];
        for (int i = 0; i < 4; i++)
        {
            float bx = (40 + i * 150) * s, by = _height - 130 * s;
            // A darker copy 8 units lower shows as the button's lip once the face is drawn over
            // it.
            Panel(bx, by + 8 * s, 110 * s, 110 * s, new Color(42, 148, 69, 255), new Color(42, 148, 69, 255), 55 * s);
            Panel(bx, by, 110 * s, 110 * s, new Color(85, 209, 111, 255), new Color(61, 190, 90, 255), 55 * s);
            Label(labels[i], bx + 8 * s, by + 36 * s, 24 * s, Color.White, 2f * s, Ink);
            Panel(bx + 76 * s, by - 8 * s, 44 * s, 44 * s, new Color(240, 82, 79, 255), new Color(214, 59, 56, 255), 22 * s);
            Label((i + 1).ToString(CultureInfo.InvariantCulture), bx + 89 * s, by - 4 * s, 28 * s, Color.White, 0, default);
        }
    }

    /// <summary>
    /// A rounded panel. With a gradient: the panel in its bottom colour, its top corners' rows over it in the
    /// top colour, and the band between the corners shaded from one to the other.
    /// </summary>
    private static void Panel(float x, float y, float w, float h, Color top, Color bottom, float radius)
    {
        // raylib takes roundness as a share of the shorter side, not a radius. A radius of 24 on
        // an 86 by 86 panel gives 48 / 86, about 0.56; 37 on a height of 74 gives 1, fully round
        // ends.
        float roundness = Math.Clamp(2 * radius / MathF.Min(w, h), 0f, 1f);
        bool flat = top.R == bottom.R && top.G == bottom.G && top.B == bottom.B && top.A == bottom.A;
        RL.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 8, flat ? top : bottom);
        if (flat) return;
        float inset = MathF.Min(radius, h / 2);
        // The shorter side may now be twice the inset, so the roundness is worked out again to
        // keep the same corner radius: 24 on a height of 48 gives 1. The lower half of this piece
        // is left for the band to cover.
        RL.DrawRectangleRounded(new Rectangle(x, y, w, 2 * inset), Math.Clamp(2 * radius / MathF.Min(w, 2 * inset), 0f, 1f), 8, top);
        // For a height of 86 and radius 24 the band runs from 24 to 62. It is skipped when the
        // corners meet, as with height 74 and radius 37, since no rows lie between them.
        if (h > 2 * inset) RL.DrawRectangleGradientV((int)x, (int)(y + inset), (int)w, (int)MathF.Ceiling(h - 2 * inset), top, bottom);
    }

    private void Label(string text, float x, float y, float size, Color color, float outline, Color outlineColor)
    {
        var at = new Vector2(x, y);
        // The copies go down before the label so that it stays readable on top. An outlined label
        // costs nine text draws, a plain one costs one.
        if (outline > 0)
            foreach (var d in Ring) RL.DrawTextEx(_font, text, at + d * outline, size, 0, outlineColor);
        RL.DrawTextEx(_font, text, at, size, 0, color);
    }

    /// <summary>The same line the game's memory report prints, for the same frames.</summary>
    public static string MemoryLine(int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"memory frame {frame}: rss {Environment.WorkingSet / (1024.0 * 1024.0):F1} MB");

    /// <summary>
    /// Walks from the program's folder up to the drive's root and returns the first match, so the
    /// assets are found from a nested build output folder; null means no ancestor has the file.
    /// </summary>
    private static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
