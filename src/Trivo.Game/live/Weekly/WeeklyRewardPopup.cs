/*
 * Shows the week's milestones in a popup and fills in each row. BuildBody creates the bar, the
 * well and the list, so it must run before Rebuild, which writes to all three. Initialize calls
 * Rebuild, and so does the bundle-loaded event while the popup is active; it hands the list one
 * data element per milestone. An element carries only an index: WeeklyRewardPanel.Init looks up
 * the milestone and compares it with the progress in the active player profile, the same value
 * that drives the bar and the opening scroll position.
 */
namespace Trivo.Game.Live.Weekly;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Layout;
using Trivo.Game.Ui.Popups;

/// <summary>One milestone of the reward list.</summary>
public sealed record WeeklyRewardScrollElement(ushort Value) : ScrollElementData;

/// <summary>
/// Every milestone of the week in a scrolling list: done ones ticked, the current one highlighted,
/// later ones locked; the week's bar above it. Opens scrolled to the milestone being worked on.
/// </summary>
public sealed class WeeklyRewardPopup : BasePopup
{
    public override UiElement? MoveOnButton => CloseButton;

    private const float PanelHeight = 1000f;
    /// <summary>
    /// Shared by the list's default height and each row's ElementHeight, so the two stay equal. The
    /// row draws itself 10 shorter, 102 of 112, which leaves a gap between neighbours.
    /// </summary>
    public const float RowHeight = 112f;
    private Image _well = null!;
    private DynamicScrollView _list = null!;
    /// <summary>
    /// Kept in a field so that Listen and RemoveListener receive the same delegate; a lambda
    /// written out at each call would not compare equal.
    /// </summary>
    private readonly Action<EventData> _onThemeLoaded;

    public WeeklyRewardPopup()
    {
        Type = PopupType.WeeklyReward;
        Animation = AnimationStyle.Drop;
        _onThemeLoaded = _ => Rebuild();
    }

    public WeeklyProgressionUI Bar { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public DynamicScrollView List => _list;

    /// <summary>
    /// Assigns Bar, _well, _list and CloseButton, which are null until this has run. The
    /// assignments inside the Children initializer both keep the reference and add the element to
    /// the column.
    /// </summary>
    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Weekly Rewards", out _);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        body.Add(new PanelColumn
        {
            Top = 78f, Spacing = 24f,
            Children =
            {
                (Bar = new WeeklyProgressionUI()),
                (_well = PopupLook.WellBox(new Vector2(520f, 740f))),
            },
        });
        _well.CornerRadius = 28f;
        _list = _well.Add(new DynamicScrollView
        {
            Name = "Rewards",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(500f, 720f),
            DefaultHeight = RowHeight,
            RowTemplate = static () => new WeeklyRewardPanel(),
        });
        return body;
    }

    public override void Initialize(PopupData? data) => Rebuild();

    /// <summary>
    /// Rereads theme colours, milestone count and progress each time, so it serves both the first
    /// fill and a theme that loads later. The rows go in before the scroll because the scroll index
    /// refers to them.
    /// </summary>
    private void Rebuild()
    {
        var (top, bottom) = WeeklyAssetLoader.WeeklyBG;
        _well.Color = top;
        _well.Color2 = bottom;
        int n = WeeklyProgression.GetProgressMetersLength();
        var rows = new ScrollElementData[n];
        for (int i = 0; i < n; i++) rows[i] = new WeeklyRewardScrollElement((ushort)i);
        _list.AddScrollContentView(rows, reset: true);
        ushort progress = GameState.Instance.ActivePlayerProfile.WeeklyProgressionProgress;
        // Caps the index at the last row: with 5 milestones, an index of 5 becomes 4. The check on
        // n matters because an empty list would otherwise give -1.
        if (n > 0) _list.ScrollToIndex(Math.Min(WeeklyProgression.GetCurrentIndex(progress), n - 1), 0.1f);
        Bar.EnableProgression(progress, false);
    }

    /// <summary>
    /// Mirrors OnDeactivated, which drops the listener and releases the bar, so the bar has to be
    /// enabled again here with the current progress.
    /// </summary>
    protected override void OnActivated()
    {
        EventManager.Instance.Listen(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _onThemeLoaded);
        _list.OnVisible();
        Bar.EnableProgression(GameState.Instance.ActivePlayerProfile.WeeklyProgressionProgress, false);
    }

    protected override void OnDeactivated()
    {
        EventManager.Instance.RemoveListener(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _onThemeLoaded);
        Bar.Release();
    }
}

/// <summary>A row of the reward list: the milestone's number, its reward, and done / current / locked.</summary>
public sealed class WeeklyRewardPanel : ScrollElement
{
    private static readonly Color Brown = Color.Hex("#6B3E1E");
    private static readonly Color Green = Color.Hex("#2A9445");
    private readonly Image _bg;
    private readonly Image _numberIcon;

    public WeeklyRewardPanel()
    {
        Name = "WeeklyReward";
        ElementHeight = WeeklyRewardPopup.RowHeight;
        SizeDelta = new Vector2(480f, WeeklyRewardPopup.RowHeight - 10f);
        _bg = Add(UiLook.Stretch(new Image { Name = "Bg", CornerRadius = 24f, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        _numberIcon = Add(new Image { Name = "Number", Anchor = Anchors.Left, Pivot = Anchors.Center, AnchoredPosition = new Vector2(52f, 0f), SizeDelta = new Vector2(72f, 72f), CornerRadius = 36f, RaycastTarget = false });
        NumberText = _numberIcon.Add(UiLook.Label("", Palette.BodySize).OnColour(2f));
        NumberText.SizeDelta = new Vector2(72f, 72f);
        RewardIcon = Add(PopupLook.Icon(PopupIcons.Coin, 76f, new Vector2(150f, 0f), Anchors.Left, Anchors.Center));
        InifinityText = RewardIcon.Add(PopupLook.Badge("", new Vector2(44f, 28f), out _infinityLabel));
        InifinityText.Anchor = Anchors.TopRight;
        InifinityText.AnchoredPosition = new Vector2(-4f, 8f);
        _infinityGlyph = InifinityText.Add(WeeklyProgressionUI.InfinityImage(new Vector2(30f, 15f)));
        RewardText = Add(UiLook.Label("", Palette.BodySize + 2f));
        RewardText.Anchor = Anchors.Left;
        RewardText.Pivot = Anchors.Left;
        RewardText.AnchoredPosition = new Vector2(206f, 0f);
        RewardText.SizeDelta = new Vector2(170f, 60f);
        RewardOverlay = Add(UiLook.Stretch(new Image { Name = "Overlay", CornerRadius = 24f, Color = Color.White.WithAlpha(0.45f), RaycastTarget = false }, 0f, 0f, 0f, 0f));
        RewardTick = Add(PopupLook.Icon(PopupIcons.Check, 58f, new Vector2(-50f, 0f), Anchors.Right, Anchors.Center));
        RewardLock = Add(PopupLook.Icon(PopupIcons.Lock, 50f, new Vector2(-50f, 0f), Anchors.Right, Anchors.Center));
    }

    private readonly Text _infinityLabel;
    private readonly Image _infinityGlyph;
    public Text NumberText { get; }
    public Image RewardIcon { get; }
    public Text RewardText { get; }
    public Image RewardTick { get; }
    public Image RewardOverlay { get; }
    public Image RewardLock { get; }
    public Image InifinityText { get; }
    /// <summary>
    /// Checks visibility first because Init sets the label's text for every reward type, even when
    /// the badge is hidden.
    /// </summary>
    public string InfinityLabel => InifinityText.Visible ? _infinityLabel.Content : "";

    /// <summary>
    /// Takes progress from the profile at the moment of binding, so a row shows a later change only
    /// after another Init.
    /// </summary>
    public override void Init(ScrollElementData data)
    {
        base.Init(data);
        // Other data, or an index past the last milestone, leaves the row's content as it was; the
        // range check comes before the Milestone lookup.
        if (data is not WeeklyRewardScrollElement { Value: var index } || index >= WeeklyProgression.GetProgressMetersLength()) return;
        var (type, count, prev, max) = WeeklyProgression.Milestone(index);
        int progress = GameState.Instance.ActivePlayerProfile.WeeklyProgressionProgress;
        // With prev 10 and max 5, progress 9 is future, 10 to 14 is current, and 15 or more is
        // done. While max is not negative, future and done exclude each other, so the lock and the
        // tick, which share one position, never show together.
        bool future = progress < prev;
        bool done = progress - prev >= max;
        bool current = !future && !done;
        NumberText.Content = (index + 1).ToString(CultureInfo.InvariantCulture);
        _numberIcon.Color = current ? Green : Brown;
        _bg.Color = current ? Color.Hex("#D9F7C9") : Color.Hex("#FFF4DF");
        _bg.BorderWidth = current ? 4f : 0f;
        _bg.BorderColor = Green;
        RewardText.Color = current ? Green : Brown;
        RewardLock.Visible = future;
        RewardTick.Visible = done;
        RewardOverlay.Visible = done;
        RewardIcon.Texture = WeeklyProgressionUI.RewardIcon(type);
        string n = count.ToString(CultureInfo.InvariantCulture);
        // A count of 15 reads "15mins" for the timed rewards and Collectable, "15" for coins and
        // "x15" for the rest.
        RewardText.Content = type switch
        {
            RewardItem.Collectable or RewardItem.InfiniteLife or RewardItem.InfiniteWand or RewardItem.InfiniteHour => n + "mins",
            RewardItem.Coins => n,
            _ => "x" + n,
        };
        // InfiniteLife has its count in minutes too but gets no badge; Collectable gets one
        // reading "x2" in place of the infinity text.
        InifinityText.Visible = type is RewardItem.InfiniteWand or RewardItem.InfiniteHour or RewardItem.Collectable;
        _infinityLabel.Content = type == RewardItem.Collectable ? "x2" : WeeklyProgressionUI.Infinity;
        WeeklyProgressionUI.ShowBadgeText(_infinityLabel, _infinityGlyph);
    }
}
