/*
 * Paints the chest parts, the rays and the flag in code and caches each texture by name. Shapes
 * are distance functions, negative inside, which Grow, Intersect and Union combine before
 * IconPainter fills them. Fills stack in call order, so each picture lays down a grown ink shape
 * first and paints colour over it, leaving an outline. Base and Lid share wood colours, width and
 * band positions so that the two textures fit together.
 */
namespace Trivo.Game.Live.Chests;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Profile;
using Trivo.Game.Ui;

using static Trivo.Game.Ui.IconPainter;

/// <summary>
/// The chests' pictures, painted once: a wooden chest with gold bands and a lock, its lid apart so it
/// can fly open, in green for the level chest ("g_chest") and purple for the star chest ("p_chest");
/// plus the sunburst that shines behind a full or opening chest.
/// </summary>
public static class ChestPicture
{
    public const string LevelChestSkin = "g_chest";
    public const string StarChestSkin = "p_chest";
    public const int Width = 200;
    public const int BaseHeight = 124;
    public const int LidHeight = 92;

    private static readonly Color Ink = Palette.Ink;
    private static readonly Color GoldTop = Color.Hex("#FFE066");
    private static readonly Color GoldBottom = Color.Hex("#E59A00");
    private static readonly PictureCache Cache = new();

    public static string SkinFor(RewardType kind) => kind == RewardType.LevelChest ? LevelChestSkin : StarChestSkin;

    /// <summary>
    /// Any skin name other than the level chest's gets the purple pair, in line with SkinFor.
    /// </summary>
    private static (Color Light, Color Dark) Wood(string skin) => skin == LevelChestSkin
        ? (Color.Hex("#5AD277"), Color.Hex("#238A3D"))
        : (Color.Hex("#B08AF0"), Color.Hex("#6A3DB0"));

    public static TextureData Base(string skin) => Cached(skin + "_base", () =>
    {
        var (light, dark) = Wood(skin);
        var p = new IconPainter(Width, BaseHeight);
        // Box takes a centre and half sizes, so the body spans 10 to 190 across and 10 to 118
        // down. Grown by 5 for the outline it still fits the 200 by 124 picture.
        var body = Box(new Vector2(100, 64), new Vector2(90, 54), 16f);
        p.Fill(Grow(body, 5f), Ink);
        p.Fill(body, Vertical(light, dark, 10, 118));
        // Planks, then the gold rim along the top and the two bands.
        p.Fill(Intersect(body, Box(new Vector2(100, 78), new Vector2(90, 2f), 1f)), dark.WithAlpha(0.6f));
        p.Fill(Intersect(body, Box(new Vector2(100, 100), new Vector2(90, 2f), 1f)), dark.WithAlpha(0.6f));
        // Reaches 9 to 27 down and is wider than the body; the intersection trims it to the body's
        // rounded corners.
        var rim = Intersect(body, Box(new Vector2(100, 18), new Vector2(92, 9), 3f));
        p.Fill(rim, Vertical(GoldTop, GoldBottom, 10, 27));
        // Both bands sit 58 from the centre line at 100. Lid uses the same two positions, so
        // change them together or the bands break at the seam.
        foreach (float x in new[] { 42f, 158f })
        {
            var band = Intersect(body, Box(new Vector2(x, 64), new Vector2(12, 56), 3f));
            p.Fill(Grow(band, 2.5f), Ink.WithAlpha(0.55f));
            p.Fill(band, Vertical(GoldTop, GoldBottom, 10, 118));
        }
        // Painted after the rim and planks because the plate, 17 to 63 down, overlaps the rim.
        Lock(p, new Vector2(100, 40));
        p.Fill(Intersect(body, Box(new Vector2(72, 60), new Vector2(14, 36), 8f, 0f)), Color.White.WithAlpha(0.12f));
        return p.ToTexture(skin + "_base");
    });

    public static TextureData Lid(string skin) => Cached(skin + "_lid", () =>
    {
        var (light, dark) = Wood(skin);
        var p = new IconPainter(Width, LidHeight);
        // The ellipse gives the curved top and the box the straight sides. The next line cuts the
        // union at 84 for a flat underside that sits on the base.
        var dome = Union(Ellipse(new Vector2(100, 56), new Vector2(90, 46)), Box(new Vector2(100, 66), new Vector2(90, 20), 8f));
        var lid = Intersect(dome, p2 => p2.Y - 84f);
        p.Fill(Grow(lid, 5f), Ink);
        // Ends in the plain light colour at the bottom, the same colour the base starts with at
        // its top.
        p.Fill(lid, Vertical(Color.Lerp(light, Color.White, 0.15f), light, 8, 84));
        foreach (float x in new[] { 42f, 158f })
        {
            var band = Intersect(lid, Box(new Vector2(x, 50), new Vector2(12, 50), 3f));
            p.Fill(Grow(band, 2.5f), Ink.WithAlpha(0.55f));
            p.Fill(band, Vertical(GoldTop, GoldBottom, 8, 84));
        }
        var rim = Intersect(lid, Box(new Vector2(100, 78), new Vector2(92, 8), 3f));
        p.Fill(rim, Vertical(GoldTop, GoldBottom, 70, 86));
        p.Fill(Intersect(lid, Ellipse(new Vector2(74, 34), new Vector2(30, 10))), Color.White.WithAlpha(0.3f));
        return p.ToTexture(skin + "_lid");
    });

    /// <summary>Soft golden rays for behind a chest, eight of them so a turn of 45° loops seamlessly.</summary>
    public static TextureData Rays => Cached("chest_rays", () =>
    {
        const int n = 256;
        var p = new IconPainter(n, n);
        var c = new Vector2(n / 2f);
        // Opacity falls evenly from 0.9 at the centre to 0 at radius 128; halfway out, at 64, it
        // is 0.45.
        Func<Vector2, Color> fade = q =>
        {
            float r = Vector2.Distance(q, c) / (n / 2f);
            return new Color(1f, 0.93f, 0.55f, MathUtil.Clamp01(1f - r) * 0.9f);
        };
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f;
            // Each wedge is 18 degrees wide, with 27 degrees free before the next. Its tips lie
            // 140 out, beyond the fade's radius of 128, so the straight outer edge never shows.
            p.Fill(Polygon(c, c + Dir(a - 9f) * 140f, c + Dir(a + 9f) * 140f), fade);
        }
        p.Fill(Circle(c, 46f), q => new Color(1f, 0.96f, 0.7f, MathUtil.Clamp01(1f - Vector2.Distance(q, c) / 46f) * 0.9f));
        return p.ToTexture("chest_rays");
    });

    /// <summary>A small flag, the level chest's counter icon.</summary>
    public static TextureData LevelFlag => Cached("level_flag", () =>
    {
        var p = new IconPainter(128, 128);
        var pole = Capsule(new Vector2(34, 20), new Vector2(34, 112), 6f);
        var flag = Polygon(new Vector2(38, 20), new Vector2(108, 40), new Vector2(38, 66));
        // Both outlines go down before either colour, or the flag's outline would run over the
        // painted pole.
        p.Fill(Grow(pole, 4f), Ink).Fill(Grow(flag, 4f), Ink);
        p.Fill(pole, Color.Hex("#DDE3F0"));
        p.Fill(flag, Vertical(Color.Hex("#5AD277"), Color.Hex("#238A3D"), 20, 66));
        p.Fill(Circle(new Vector2(34, 16), 9f), Ink).Fill(Circle(new Vector2(34, 16), 6f), GoldTop);
        return p.ToTexture("level_flag");
    });

    private static void Lock(IconPainter p, Vector2 c)
    {
        var plate = Box(c, new Vector2(19, 23), 7f);
        p.Fill(Grow(plate, 4f), Ink);
        p.Fill(plate, Vertical(GoldTop, GoldBottom, c.Y - 23, c.Y + 23));
        p.Fill(Circle(c + new Vector2(0, -4), 6f), Ink);
        p.Fill(Capsule(c + new Vector2(0, -2), c + new Vector2(0, 11), 3f), Ink);
    }

    /// <summary>
    /// The name is the cache key, so two different pictures must not share one; Base and Lid put
    /// the skin in it for that reason.
    /// </summary>
    private static TextureData Cached(string name, Func<TextureData> make) => Cache.Get(name, make);
}
