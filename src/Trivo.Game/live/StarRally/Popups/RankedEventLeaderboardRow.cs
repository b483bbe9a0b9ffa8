/*
 * Shows one player of the leaderboard, both as a recycled row of the list and as the pinned copy
 * of our row. The constructor builds the controls once; Init unpacks the list's data and Show
 * writes a player into them, so Show has to set whatever can differ between two players. A tap on
 * the gift box fills and toggles a small reward panel inside the row, while a tap on the row
 * itself is passed to the callback given at construction. The reward panel remembers the rank it
 * was filled for, which saves filling it again.
 */
namespace Trivo.Game.Live.StarRally.Popups;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Layout;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// A player on the rally leaderboard: rank (a medal on the podium), the name with its first letter as
/// a badge, the stars, and for the top ten the gift box, which shows the rank's reward when tapped.
/// Our own row stands out in gold; tapped while its name can be edited, it opens the name editor.
/// </summary>
public sealed class RankedEventLeaderboardRow : ScrollElement
{
    public const float RowHeight = 100f;
    public const float Width = 500f;
    public const float RewardsShownSeconds = 2f;
    private const float RewardSpacing = 90f;
    public static readonly Color OurBackground = Color.Hex("#FFF1B8");
    public static readonly Color OurBorder = Color.Hex("#FFB020");
    public static readonly Color OtherBackground = Color.White;
    private static readonly Color OurStarBackground = Color.Hex("#FF9F1C");
    private static readonly Color OtherStarBackground = Color.Hex("#4B5A8C");
    private static readonly Color[] NameBackgrounds = [Color.Hex("#FF7A45"), Color.Hex("#3C8CE7"), Color.Hex("#8E5BD8")];

    private readonly Action<RankedEventLeaderboardRow>? _onTapped;
    private readonly Button _face;
    private readonly RankMedal _rank;
    private readonly Image _initialBadge;
    private readonly Text _initial;
    private readonly Text _name;
    private readonly Image _starPill;
    private readonly Text _score;
    private readonly Button _giftButton;
    private readonly RallyGiftBox _gift;
    private readonly Image _rewards;
    private readonly UiElement _rewardItems;
    private Tween? _autoHide;
    /// <summary>
    /// The rank whose rewards are in the panel, or -1 when it is empty.
    /// </summary>
    private int _filledForRank = -1;

    public RankedEventLeaderboardRow(Action<RankedEventLeaderboardRow>? onTapped = null)
    {
        _onTapped = onTapped;
        Name = "LeaderboardRow";
        ElementHeight = RowHeight;
        // The face is 90 high in a row of 100, which leaves a gap of 10 between neighbours.
        SizeDelta = new Vector2(Width, RowHeight - 10f);
        _face = Add(UiLook.Stretch(new Button { Name = "Face", EdgeHeight = 0f, CornerRadius = 26f, PressedScale = 1f, PressedDarken = 0.06f, OnClick = OnClickRow }, 0f, 0f, 0f, 0f));
        _face.Label.Content = "";
        _rank = _face.Add(new RankMedal(62f) { Anchor = Anchors.Left, AnchoredPosition = new Vector2(44f, 0f) });
        _initialBadge = _face.Add(new Image { Name = "Initial", Anchor = Anchors.Left, Pivot = Anchors.Center, AnchoredPosition = new Vector2(116f, 0f), SizeDelta = new Vector2(60f, 60f), CornerRadius = 18f, RaycastTarget = false });
        _initial = _initialBadge.Add(UiLook.Stretch(PopupLook.Label("", Palette.BodySize).OnColour(3f), 0f, 0f, 0f, 0f));
        _name = _face.Add(PopupLook.Label("", Palette.CaptionSize));
        _name.Anchor = Anchors.Left;
        _name.Pivot = Anchors.Left;
        _name.AnchoredPosition = new Vector2(154f, 0f);
        _name.SizeDelta = new Vector2(128f, 44f);
        _name.BestFit = true;
        _name.MinFontSize = 18f;
        _name.HorizontalAlign = HorizontalAlign.Left;
        _starPill = _face.Add(new Image { Name = "Stars", Anchor = Anchors.Right, Pivot = Anchors.Center, AnchoredPosition = new Vector2(-143f, 0f), SizeDelta = new Vector2(100f, 50f), CornerRadius = 25f, RaycastTarget = false });
        _starPill.Add(PopupLook.Icon(PopupIcons.Star, 46f, new Vector2(6f, 0f), Anchors.Left, Anchors.Center));
        _score = _starPill.Add(PopupLook.Label("", Palette.CaptionSize).OnColour(2f));
        _score.Anchor = Anchors.Right;
        _score.Pivot = Anchors.Right;
        _score.AnchoredPosition = new Vector2(-10f, 0f);
        _score.SizeDelta = new Vector2(58f, 40f);
        _score.BestFit = true;
        _score.MinFontSize = 16f;
        _giftButton = _face.Add(new Button { Name = "Gift", Anchor = Anchors.Right, Pivot = Anchors.Center, AnchoredPosition = new Vector2(-48f, 0f), SizeDelta = new Vector2(80f, 80f), Color = Color.White.WithAlpha(0f), EdgeHeight = 0f, OnClick = OnClickGiftBox });
        _giftButton.Label.Content = "";
        _gift = _giftButton.Add(new RallyGiftBox(66f) { Anchor = Anchors.Center });

        // The reward of the rank, over the name while shown; its first child is the template of an item.
        _rewards = _face.Add(new Image { Name = "Rewards", Anchor = Anchors.Right, Pivot = Anchors.Right, AnchoredPosition = new Vector2(-96f, 0f), SizeDelta = new Vector2(300f, 84f), Color = Color.White, BorderWidth = 3f, BorderColor = OurBorder, CornerRadius = 22f, Shadow = UiShadow.Panel, RaycastTarget = false, Visible = false });
        _rewardItems = _rewards.Add(UiLook.Stretch(new UiElement { Name = "Items" }, 0f, 0f, 0f, 0f));
        _rewardItems.Add(new RewardItemUI { Name = "Template", Visible = false });
    }

    public RankedEventLeaderboardPlayer? Player { get; private set; }
    public bool IsOurRow => Player is { IsOurPlayer: true };
    public string NameText => _name.Content;
    public string InitialText => _initial.Content;
    public string ScoreText => _score.Content;
    public string RankText => _rank.Number;
    public bool ShowsMedal => _rank.IsMedal;
    public Color Background => _face.Color;
    public bool ShowsGiftBox => _giftButton.Visible;
    public bool ShowsRewards => _rewards.Visible;
    public Button GiftButton => _giftButton;
    public Button Face => _face;
    /// <summary>
    /// Skips the hidden template, which must stay the first child; HideRewards relies on the same
    /// order.
    /// </summary>
    public IEnumerable<RewardItemUI> RewardItems => _rewardItems.Children.OfType<RewardItemUI>().Skip(1);

    public override void Init(ScrollElementData data)
    {
        base.Init(data);
        // Data of another kind leaves the row as it was.
        if (data is LeaderboardRowData { Player: var player }) Show(player);
    }

    /// <summary>
    /// Writes a player into the row, called by the list through Init and directly for the pinned
    /// copy. Colours and borders are set for our row and for others alike, so a recycled row keeps
    /// nothing of the player before.
    /// </summary>
    public void Show(RankedEventLeaderboardPlayer player)
    {
        // Compared before Player is replaced. The same rank again, as after a refresh, leaves an
        // open reward panel alone.
        bool newRank = Player == null || Player.Rank != player.Rank;
        Player = player;
        _name.Content = player.Name;
        // An empty name has no first letter, so the badge shows a question mark.
        _initial.Content = player.Name.Length > 0 ? char.ToUpperInvariant(player.Name[0]).ToString() : "?";
        _score.Content = player.Score.ToString(CultureInfo.InvariantCulture);
        _rank.Show(player.Rank);
        bool ours = player.IsOurPlayer;
        _face.Color = ours ? OurBackground : OtherBackground;
        _face.BorderWidth = ours ? 4f : 2f;
        _face.BorderColor = ours ? OurBorder : Color.Hex("#DCE3F2");
        _starPill.Color = ours ? OurStarBackground : OtherStarBackground;
        _name.Color = ours ? Color.Hex("#8A4B00") : Palette.Ink;
        // The rank picks one of three badge colours in turn: rank 4 takes entry 1, rank 5 entry 2
        // and rank 6 entry 0. Our row keeps entry 0 at any rank.
        _initialBadge.Color = ours ? NameBackgrounds[0] : NameBackgrounds[player.Rank % 3];
        _giftButton.Visible = player.Rank is >= 1 and <= 10;
        // A box hidden for a rank past ten keeps its old look, which is set anew before it shows
        // again.
        if (_giftButton.Visible) _gift.Show(RankedEventsHelper.GetGiftBoxTypeByRank(player.EventType, player.Rank));
        // A recycled row shows another rank: its reward panel starts hidden and empty.
        if (newRank) HideRewards(empty: true);
    }

    /// <summary>The first tap fills the panel with the rank's reward; each tap toggles it; shown, it hides itself after two seconds.</summary>
    public void OnClickGiftBox()
    {
        if (Player == null) return;
        // Filling waits for a tap, so scrolling through the list does not build reward items for
        // rows nobody opens.
        if (_filledForRank != Player.Rank) FillRewards(Player);
        // The timer of an earlier showing would otherwise hide a panel that has just been opened
        // again.
        _autoHide?.Kill();
        _rewards.Visible = !_rewards.Visible;
        if (_rewards.Visible) _autoHide = Tween.DelayedCall(RewardsShownSeconds, () => _rewards.Visible = false).SetTarget(this);
    }

    private void OnClickRow()
    {
        _autoHide?.Kill();
        _autoHide = null;
        // Both flags are needed: the board marks our player editable only while it is live. Taps
        // on other rows end here.
        if (Player is { IsOurPlayer: true, IsNameEditable: true }) _onTapped?.Invoke(this);
    }

    /// <summary>
    /// Builds one item for each reward of the rank and centres them in the panel. The random is
    /// seeded with the rank, so filling again for the same rank starts from the same draw.
    /// </summary>
    private void FillRewards(RankedEventLeaderboardPlayer player)
    {
        // Removes the items of an earlier rank first, or the new ones would be added beside them.
        HideRewards(empty: true);
        // Shown, not granted: the lower ranks' booster is drawn on a side random so the claim's draw stays the game's.
        var reward = RankedEventsHelper.GetRewardsByRank(player.EventType, player.Rank, new Random(player.Rank));
        // Items and counts are two arrays read in pairs, so the shorter one sets the number shown.
        int n = Math.Min(reward.RewardItems.Length, reward.ItemCounts.Length);
        for (int i = 0; i < n; i++)
        {
            var item = _rewardItems.Add(new RewardItemUI { Anchor = Anchors.Center, Pivot = Anchors.Center, LocalScale = new Vector2(0.58f, 0.58f) });
            // Spreads the items evenly around the middle: three stand at -90, 0 and 90, two at -45
            // and 45, and a single one at 0.
            item.AnchoredPosition = new Vector2((i - (n - 1) / 2f) * RewardSpacing, 0f);
            item.SetupByNewMethod(reward.RewardItems[i], reward.ItemCounts[i]);
        }
        // Set last, because the HideRewards call above puts it back to -1.
        _filledForRank = player.Rank;
    }

    /// <summary>
    /// Hides the panel and stops its timer; with empty set it also removes the items, so the next
    /// tap fills the panel afresh.
    /// </summary>
    private void HideRewards(bool empty)
    {
        _autoHide?.Kill();
        _autoHide = null;
        _rewards.Visible = false;
        if (!empty) return;
        // Works on a copy, since removing an item changes the list of children being walked. The
        // template is skipped and stays.
        foreach (var item in _rewardItems.Children.Skip(1).ToArray()) item.RemoveFromParent();
        _filledForRank = -1;
    }
}
