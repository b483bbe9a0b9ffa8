/*
 * Builds a 30-day progress bar with gift markers and a separate full-screen layer on which one due
 * gift is opened. SetCount puts the bar, knob and markers at a given day and keeps that day in
 * _sliderValue. To show an opening, the owner reads the rewards with GetRewards, fills the views
 * with SetupRewards, picks the tracks with PrepareTimelineAsset and then calls Play. When the
 * timeline finishes, _overlayReady lets a tap through to OnClickOverlay, which hides the layer,
 * redraws the calendar through SetCount and sets IsClicked.
 */
namespace Trivo.Game.Live.DailyRewards;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The 30-day calendar of the daily rewards: a slider up to today with a gift box on days 8, 15, 22
/// and 30 (rocking while closed, open with a tick once collected). When a gift is due it opens over
/// the whole screen: the day's box bursts open and its rewards pop out; a tap puts it away.
/// </summary>
public sealed class GiftRewardScreenUI : UiElement
{
    public const float Width = 540f;
    public const float Height = 244f;
    public const float BarWidth = 440f;
    /// <summary>
    /// One box-opening track per gift day, so it has to equal the number of reward days, looks and
    /// boxes.
    /// </summary>
    public const int RootTrackCount = 4;
    /// <summary>
    /// Row layouts for 2, 3 and 4 rewards: output track k lays out k + 2 rewards, so the last one
    /// matches MaxRewards.
    /// </summary>
    public const int OutputTrackCount = 3;
    /// <summary>Where the reward-layout tracks (for 2, 3 and 4 rewards) start in the timeline.</summary>
    public const int OutputTrackOffset = RootTrackCount;
    public const int MaxRewards = 4;

    /// <summary>
    /// Indexed by gift, not by day: the small marker and the large box of the same gift take the
    /// same look.
    /// </summary>
    private static readonly GiftBoxPictures.Look[] Looks = [GiftBoxPictures.Green, GiftBoxPictures.Blue, GiftBoxPictures.Purple, GiftBoxPictures.Red];

    /// <summary>
    /// This is the table's own array, not a copy, so writing to it would change the gift days
    /// everywhere.
    /// </summary>
    private readonly int[] _rewardDays = DailyRewardTable.RewardDays;
    private readonly ProgressBar _bar;
    private readonly Image _knob;
    private readonly Text _knobLabel;
    private readonly Text _dayLabel;
    private readonly GiftBoxView[] _giftIcons = new GiftBoxView[4];
    private readonly Text[] _countLabels = new Text[4];
    private readonly Image[] _ticks = new Image[4];
    private readonly GiftBoxView[] _giftBoxes = new GiftBoxView[4];
    private readonly RewardCountView[] _rewardViews = new RewardCountView[MaxRewards];
    private readonly OverlayImage _overlay;
    private readonly Text _hint;
    private readonly RewardTimeline _timeline;
    /// <summary>
    /// The day last passed to SetCount, clamped to 0-30; the closing tap reads it back to redraw
    /// the calendar.
    /// </summary>
    private float _sliderValue;
    /// <summary>
    /// Set only when the timeline runs to its end, and cleared by Play, so it stays true after the
    /// closing tap until the next opening.
    /// </summary>
    private bool _overlayReady;

    public GiftRewardScreenUI()
    {
        Name = "GiftRewardScreen";
        Anchor = Anchors.Top;
        Pivot = Anchors.Top;
        SizeDelta = new Vector2(Width, Height);

        var well = Add(UiLook.Stretch(new Image { Name = "Well", Color = PopupLook.Well, CornerRadius = 28f, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        var title = well.Add(PopupLook.Label("Calendar gifts", Palette.CaptionSize));
        title.AnchorMin = new Vector2(0f, 0f);
        title.AnchorMax = new Vector2(1f, 0f);
        title.Pivot = Anchors.TopLeft;
        title.HorizontalAlign = HorizontalAlign.Left;
        title.AnchoredPosition = new Vector2(28f, 12f);
        title.SizeDelta = new Vector2(-56f, 40f);
        _dayLabel = well.Add(PopupLook.Label("", Palette.CaptionSize - 2f, PopupLook.Subtle));
        _dayLabel.AnchorMin = new Vector2(0f, 0f);
        _dayLabel.AnchorMax = new Vector2(1f, 0f);
        _dayLabel.Pivot = Anchors.TopRight;
        _dayLabel.HorizontalAlign = HorizontalAlign.Right;
        _dayLabel.AnchoredPosition = new Vector2(-28f, 12f);
        _dayLabel.SizeDelta = new Vector2(-56f, 40f);

        _bar = well.Add(new ProgressBar
        {
            Name = "Slider",
            Anchor = Anchors.Top,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, 172f),
            Size = new Vector2(BarWidth, 26f),
            Color = Color.Hex("#D5DDEC"),
            CornerRadius = 13f,
            FillColor = Palette.Coin,
            FillColor2 = Palette.Ribbon,
        });
        // Builds a marker for each gift day; the fourth gets a larger box, raised a little more to
        // suit its size.
        for (int i = 0; i < _rewardDays.Length; i++)
        {
            float x = MarkerX(_rewardDays[i]);
            var icon = _bar.Add(new GiftBoxView(Looks[i], i == 3 ? 92f : 80f));
            icon.Anchor = Anchors.Left;
            icon.AnchoredPosition = new Vector2(x, i == 3 ? -60f : -54f);
            _giftIcons[i] = icon;
            var pill = _bar.Add(new Image
            {
                Name = "Day" + _rewardDays[i],
                Anchor = Anchors.Left,
                Pivot = Anchors.Top,
                AnchoredPosition = new Vector2(x, 22f),
                SizeDelta = new Vector2(64f, 34f),
                Color = Color.White,
                CornerRadius = 17f,
                RaycastTarget = false,
            });
            _countLabels[i] = pill.Add(PopupLook.Label(_rewardDays[i].ToString(CultureInfo.InvariantCulture), Palette.CaptionSize - 4f));
            // The tick sits under the same box as the day pill, and SetCount shows exactly one of
            // the two.
            _ticks[i] = _bar.Add(new Image
            {
                Name = "Tick",
                Anchor = Anchors.Left,
                Pivot = Anchors.Top,
                AnchoredPosition = new Vector2(x, 20f),
                SizeDelta = new Vector2(38f, 38f),
                Texture = PopupIcons.Check.Tinted(Palette.Primary),
                PreserveAspect = true,
                RaycastTarget = false,
                Visible = false,
            });
        }
        _knob = _bar.Add(new Image
        {
            Name = "Knob",
            Anchor = Anchors.Left,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(50f, 50f),
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 4f,
            CornerRadius = 25f,
            BorderWidth = 4f,
            BorderColor = Color.White,
            Shadow = new UiShadow(new Vector2(0f, 3f), 6f, new Color(0f, 0f, 0f, 0.25f)),
            RaycastTarget = false,
        });
        _knobLabel = _knob.Add(PopupLook.Label("", Palette.CaptionSize - 4f).OnColour(2.5f));

        // The overlay is not added to this element: the owner has to attach it through Overlay,
        // which lets it cover more than the calendar's own area.
        _overlay = UiLook.Stretch(new OverlayImage { Name = "GiftOverlay", Color = BasePopup.DimColor.WithAlpha(0.94f), Visible = false }, 0f, 0f, 0f, 0f);
        _overlay.OnClick = OnClickOverlay;
        var stage = _overlay.Add(new UiElement { Name = "Stage", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = new Vector2(Canvas.DesignWidth, Canvas.DesignHeight) });
        var heading = stage.Add(PopupLook.Label("Calendar gift!", Palette.TitleSize).OnColour(5f));
        heading.Color = Palette.Star;
        heading.OutlineColor = Palette.CoinRim;
        heading.Anchor = Anchors.Center;
        heading.SizeDelta = new Vector2(560f, 80f);
        heading.AnchoredPosition = new Vector2(0f, -370f);
        heading.Alpha = 0f;
        // All four boxes are stacked on one spot at zero alpha; the opening track that is left
        // unmuted is what brings its box into view.
        for (int i = 0; i < _giftBoxes.Length; i++)
        {
            var box = stage.Add(new GiftBoxView(Looks[i], 300f));
            box.Anchor = Anchors.Center;
            box.AnchoredPosition = new Vector2(0f, GiftOpening.BoxY);
            box.Alpha = 0f;
            _giftBoxes[i] = box;
        }
        // The views wait at the box position, where the row tracks hold them until it is their
        // turn to fly out.
        for (int j = 0; j < MaxRewards; j++)
        {
            var view = stage.Add(new RewardCountView(104f, 36f, onColour: true));
            view.Anchor = Anchors.Center;
            view.AnchoredPosition = new Vector2(0f, GiftOpening.BoxY);
            view.Alpha = 0f;
            view.Visible = false;
            _rewardViews[j] = view;
        }
        var hint = stage.Add(new TapHint("Tap to continue", 340f));
        hint.AnchoredPosition = new Vector2(0f, 330f);
        hint.Alpha = 0f;
        _hint = hint.Label;

        // The bone names must match those the tracks key: "heading" is passed to TitlesTrack,
        // while "hint" and the reward names are fixed inside GiftOpening.
        var rig = new Skeleton().AddBone("heading", heading).AddBone("hint", hint);
        for (int i = 0; i < _giftBoxes.Length; i++) rig.AddBox("gift" + i, _giftBoxes[i]);
        for (int j = 0; j < MaxRewards; j++) rig.AddBone(GiftOpening.RewardBone(j), _rewardViews[j]);
        // Created after the boxes are laid out, since OpenTrack reads each lid's position once,
        // when the track is made.
        _timeline = new RewardTimeline(rig, this);
        // Root tracks: one box per gift day; output tracks: the row for 2, 3 or 4 rewards; then the titles.
        for (int i = 0; i < RootTrackCount; i++) _timeline.AddTrack(GiftOpening.OpenTrack("Gift" + i, "gift" + i, _giftBoxes[i]));
        // Tracks are numbered in the order they are added: 0-3 open the boxes, 4-6 are the rows
        // and 7 holds the titles. PrepareTimelineAsset relies on this order.
        for (int k = 0; k < OutputTrackCount; k++) _timeline.AddTrack(GiftOpening.RewardRow("Rewards" + (k + 2), k + 2));
        _timeline.AddTrack(GiftOpening.TitlesTrack("Titles", "heading"));
        // Stopping the timeline does not raise Finished, so an opening that is cut short never
        // becomes ready for a tap.
        _timeline.Finished += () => _overlayReady = true;
        // Nothing is muted yet, so this builds all eight tracks; PrepareTimelineAsset must narrow
        // them down before Play, or all four boxes would open together.
        _timeline.Rebuild();
    }

    /// <summary>The full-screen layer of the opening; the popup lays it over everything else.</summary>
    public UiElement Overlay => _overlay;
    public RewardTimeline Timeline => _timeline;
    /// <summary>
    /// No event is raised for the closing tap, so the owner has to read this flag; Play clears it.
    /// </summary>
    public bool IsClicked { get; private set; }
    public float SliderValue => _sliderValue;
    public string KnobText => _knobLabel.Content;
    public bool IsOverlayReady => _overlayReady;
    public GiftBoxView GiftIcon(int giftIndex) => _giftIcons[giftIndex];
    public bool IsTicked(int giftIndex) => _ticks[giftIndex].Visible;
    public RewardCountView RewardView(int index) => _rewardViews[index];

    /// <summary>
    /// Distance from the bar's left edge: day 15 gives 440 * 15 / 30 = 220, the middle. BarWidth is
    /// a float, so the division keeps its fraction.
    /// </summary>
    private static float MarkerX(int day) => BarWidth * day / DailyRewardTable.CalendarDays;

    /// <summary>Sets the slider to <paramref name="day"/> and opens the gifts already collected (today's too when collected).</summary>
    public void SetCount(int day, bool isCollected)
    {
        // Only the slider is clamped; the gift test below uses the raw day, so day 31 shows as 30
        // and still counts the day-30 gift as past.
        _sliderValue = Math.Clamp(day, 0, DailyRewardTable.CalendarDays);
        float x = MarkerX((int)_sliderValue);
        _bar.Value = _sliderValue / DailyRewardTable.CalendarDays;
        _knob.AnchoredPosition = new Vector2(x, 0f);
        _knobLabel.Content = ((int)_sliderValue).ToString(CultureInfo.InvariantCulture);
        _dayLabel.Content = string.Create(CultureInfo.InvariantCulture, $"Day {(int)_sliderValue} of {DailyRewardTable.CalendarDays}");
        _timeline.Stop();
        for (int i = 0; i < _rewardDays.Length; i++)
        {
            int g = _rewardDays[i];
            // On day 15, the gifts of days 8 and 15 are open if today's is collected, but only
            // that of day 8 if it is not.
            bool opened = isCollected ? day >= g : g < day;
            // The label's parent is the white pill, so the whole pill disappears and not just its
            // number.
            _countLabels[i].Parent!.Visible = !opened;
            _ticks[i].Visible = opened;
            _giftIcons[i].PlayLoop(opened ? GiftBoxView.OpenIdleAnimation : GiftBoxView.IdleAnimation);
        }
    }

    /// <summary>The gift's index among the gift days, or -1 for a day without a gift.</summary>
    public int RewardIndex(int day) => Array.IndexOf(_rewardDays, day);

    /// <summary>The rewards of a day's gift; empty for a day without one.</summary>
    public NewRewardData GetRewards(int day)
    {
        // The -1 for a day without a gift must be caught here, because Gift indexes its array
        // directly and would throw.
        int index = RewardIndex(day);
        return index < 0 ? new NewRewardData() : DailyRewardTable.ToRewardData(DailyRewardTable.Gift(index));
    }

    /// <summary>One view per reward with its "+n" count; the views left over are hidden.</summary>
    public void SetupRewards(NewRewardData rewards)
    {
        // The shorter array decides the count, and rewards beyond the fourth get no view.
        int n = Math.Min(rewards.RewardItems.Length, rewards.ItemCounts.Length);
        for (int j = 0; j < _rewardViews.Length; j++)
        {
            _rewardViews[j].Visible = j < n;
            if (j < n) _rewardViews[j].Setup(rewards.RewardItems[j], rewards.ItemCounts[j]);
        }
    }

    /// <summary>Keeps only the box of gift <paramref name="dayIndex"/> and the layout for <paramref name="rewardCount"/> rewards.</summary>
    public void PrepareTimelineAsset(int dayIndex, int rewardCount)
    {
        // Earlier mutes are cleared first, so the choice does not depend on the previous opening.
        // For dayIndex 2 and rewardCount 3, tracks 2, 5 and 7 remain. dayIndex is a gift index
        // (0-3), not a calendar day, and a count outside 2-4 leaves no row track, so the rewards
        // would not fly out.
        _timeline.UnmuteAll();
        for (int i = 0; i < RootTrackCount; i++)
            if (i != dayIndex) _timeline.Mute(i);
        for (int k = 0; k < OutputTrackCount; k++)
            if (k + 2 != rewardCount) _timeline.Mute(OutputTrackOffset + k);
        // Mute flags have no effect on Play until Rebuild copies them into the built set.
        _timeline.Rebuild();
    }

    /// <summary>
    /// Needs SetupRewards and PrepareTimelineAsset beforehand. The flags are reset before the
    /// timeline starts because it can raise Finished from inside its own Play when no track is
    /// built.
    /// </summary>
    public void Play()
    {
        _overlay.Visible = true;
        _overlay.BringToFront();
        _overlayReady = false;
        IsClicked = false;
        _timeline.Play();
    }

    /// <summary>
    /// Only hides the layer: the timeline is not stopped and IsClicked does not change.
    /// </summary>
    public void HideOverlay() => _overlay.Visible = false;

    /// <summary>A tap once the rewards are out: put the opening away and show the calendar with today's gift opened.</summary>
    public void OnClickOverlay()
    {
        // Taps during the animation are ignored, and so is a second tap after closing, because the
        // overlay is hidden by then.
        if (!_overlay.Visible || !_overlayReady) return;
        _timeline.Stop();
        _overlay.Visible = false;
        foreach (var box in _giftBoxes) box.Alpha = 0f;
        foreach (var tick in _ticks) tick.Visible = false;
        // Passing true counts today's gift as collected, so its marker opens too. IsClicked is set
        // after this, so whoever reads it finds the calendar already updated.
        SetCount((int)_sliderValue, true);
        IsClicked = true;
    }
}
