/*
 * Supplies icon textures by running small drawing recipes on a square canvas. Each picture passes
 * a name and a recipe to Get, which asks one shared cache for that name and supplies the painting
 * as a factory; Star alone comes from StarPicture. Recipes list their shapes from back to front,
 * and the booster and settings pictures begin with Badge, a coloured disc. Item maps reward items
 * to these pictures. Tinted fetches a badge under a key made of glyph name and colour, and Compose
 * then writes the glyph into that texture in place.
 */
namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Profile;

using static Trivo.Game.Ui.IconPainter;

/// <summary>The pictures popups and rewards show (coin, heart, boosters, lock, clock, cart), drawn once each.</summary>
public static class PopupIcons
{
    /// <summary>
    /// The recipes use literal coordinates for this size, with 64 as the centre, so changing it
    /// alone would leave the drawings off-centre.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The name is the key, so two different drawings must not share one.
    /// </summary>
    private static readonly PictureCache _cache = new();

    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Wood = Color.Hex("#8A5A2B");
    private static readonly Color Glass = Color.Hex("#BFE8FF");
    private static readonly Color Sand = Color.Hex("#F4B63F");
    private static readonly Color Ice = Color.Hex("#7FD3FF");
    private static readonly Color Purple = Color.Hex("#8E5BD8");

    /// <summary>
    /// The face is 6 smaller in radius and 4 higher than the rim disc, so the rim shows 2 pixels at
    /// the top and 10 at the bottom, which reads as thickness.
    /// </summary>
    public static TextureData Coin => Get("coin", p => p
        .Fill(Circle(64, 64, 58), Palette.CoinRim)
        .Fill(Circle(64, 60, 52), Palette.Coin, bottom: Color.Hex("#FFB000"))
        .Fill(Ring(64, 60, 38, 6), Palette.CoinRim.WithAlpha(0.55f))
        .Fill(Star(64, 60, 24, 11), Color.Hex("#FFF1B0")));

    /// <summary>
    /// The darker heart is larger and 4 lower, so it shows as a shaded edge mostly below the bright
    /// one.
    /// </summary>
    public static TextureData Heart => Get("heart", p => p
        .Fill(Heart(64, 68, 56), Color.Hex("#C9223F"))
        .Fill(Heart(64, 64, 52), Palette.Heart, bottom: Color.Hex("#E8344F"))
        .Fill(Capsule(38, 44, 46, 36, 7), Color.White.WithAlpha(0.6f)));

    public static TextureData Star => StarPicture.Get();

    /// <summary>
    /// The shackle is a whole ring; the body starts at y = 50, the ring's centre, and must come
    /// after it to hide the lower half.
    /// </summary>
    public static TextureData Lock => Get("lock", p => p
        .Fill(Ring(64, 50, 26, 12), Color.Hex("#9AA3B8"))
        .Fill(Box(64, 82, 40, 32, 10), Color.Hex("#7C86A0"))
        .Fill(Circle(64, 78, 8), Ink)
        .Fill(Capsule(64, 80, 64, 94, 4), Ink));

    /// <summary>
    /// The long hand points straight up and the short one to the right and slightly down; the hub
    /// comes last to cover their joint.
    /// </summary>
    public static TextureData Clock => Get("clock", p => p
        .Fill(Circle(64, 64, 56), Color.Hex("#2A6DBA"))
        .Fill(Circle(64, 64, 46), Color.White)
        .Fill(Capsule(64, 64, 64, 32, 5), Ink)
        .Fill(Capsule(64, 64, 86, 72, 5), Ink)
        .Fill(Circle(64, 64, 7), Palette.Close));

    public static TextureData Cart => Get("cart", p => p
        .Fill(Polygon(new(14, 34), new(114, 34), new(100, 84), new(28, 84)), Palette.CartBar)
        .Fill(Polygon(new(24, 42), new(104, 42), new(94, 76), new(34, 76)), Palette.CartSlot)
        .Fill(Circle(40, 100, 11), Ink)
        .Fill(Circle(90, 100, 11), Ink));

    /// <summary>The picture of a booster or reward item (boosters 2 to 7, one life 10, infinite items by their booster).</summary>
    public static TextureData Item(RewardItem item) => item switch
    {
        RewardItem.Coins => Coin,
        RewardItem.OneLife or RewardItem.InfiniteLife => Heart,
        RewardItem.MagicWand or RewardItem.InfiniteWand => Wand,
        RewardItem.HourGlass or RewardItem.InfiniteHour => Hourglass,
        RewardItem.Searchlight => Searchlight,
        RewardItem.Undo => Undo,
        RewardItem.Blowdryer => Blowdryer,
        RewardItem.TimeFreezer => Freeze,
        _ => Star,
    };

    /// <summary>
    /// The white stroke lies over the lower part of the dark stick as its grip end, and the star
    /// comes last to cover the top.
    /// </summary>
    public static TextureData Wand => Get("wand", p => Badge(p, Purple)
        .Fill(Capsule(38, 92, 78, 50, 7), Ink)
        .Fill(Capsule(40, 90, 52, 77, 7), Color.White)
        .Fill(Star(82, 44, 24, 10), Palette.Star, 3f, Palette.CoinRim));

    /// <summary>
    /// The two glass triangles meet point to point at the centre; the smaller sand triangles lie
    /// inside them and would be hidden if filled first.
    /// </summary>
    public static TextureData Hourglass => Get("hourglass", p => Badge(p, Color.Hex("#2A9445"))
        .Fill(Box(64, 30, 30, 6, 3), Wood)
        .Fill(Box(64, 98, 30, 6, 3), Wood)
        .Fill(Polygon(new(40, 36), new(88, 36), new(64, 64)), Glass)
        .Fill(Polygon(new(40, 92), new(88, 92), new(64, 64)), Glass)
        .Fill(Polygon(new(50, 44), new(78, 44), new(64, 60)), Sand)
        .Fill(Polygon(new(46, 90), new(82, 90), new(64, 74)), Sand));

    /// <summary>
    /// The handle goes first so the lens covers its upper end; radius 30 under radius 22 leaves an
    /// 8 pixel dark frame.
    /// </summary>
    public static TextureData Searchlight => Get("searchlight", p => Badge(p, Color.Hex("#3C8CE7"))
        .Fill(Capsule(72, 72, 98, 98, 9), Ink)
        .Fill(Circle(56, 56, 30), Ink)
        .Fill(Circle(56, 56, 22), Glass)
        .Fill(Capsule(46, 46, 52, 40, 4), Color.White.WithAlpha(0.8f)));

    /// <summary>
    /// The first box cuts the ring's lower left (x up to 66, y from 58) and the second its bottom
    /// from y = 90. What remains is an arc over the top and down the right, and the triangle puts
    /// an arrowhead on its left end.
    /// </summary>
    public static TextureData Undo => Get("undo", p => Badge(p, Palette.Ribbon)
        .Fill(Subtract(Subtract(Ring(66, 68, 28, 14), Box(40, 80, 26, 22)), Box(66, 100, 40, 10)), Color.White)
        .Fill(Polygon(new(20, 60), new(50, 36), new(52, 78)), Color.White));

    public static TextureData Blowdryer => Get("blowdryer", p => Badge(p, Color.Hex("#E8344F"))
        .Fill(Capsule(70, 70, 62, 102, 10), Ink)
        .Fill(Box(56, 52, 36, 20, 16), Color.White)
        .Fill(Circle(80, 52, 14), Color.Hex("#DDE3F0"))
        .Fill(Capsule(18, 44, 28, 44, 3), Color.White.WithAlpha(0.8f))
        .Fill(Capsule(16, 58, 26, 58, 3), Color.White.WithAlpha(0.8f)));

    public static TextureData Freeze => Get("freeze", p =>
    {
        // The results of this call and of the fills in the loop are dropped, which relies on them
        // painting into p itself.
        Badge(p, Color.Hex("#2A6DBA"));
        for (int k = 0; k < 3; k++)
        {
            // Three strokes at 0, 60 and 120 degrees, each reaching 40 pixels both ways from the
            // centre, make six arms.
            float a = k * MathF.PI / 3f;
            float dx = MathF.Cos(a) * 40f, dy = MathF.Sin(a) * 40f;
            p.Fill(Capsule(64 - dx, 64 - dy, 64 + dx, 64 + dy, 5), Ice);
        }
        return p.Fill(Circle(64, 64, 10), Color.White);
    });

    // The settings rows: a note for music, a speaker for sounds, a buzzing phone for vibration.
    public static TextureData Note => Get("note", p => Badge(p, Purple)
        .Fill(Polygon(new(50, 30), new(96, 20), new(96, 34), new(50, 44)), Color.White)
        .Fill(Capsule(53, 36, 53, 86, 5), Color.White)
        .Fill(Capsule(93, 27, 93, 78, 5), Color.White)
        .Fill(Ellipse(new(42, 88), new(15, 11)), Color.White)
        .Fill(Ellipse(new(82, 80), new(15, 11)), Color.White));

    public static TextureData Speaker => Get("speaker", p => Badge(p, Palette.Secondary)
        .Fill(Box(36, 64, 12, 15, 4), Color.White)
        .Fill(Polygon(new(40, 52), new(66, 30), new(66, 98), new(40, 76)), Color.White)
        .Fill(Arc(new(70, 64), 16, 4.5f, -50f, 50f), Color.White)
        .Fill(Arc(new(70, 64), 32, 4.5f, -50f, 50f), Color.White));

    /// <summary>
    /// Screen and button repeat the badge colour so they look cut out of the white body; change all
    /// three together. The outer bars are shorter than the inner ones, like fading waves.
    /// </summary>
    public static TextureData Phone => Get("phone", p => Badge(p, Color.Hex("#FF7A45"))
        .Fill(Box(64, 64, 21, 36, 8), Color.White)
        .Fill(Box(64, 60, 15, 25, 2), Color.Hex("#FF7A45"))
        .Fill(Circle(64, 92, 3.5f), Color.Hex("#FF7A45"))
        .Fill(Capsule(30, 50, 30, 78, 4), Color.White)
        .Fill(Capsule(18, 56, 18, 72, 4), Color.White)
        .Fill(Capsule(98, 50, 98, 78, 4), Color.White)
        .Fill(Capsule(110, 56, 110, 72, 4), Color.White));

    // White glyphs, tinted by the image that shows them.
    public static TextureData Check => Get("check", p => p
        .Fill(Capsule(30, 66, 54, 90, 11), Color.White)
        .Fill(Capsule(54, 90, 98, 38, 11), Color.White));

    public static TextureData Bang => Get("bang", p => p
        .Fill(Capsule(64, 24, 64, 74, 12), Color.White)
        .Fill(Circle(64, 100, 12), Color.White));

    public static TextureData Info => Get("info", p => p
        .Fill(Circle(64, 26, 12), Color.White)
        .Fill(Capsule(64, 56, 64, 104, 12), Color.White));

    public static TextureData Cross => Get("cross", p => p
        .Fill(Capsule(32, 32, 96, 96, 12), Color.White)
        .Fill(Capsule(96, 32, 32, 96, 12), Color.White));

    /// <summary>
    /// The darkened disc reaches y = 126 and the face y = 120, so a 6 pixel lip shows below, still
    /// within the canvas.
    /// </summary>
    private static IconPainter Badge(IconPainter p, Color color) => p
        .Fill(Circle(64, 66, 60), color.Multiply(new Color(0.75f, 0.75f, 0.75f)))
        .Fill(Circle(64, 62, 58), color);

    /// <summary>A white glyph on a coloured badge.</summary>
    public static TextureData Tinted(this TextureData glyph, Color color) =>
        Get(glyph.Name + "@" + color, p => Badge(p, color)).Compose(glyph);

    /// <summary>Lays <paramref name="top"/> (scaled to 60 %) over the centre of this texture, in place.</summary>
    private static TextureData Compose(this TextureData bottom, TextureData top)
    {
        // The cache can return a badge that already carries its glyph. Without this check, each
        // later Tinted call would blend the glyph in again and harden its soft edges.
        if (bottom.Version > 0) return bottom;
        int n = Size;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Works backwards from target to glyph pixel, taking one sample without smoothing: 64
            // maps to 64, 26 to 0 and 102 to 127, while 103 gives 129 and is skipped. Both
            // textures must measure Size by Size, as they share n for indexing.
            int sx = (int)((x - n * 0.2f) / 0.6f), sy = (int)((y - n * 0.2f) / 0.6f);
            if (sx < 0 || sy < 0 || sx >= n || sy >= n) continue;
            int j = (sy * n + sx) * 4, i = (y * n + x) * 4;
            float a = top.Pixels[j + 3] / 255f;
            if (a <= 0f) continue;
            for (int c = 0; c < 3; c++) bottom.Pixels[i + c] = (byte)(top.Pixels[j + c] * a + bottom.Pixels[i + c] * (1f - a));
            // Keeps the larger alpha, so a glyph's soft edge cannot make the badge see-through.
            bottom.Pixels[i + 3] = (byte)Math.Max(bottom.Pixels[i + 3], top.Pixels[j + 3]);
        }
        // Reports the direct pixel writes; the check at the top relies on this having raised the
        // version.
        bottom.MarkChanged();
        return bottom;
    }

    /// <summary>
    /// Painting happens only when the cache calls the factory. The texture carries the same name,
    /// from which Tinted builds its own keys.
    /// </summary>
    private static TextureData Get(string name, Func<IconPainter, IconPainter> draw) =>
        _cache.Get(name, () => draw(new IconPainter(Size)).ToTexture(name));
}
