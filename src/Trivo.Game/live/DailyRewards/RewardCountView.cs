/*
 * Pairs a reward picture with a count label and sizes both from the icon and font sizes given at
 * construction. It starts with a coin picture and no text; Setup then fills in a reward, and can
 * be called again to reuse the view.
 */
namespace Trivo.Game.Live.DailyRewards;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>A reward picture with its "+n" count under it; the timed boosts read in minutes.</summary>
public sealed class RewardCountView : UiElement
{
    private readonly Image _icon;
    private readonly Text _count;

    public RewardCountView(float iconSize, float fontSize, bool onColour)
    {
        Name = "Reward";
        Pivot = Anchors.Center;
        // For an icon of 104 and a font of 36 this gives 135.2 by 143.6.
        SizeDelta = new Vector2(iconSize * 1.3f, iconSize + fontSize * 1.1f);
        _icon = Add(PopupLook.Icon(PopupIcons.Coin, iconSize, new Vector2(0f, iconSize * 0.5f)));
        _count = Add(PopupLook.Label("", fontSize));
        if (onColour) _count.OnColour(fontSize / 10f);
        _count.AnchorMin = new Vector2(0f, 1f);
        _count.AnchorMax = new Vector2(1f, 1f);
        _count.Pivot = Anchors.Bottom;
        // Spans the view's width plus 40, so longer texts such as "+30 min" get more room before
        // BestFit shrinks them, down to 0.6 of the font size.
        _count.SizeDelta = new Vector2(40f, fontSize * 1.2f);
        _count.BestFit = true;
        _count.MinFontSize = fontSize * 0.6f;
    }

    public RewardItem Item { get; private set; }
    public int Count { get; private set; }
    public string CountText => _count.Content;
    public Image Icon => _icon;

    public void Setup(RewardItem item, int count)
    {
        Item = item;
        Count = count;
        _icon.Texture = PopupIcons.Item(item);
        _count.Content = Format(item, count);
    }

    /// <summary>"+20", or "+30 min" for a timed boost.</summary>
    public static string Format(RewardItem item, int count)
    {
        // Only the suffix changes: the count is printed as given, with no conversion to minutes.
        bool minutes = item is RewardItem.InfiniteLife or RewardItem.InfiniteWand or RewardItem.InfiniteHour or RewardItem.Collectable;
        string n = count.ToString(CultureInfo.InvariantCulture);
        return minutes ? "+" + n + " min" : "+" + n;
    }
}
