/*
 * Shows the rewards of a reached daily challenge milestone and hands over to the challenge's
 * explanation once it closes. The abstract base owns the layout and the flow, while a subclass per
 * challenge type supplies the heading, the explanation popup, the choice of rewards and the
 * analytics event. BuildBody must run before Initialize, which fills the widgets it made, picks
 * the challenge's art and logs the reward. The jar then bounces in OnShowDone, a background tap
 * closes the popup through OnClickOverlay, and OnHideDone opens what follows. Nothing here changes
 * the profile: the tap only dismisses and dispatches events.
 */
namespace Trivo.Game.Live.DailyChallenge;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// A daily challenge milestone paid: its rewards come out of the jar. They are on the profile, and
/// saved, before the popup is asked for (it may wait behind another); a tap on the background takes
/// them. After a current challenge's reward the challenge's explanation follows.
/// </summary>
public abstract class DailyChallengeRewardPopup : BasePopup
{
    /// <summary>A tap anywhere collects.</summary>
    public override UiElement? MoveOnButton => BackFade;

    /// <summary>
    /// Limits the row to what fits the 600 wide body: 4 cells of 126 with 3 gaps of 18 take 558, a
    /// fifth would need 702. Rewards past the fourth are not drawn.
    /// </summary>
    public const int MaxRewards = 4;
    private Image _jar = null!;
    private readonly Image[] _icons = new Image[MaxRewards];
    private readonly Text[] _counts = new Text[MaxRewards];
    private Text _hint = null!;
    protected Text _title = null!;
    /// <summary>
    /// Set from the popup data; it selects whose art Initialize shows and stops OnHideDone from
    /// opening the explanation.
    /// </summary>
    private bool _previous;
    /// <summary>
    /// Lets one tap through per showing; Initialize clears it again.
    /// </summary>
    private bool _claimed;

    protected DailyChallengeRewardPopup(PopupType type)
    {
        Type = type;
        Animation = AnimationStyle.ExpandFromCenter;
        Properties = PopupProperties.None;
    }

    protected abstract PopupType InfoPopup { get; }
    /// <summary>
    /// Read once, while the body is built, so it cannot depend on the data given to Initialize.
    /// </summary>
    protected abstract string Heading { get; }
    public bool IsPreviousChallengePopup => _previous;
    /// <summary>
    /// Filters on visibility because Initialize leaves the old text in cells it hides. The query is
    /// lazy and reads the labels when enumerated.
    /// </summary>
    public IEnumerable<string> CountTexts => _counts.Where(c => c.Visible).Select(c => c.Content);

    protected override UiElement BuildBody()
    {
        var body = new UiElement { Name = "Body", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = new Vector2(600f, 760f) };
        _title = body.Add(UiLook.Label(Heading, Palette.TitleSize).OnColour(4f));
        _title.Anchor = Anchors.Top;
        _title.Pivot = Anchors.Top;
        _title.SizeDelta = new Vector2(600f, 80f);
        _jar = body.Add(PopupLook.Icon(PopupIcons.Coin, 240f, new Vector2(0f, 110f), Anchors.Top, Anchors.Top));
        var row = body.Add(new HorizontalLayoutGroup { Name = "Rewards", Anchor = Anchors.Top, Pivot = Anchors.Top, AnchoredPosition = new Vector2(0f, 400f), SizeDelta = new Vector2(600f, 170f), Spacing = 18f, ChildHorizontalAlign = HorizontalAlign.Center, ChildVerticalAlign = VerticalAlign.Middle });
        // All the cells are made up front with a placeholder coin; Initialize only shows, hides
        // and refills them.
        for (int i = 0; i < MaxRewards; i++)
        {
            var cell = row.Add(new Image { Name = "Reward", SizeDelta = new Vector2(126f, 150f), PreferredWidth = 126f, PreferredHeight = 150f, CornerRadius = 24f, Color = Color.White.WithAlpha(0.92f), Shadow = UiShadow.Panel, RaycastTarget = false });
            _icons[i] = cell.Add(PopupLook.Icon(PopupIcons.Coin, 90f, new Vector2(0f, 10f), Anchors.Top, Anchors.Top));
            _counts[i] = cell.Add(UiLook.Label("", Palette.BodySize).OnColour(3f));
            _counts[i].Anchor = Anchors.Bottom;
            _counts[i].Pivot = Anchors.Bottom;
            _counts[i].AnchoredPosition = new Vector2(0f, 6f);
            _counts[i].SizeDelta = new Vector2(120f, 44f);
        }
        _hint = body.Add(UiLook.Label("Tap to collect", Palette.CaptionSize).OnColour(2f));
        _hint.Anchor = Anchors.Bottom;
        _hint.Pivot = Anchors.Bottom;
        _hint.SizeDelta = new Vector2(600f, 50f);
        return body;
    }

    /// <summary>
    /// Data that is null or of another type is replaced by a default instance, so the rest can read
    /// it without checks.
    /// </summary>
    public override void Initialize(PopupData? data)
    {
        var d = data as DailyChallengeRewardPopupData ?? new DailyChallengeRewardPopupData();
        _previous = d.IsPreviousChallengePopup;
        _claimed = false;
        var challenge = _previous ? DailyChallengeManager.Instance?.PreviousChallengeData?.Challenge : DailyChallengeManager.Instance?.CurrentChallenge;
        // The coin stands in when Preview yields no texture.
        _jar.Texture = DailyChallengeArt.Preview(challenge) ?? PopupIcons.Coin;
        var shown = Shown(d.Rewards);
        for (int i = 0; i < MaxRewards; i++)
        {
            bool on = i < shown.Length;
            // Hiding the parent cell takes its panel and icon along; the label's own flag is set
            // as well because CountTexts tests it.
            _icons[i].Parent!.Visible = on;
            _counts[i].Visible = on;
            if (!on) continue;
            var r = shown[i];
            _icons[i].Texture = PopupIcons.Item(r.Item);
            // Timed boosts count in minutes: 30 of InfiniteLife reads "30m", while 3 of an untimed
            // item reads "3".
            bool minutes = r.Item is RewardItem.InfiniteLife or RewardItem.InfiniteWand or RewardItem.InfiniteHour;
            _counts[i].Content = r.Count.ToString(CultureInfo.InvariantCulture) + (minutes ? "m" : "");
        }
        // Logged as the popup is filled, not on the tap, so the event does not depend on the
        // player collecting.
        LogReward(d.Milestone);
    }

    /// <summary>The rewards this popup shows: those the manager paid.</summary>
    protected abstract DailyReward[] Shown(DailyReward[] rewards);

    protected abstract void LogReward(int milestone);

    public override void OnShowDone()
    {
        base.OnShowDone();
        SoundManager.i?.PlayOneShot(SoundName.CoinChallengeWaltOpen);
        _jar.LocalScale = new Vector2(0.6f);
        // Grows from 0.6 to 1.1 and settles at 1, in 0.35 seconds altogether.
        Tween.Sequence().SetTarget(_jar).Append(_jar.ScaleTo(1.1f, 0.25f).SetEase(Ease.OutBack)).Append(_jar.ScaleTo(1f, 0.1f));
    }

    public override void OnClickOverlay()
    {
        if (_claimed || Animating) return;
        // Set before the dispatch and Close, so a further tap cannot send ChestClaimed twice.
        _claimed = true;
        EventManager.Instance.Dispatch(Events.UIEvents.ChestClaimed);
        Close();
    }

    public override void OnHideDone()
    {
        base.OnHideDone();
        // A previous challenge's reward skips this, as its explanation would describe a challenge
        // that is over. The popup is requested before the collected event goes out, so listeners
        // run after that request.
        if (!_previous) PopupManager.Make().Open(InfoPopup, null, PopupPriority.DailyChallenge);
        EventManager.Instance.Dispatch(Events.UIEvents.DailyChallengeRewardCollected);
    }
}

/// <summary>The coin jar of a coin challenge milestone.</summary>
public sealed class CoinJarOpenPopup : DailyChallengeRewardPopup
{
    public CoinJarOpenPopup() : base(PopupType.CoinJarOpen) { }
    protected override PopupType InfoPopup => PopupType.CoinChallengeInfo;
    protected override string Heading => "Coin Jar!";

    // The jar holds the first reward's coins.
    protected override DailyReward[] Shown(DailyReward[] rewards) => DailyChallengeManager.Paid(DailyChallengeType.CoinChallenge, rewards);

    /// <summary>
    /// The challenge count is read from the manager at logging time, and is 0 when there is no
    /// manager.
    /// </summary>
    protected override void LogReward(int milestone) =>
        TrivoAnalytics.LogDailyChallengeReward(TrivoAnalytics.COIN_CHALLENGE_REWARD, milestone, "cm_number", DailyChallengeManager.Instance?.CoinChallengeCount ?? 0);
}

/// <summary>The boosters of a booster bonanza milestone.</summary>
public sealed class BoosterBonanzaRewardPopup : DailyChallengeRewardPopup
{
    public BoosterBonanzaRewardPopup() : base(PopupType.BoosterBonanzaReward) { }
    protected override PopupType InfoPopup => PopupType.BoosterBonanzaInfo;
    protected override string Heading => "Booster Bonanza!";

    /// <summary>
    /// Paid receives the challenge type with the rewards; its result fills the cells in order.
    /// </summary>
    protected override DailyReward[] Shown(DailyReward[] rewards) => DailyChallengeManager.Paid(DailyChallengeType.BoosterBonanza, rewards);

    protected override void LogReward(int milestone) =>
        TrivoAnalytics.LogDailyChallengeReward(TrivoAnalytics.BOOSTER_BONANZA_REWARD, milestone, "bb_number", DailyChallengeManager.Instance?.BoosterBonanzaCount ?? 0);
}
