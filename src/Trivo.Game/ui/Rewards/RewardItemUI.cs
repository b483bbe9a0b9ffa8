/*
 * Shows one reward as an icon with a count below it. The constructor builds the elements once, and
 * a setup method then fills them for a given reward, so one view can be set up again. Sprite only
 * records a resource name; the picture drawn comes from PopupIcons.Item, which is not given the
 * count.
 */
namespace Trivo.Game.Ui.Rewards;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>The small picture-and-count view of one reward, for lists and cards.</summary>
public sealed class RewardItemUI : UiElement
{
    public const string BOOSTER_SPRITE_FORMAT = "Sprites/Boosters/booster_{0}";
    public const string COIN_VARIANT_FORMAT = "Sprites/CoinVariants/Coin_{0}";
    public const string ITEM_COUNT_FORMAT = "+{0}";
    /// <summary>
    /// Must stay in ascending order, because GetCoinVariantSprite takes the first limit that is
    /// large enough.
    /// </summary>
    private static readonly int[] _coinVariantLimits = [10, 100, 500, 1000, 3000, 5000];

    private readonly Image _rewardImage;
    private readonly Text _rewardCount;
    private readonly Image _collectableCosmetic;

    public RewardItemUI()
    {
        Name = "RewardItem";
        SizeDelta = new Vector2(120f, 140f);
        PreferredWidth = 120f;
        PreferredHeight = 140f;
        // A corner radius of half the 110 side makes this a disc. It stays hidden until
        // SetupByNewMethod is given a collectable.
        _collectableCosmetic = Add(new Image { Anchor = Anchors.Top, Pivot = Anchors.Top, SizeDelta = new Vector2(110f, 110f), CornerRadius = 55f, Color = Palette.Star.WithAlpha(0.35f), RaycastTarget = false, Visible = false });
        _rewardImage = Add(PopupLook.Icon(PopupIcons.Coin, 100f, new Vector2(0f, 55f)));
        _rewardCount = Add(PopupLook.Label("", Palette.CounterSize * 0.8f).OnColour(3f));
        _rewardCount.AnchorMin = new Vector2(0f, 1f);
        _rewardCount.AnchorMax = new Vector2(1f, 1f);
        _rewardCount.SizeDelta = new Vector2(0f, 40f);
        _rewardCount.AnchoredPosition = new Vector2(0f, -22f);
    }

    /// <summary>The sprite the item would show (its resource name).</summary>
    public string Sprite { get; private set; } = "";
    public string CountText => _rewardCount.Content;

    public void Setup(RewardItem item, int count)
    {
        Sprite = item == RewardItem.Collectable ? "Collectable" : string.Format(CultureInfo.InvariantCulture, BOOSTER_SPRITE_FORMAT, (int)item);
        _rewardImage.Texture = PopupIcons.Item(item);
        _rewardCount.Content = string.Format(CultureInfo.InvariantCulture, ITEM_COUNT_FORMAT, count);
    }

    public void SetupByNewMethod(RewardItem item, int count)
    {
        // Hidden first, so a view that showed a collectable before does not keep the disc for its
        // next reward.
        _collectableCosmetic.Visible = false;
        if (item == RewardItem.Coins) Sprite = GetCoinVariantSprite(count);
        else if (item == RewardItem.Collectable)
        {
            Sprite = "Collectable";
            _collectableCosmetic.Visible = true;
        }
        else Sprite = string.Format(CultureInfo.InvariantCulture, BOOSTER_SPRITE_FORMAT, (int)item);
        _rewardImage.Texture = PopupIcons.Item(item);
        // These rewards get an "m" after the number: 30 of InfiniteLife reads "30m", while 30
        // coins read "30".
        bool minutes = item is RewardItem.Collectable or RewardItem.InfiniteLife or RewardItem.InfiniteWand or RewardItem.InfiniteHour;
        _rewardCount.Content = count.ToString(CultureInfo.InvariantCulture) + (minutes ? "m" : "");
    }

    /// <summary>The coin pile for an amount: the first limit at or above it, "MAX" beyond the last.</summary>
    public static string GetCoinVariantSprite(int count)
    {
        // A count of 250 passes 10 and 100 and stops at 500, giving Coin_500. Zero or less gives
        // Coin_10, and 5001 falls through to Coin_MAX.
        foreach (int limit in _coinVariantLimits)
            if (limit >= count) return string.Format(CultureInfo.InvariantCulture, COIN_VARIANT_FORMAT, limit);
        return string.Format(CultureInfo.InvariantCulture, COIN_VARIANT_FORMAT, "MAX");
    }
}
