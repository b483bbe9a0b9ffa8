namespace Trivo.Game.Monetisation.Store;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Ui;

using static Trivo.Game.Ui.IconPainter;

/// <summary>The shop's own pictures, drawn once each.</summary>
public static class StoreIcons
{
    private const int Size = 128;
    private static readonly PictureCache _cache = new();

    /// <summary>A video screen with a play mark and a coin on its corner: coins for watching.</summary>
    public static TextureData VideoCoins => Get("store_video_coins", p => p
        .Fill(Box(56, 60, 50, 38, 14), Color.Hex("#5B3FA8"))
        .Fill(Box(56, 56, 50, 38, 14), Color.Hex("#8E5BD8"), bottom: Color.Hex("#7448C4"))
        .Fill(Box(56, 56, 40, 28, 9), Color.Hex("#2E2352"))
        .Fill(Polygon(new Vector2(46, 38), new Vector2(74, 56), new Vector2(46, 74)), Color.White)
        .Fill(Circle(96, 92, 28), Palette.CoinRim)
        .Fill(Circle(96, 90, 25), Palette.Coin, bottom: Color.Hex("#FFB000"))
        .Fill(Star(96, 90, 13, 6), Color.Hex("#FFF1B0")));

    /// <summary>A white play mark for the watch button.</summary>
    public static TextureData Play => Get("store_play", p => p
        .Fill(Polygon(new Vector2(36, 22), new Vector2(108, 64), new Vector2(36, 106)), Color.White));

    /// <summary>The ring of the busy indicator: three quarters of a circle.</summary>
    public static TextureData SpinnerRing => Get("store_spinner", p => p
        .Fill(Arc(new Vector2(64, 64), 44, 10, 0, 270), Color.White));

    private static TextureData Get(string name, Func<IconPainter, IconPainter> draw) =>
        _cache.Get(name, () => draw(new IconPainter(Size)).ToTexture(name));
}
