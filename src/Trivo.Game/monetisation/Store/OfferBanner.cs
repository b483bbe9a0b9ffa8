namespace Trivo.Game.Monetisation.Store;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The look of the shop's wide timed cards: the product on a warm plate, a ribbon naming it at the
/// top left and a clock with the time left opposite.
/// </summary>
public static class OfferBanner
{
    public static readonly Color Plate = Color.Hex("#FFF4E0");

    public const float RibbonWidth = 290f;

    public static IAPProductComponent Build(string productId, string ribbon, Vector2 size, out Text timeText, Color? accent = null, float ribbonWidth = RibbonWidth)
    {
        var card = new IAPProductComponent(productId, size, accent ?? Palette.Ribbon, slots: 6, showTitle: false)
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            Color = Plate,
        };
        var badge = card.Add(PopupLook.Badge(ribbon, new Vector2(ribbonWidth, 40f), out _));
        badge.Anchor = Anchors.TopLeft;
        badge.AnchoredPosition = new Vector2(16f + ribbonWidth / 2f, 30f);
        card.Add(PopupLook.Icon(PopupIcons.Clock, 34f, new Vector2(-150f, 28f), Anchors.TopRight, Anchors.Center));
        timeText = card.Add(PopupLook.Label("", Palette.CaptionSize, Palette.Close));
        timeText.Anchor = Anchors.TopRight;
        timeText.Pivot = Anchors.Left;
        timeText.AnchoredPosition = new Vector2(-130f, 28f);
        timeText.SizeDelta = new Vector2(124f, 40f);
        timeText.BestFit = true;
        timeText.MinFontSize = 16f;
        timeText.HorizontalAlign = HorizontalAlign.Left;
        card.GrantRow.AnchoredPosition = new Vector2(0f, 60f);
        return card;
    }
}
