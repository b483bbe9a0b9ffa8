namespace Trivo.Game.Ui.MainMenu;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

using static Trivo.Game.Ui.IconPainter;

/// <summary>The main menu's own pictures (settings gear, calendar, tab glyphs), drawn once each.</summary>
public static class MenuIcons
{
    private const int Size = 128;
    private static readonly PictureCache _cache = new();
    private static readonly Color Ink = Palette.Ink;

    public static TextureData Gear => Get("menu_gear", p => p
        .Fill(Union(Circle(64, 64, 40), Teeth(64, 64, 54, 8)), Color.White)
        .Fill(Circle(64, 64, 17), Palette.Secondary));

    /// <summary>A page of a desk calendar with a red header and a gift mark.</summary>
    public static TextureData Calendar => Get("menu_calendar", p => p
        .Fill(Box(64, 70, 50, 46, 14), Color.Hex("#C9D4EA"))
        .Fill(Box(64, 66, 50, 46, 14), Color.White)
        .Fill(Subtract(Box(64, 36, 50, 18, 14), Box(64, 56, 50, 8)), Palette.Close)
        .Fill(Capsule(40, 14, 40, 30, 6), Ink)
        .Fill(Capsule(88, 14, 88, 30, 6), Ink)
        .Fill(Box(64, 82, 20, 18, 4), Palette.Ribbon)
        .Fill(Box(64, 82, 4, 18), Palette.Star)
        .Fill(Box(64, 70, 22, 4), Palette.Star));

    public static TextureData Home => Get("menu_home", p => p
        .Fill(Polygon(new(64, 14), new(118, 60), new(104, 60), new(104, 112), new(24, 112), new(24, 60), new(10, 60)), Color.White)
        .Fill(Box(64, 92, 13, 20, 5), Palette.Ribbon));

    public static TextureData Shop => Get("menu_shop", p => p
        .Fill(Ring(64, 42, 22, 9), Color.White)
        .Fill(Box(64, 80, 44, 34, 12), Color.White)
        .Fill(Circle(64, 78, 12), Palette.Coin));

    /// <summary>Three friends side by side: the tab of what comes next.</summary>
    public static TextureData Friends => Get("menu_friends", p => p
        .Fill(Circle(34, 50, 15), FriendBehind)
        .Fill(Circle(94, 50, 15), FriendBehind)
        .Fill(Capsule(34, 88, 34, 96, 22), FriendBehind)
        .Fill(Capsule(94, 88, 34 + 60, 96, 22), FriendBehind)
        // The friend in front stands out of the two behind by a gap in the bar's colour.
        .Fill(Grow(Circle(64, 44, 19), 5f), Palette.CartBar)
        .Fill(Grow(Capsule(64, 88, 64, 98, 27), 5f), Palette.CartBar)
        .Fill(Circle(64, 44, 19), Color.White)
        .Fill(Capsule(64, 88, 64, 98, 27), Color.White));

    private static readonly Color FriendBehind = Color.Hex("#FFC928");

    /// <summary>A video screen struck out by a red ring: ads removed.</summary>
    public static TextureData NoAds => Get("menu_no_ads", p => p
        .Fill(Box(64, 68, 46, 34, 12), Color.Hex("#5B3FA8"))
        .Fill(Box(64, 64, 46, 34, 12), Color.Hex("#8E5BD8"), bottom: Color.Hex("#7448C4"))
        .Fill(Box(64, 64, 36, 24, 8), Color.Hex("#2E2352"))
        .Fill(Polygon(new(54, 48), new(80, 64), new(54, 80)), Color.White)
        .Fill(Grow(Union(Ring(64, 64, 50, 12), Capsule(30, 30, 98, 98, 6)), 3f), Color.White)
        .Fill(Union(Ring(64, 64, 50, 12), Capsule(30, 30, 98, 98, 6)), Palette.Close));

    /// <summary>A gift box with a red bow and the no-ads ring on its side: the freedom pack.</summary>
    public static TextureData FreedomPack => Get("menu_freedom_pack", p => p
        .Fill(Box(58, 84, 42, 32, 8), Color.Hex("#1F8F5A"))
        .Fill(Box(58, 80, 42, 32, 8), Palette.Primary, bottom: Color.Hex("#2FAE6A"))
        .Fill(Box(58, 52, 48, 12, 6), Color.Hex("#5FE39B"))
        .Fill(Box(58, 80, 9, 32), Palette.Close)
        .Fill(Box(58, 52, 10, 12), Color.Hex("#E8344F"))
        .Fill(Union(Ellipse(new Vector2(44, 32), new Vector2(16, 10)), Ellipse(new Vector2(72, 32), new Vector2(16, 10))), Palette.Close)
        .Fill(Circle(58, 36, 8), Color.Hex("#B3213C"))
        .Fill(Circle(98, 96, 26), Color.White)
        .Fill(Union(Ring(98, 96, 19, 7), Capsule(85, 83, 111, 109, 3.5f)), Palette.Close));

    /// <summary>The heart while infinite lives run: an endless loop across it.</summary>
    public static TextureData InfiniteHeart => Get("menu_heart_infinite", p => p
        .Fill(Heart(64, 68, 56), Color.Hex("#C9223F"))
        .Fill(Heart(64, 64, 52), Palette.Heart, bottom: Color.Hex("#E8344F"))
        .Fill(Union(Ring(47, 58, 14, 9), Ring(81, 58, 14, 9)), Color.White));

    private static IconPainter.Shape Teeth(float cx, float cy, float r, int count) => p =>
    {
        var d = p - new Vector2(cx, cy);
        float angle = MathF.Atan2(d.Y, d.X);
        float step = MathF.Tau / count;
        float nearest = MathF.Round(angle / step) * step;
        var axis = new Vector2(MathF.Cos(nearest), MathF.Sin(nearest));
        var local = new Vector2(Vector2.Dot(d, axis), Vector2.Dot(d, new Vector2(-axis.Y, axis.X)));
        var q = Vector2.Abs(local - new Vector2(r - 10f, 0f)) - new Vector2(10f, 9f);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 3f;
    };

    private static TextureData Get(string name, Func<IconPainter, IconPainter> draw) =>
        _cache.Get(name, () => draw(new IconPainter(Size)).ToTexture(name));
}
