namespace Trivo.Game.Notifications;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Ui;

/// <summary>
/// The game's icon, painted like its other pictures: three matching items side by side in the cart
/// under a star, on the sky of the menus. The desktop shows it beside every reminder.
/// </summary>
public static class GameIcon
{
    public const int Size = 128;
    public const string FileName = "trivo-icon.png";

    public static TextureData Paint()
    {
        float s = Size;
        var painter = new IconPainter(Size);
        painter.Fill(IconPainter.Box(s / 2, s / 2, s * 0.47f, s * 0.47f, s * 0.2f), IconPainter.Vertical(Palette.SkyTop, Palette.SkyBottom, 0f, s));
        painter.Fill(IconPainter.Star(s / 2, s * 0.32f, s * 0.2f, s * 0.09f), Palette.Star, outline: 3f, rim: Palette.CoinRim);
        painter.Fill(IconPainter.Box(s / 2, s * 0.72f, s * 0.4f, s * 0.13f, s * 0.08f), Palette.CartBar);
        for (int i = -1; i <= 1; i++)
        {
            float x = s / 2 + i * s * 0.25f, y = s * 0.72f;
            painter.Fill(IconPainter.Box(x, y, s * 0.11f, s * 0.1f, s * 0.04f), Palette.CartSlot);
            painter.Fill(IconPainter.Circle(x, y, s * 0.085f), Palette.Heart, outline: 2f, rim: Color.Hex("#C9304F"));
            painter.Fill(IconPainter.Circle(x - s * 0.03f, y - s * 0.03f, s * 0.022f), Color.White.WithAlpha(0.8f));
        }
        return painter.ToTexture("trivo-icon");
    }
}
