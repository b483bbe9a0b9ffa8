namespace Trivo.Game.Live.DailyRewards;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Ui;

using static Trivo.Game.Ui.IconPainter;

/// <summary>
/// The gift box drawn in two pieces, the box and its lid with the bow, so the lid can fly off; both
/// pieces share one square frame and line up when drawn over each other. Also the light rays behind
/// an opened box.
/// </summary>
public static class GiftBoxPictures
{
    public const int Size = 128;

    private static readonly PictureCache _cache = new();

    /// <summary>A look of the box: its paper and its ribbon.</summary>
    public readonly record struct Look(Color Paper, Color Ribbon);

    public static readonly Look Green = new(Color.Hex("#3DBE5A"), Color.Hex("#FFD84D"));
    public static readonly Look Blue = new(Color.Hex("#3C8CE7"), Color.Hex("#FF8FB1"));
    public static readonly Look Purple = new(Color.Hex("#8E5BD8"), Color.Hex("#FFD84D"));
    public static readonly Look Red = new(Color.Hex("#F0524F"), Color.Hex("#FFD84D"));
    public static readonly Look Gold = new(Color.Hex("#FFC928"), Color.Hex("#F0524F"));
    public static readonly Look Silver = new(Color.Hex("#C5D0E4"), Color.Hex("#3C8CE7"));
    public static readonly Look Bronze = new(Color.Hex("#D9884A"), Color.Hex("#FFF1D6"));

    private static readonly Color Shade = new(0.72f, 0.72f, 0.76f);

    public static TextureData Base(Look look) => Get("giftbox@" + look, p => p
        .Fill(Box(64, 86, 46, 40, 11), look.Paper.Multiply(Shade))
        .Fill(Box(64, 83, 43, 37, 10), look.Paper, bottom: Color.Lerp(look.Paper, look.Paper.Multiply(Shade), 0.7f))
        .Fill(Box(64, 83, 9, 37), look.Ribbon, bottom: look.Ribbon.Multiply(Shade))
        .Fill(Capsule(33, 62, 33, 106, 3.5f), Color.White.WithAlpha(0.35f)));

    public static TextureData Lid(Look look) => Get("giftlid@" + look, p => p
        .Fill(Ring(45, 27, 13, 8), look.Ribbon.Multiply(Shade))
        .Fill(Ring(83, 27, 13, 8), look.Ribbon.Multiply(Shade))
        .Fill(Ring(46, 25, 12, 7), look.Ribbon)
        .Fill(Ring(82, 25, 12, 7), look.Ribbon)
        .Fill(Box(64, 49, 52, 13, 8), look.Paper.Multiply(Shade))
        .Fill(Box(64, 46, 52, 12, 8), Color.Lerp(look.Paper, Color.White, 0.15f))
        .Fill(Box(64, 46, 10, 12), look.Ribbon)
        .Fill(Circle(64, 33, 10), look.Ribbon.Multiply(Shade))
        .Fill(Circle(64, 31, 9), look.Ribbon)
        .Fill(Capsule(22, 42, 50, 42, 2.5f), Color.White.WithAlpha(0.45f)));

    /// <summary>Twelve soft white rays from the centre, tinted by the image that shows them.</summary>
    public static TextureData Rays => Get("giftrays", p =>
    {
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12f, w = 0.13f;
            var tip1 = new System.Numerics.Vector2(64 + MathF.Cos(a - w) * 62f, 64 + MathF.Sin(a - w) * 62f);
            var tip2 = new System.Numerics.Vector2(64 + MathF.Cos(a + w) * 62f, 64 + MathF.Sin(a + w) * 62f);
            p.Fill(Polygon(new(64, 64), tip1, tip2), Color.White.WithAlpha(k % 2 == 0 ? 0.9f : 0.55f));
        }
        return p.Fill(Circle(64, 64, 18), Color.White);
    });

    /// <summary>A round soft glow (bright centre fading out), tinted by the image.</summary>
    public static TextureData Glow => Get("giftglow", p =>
    {
        for (int r = 62; r > 2; r -= 2) p.Fill(Circle(64, 64, r), Color.White.WithAlpha(0.045f));
        return p;
    });

    /// <summary>A four-pointed twinkle.</summary>
    public static TextureData Twinkle => Get("twinkle", p => p
        .Fill(Polygon(new(64, 4), new(76, 64), new(64, 124), new(52, 64)), Color.White)
        .Fill(Polygon(new(4, 64), new(64, 52), new(124, 64), new(64, 76)), Color.White));

    private static TextureData Get(string name, Func<IconPainter, IconPainter> draw) =>
        _cache.Get(name, () => draw(new IconPainter(Size)).ToTexture(name));
}
