namespace Trivo.Game.Live.DailyRewards;

using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// Opens a gift box for rewards handed to it (a ranked event's prize): the heading, the box of the
/// place won bursting open and the rewards popping out in a row. A tap anywhere claims, once the
/// rewards are out and, when the claim needs the server, only while connected.
/// </summary>
public sealed class ClaimRewardsPopup : BasePopup
{
    public const int Reward2TrackIndex = 0;
    /// <summary>The track for a single reward (the layouts for 2, 3 and 4 come first).</summary>
    public const int Reward1TrackIndex = 3;
    public const int GiftBox1TrackIndex = 4;
    public const int BasicGiftBoxTrackIndex = 7;
    public const int MaxRewards = 4;
    public const string TapText = "Tap to claim";
    public const string OfflineText = "Connect to the internet to claim";

    private static readonly GiftBoxPictures.Look[] Looks = [GiftBoxPictures.Gold, GiftBoxPictures.Silver, GiftBoxPictures.Bronze, GiftBoxPictures.Blue];

    private readonly GiftBoxView[] _boxes = new GiftBoxView[Looks.Length];
    private readonly RewardCountView[] _rewardViews = new RewardCountView[MaxRewards];
    private Text _heading = null!;
    private Text _headingShadow = null!;
    private Text _hint = null!;
    private RewardTimeline _timeline = null!;
    private ClaimRewardsPopupData? _data;
    private bool _claimed;

    public ClaimRewardsPopup()
    {
        Type = PopupType.ClaimRewards;
        Properties = PopupProperties.None;
        FadeAlpha = 0.92f;
    }

    public ClaimRewardsPopupData? Data => _data;
    public RewardTimeline Timeline => _timeline;
    public string Heading => _heading.Content;
    public string HintText => _hint.Content;
    public bool IsOverlayInteractable => _backFade.Interactable;
    public RewardCountView RewardView(int index) => _rewardViews[index];
    public GiftBoxView Box(int index) => _boxes[index];

    protected override UiElement BuildBody()
    {
        var stage = new UiElement { Name = "Body", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = new Vector2(Canvas.DesignWidth, Canvas.DesignHeight) };
        _headingShadow = stage.Add(HeadingText(Color.Hex("#A85F00"), new Vector2(0f, -364f)));
        _heading = stage.Add(HeadingText(Palette.Star, new Vector2(0f, -372f)));
        for (int i = 0; i < _boxes.Length; i++)
        {
            var box = stage.Add(new GiftBoxView(Looks[i], 300f));
            box.Anchor = Anchors.Center;
            box.AnchoredPosition = new Vector2(0f, GiftOpening.BoxY);
            box.Alpha = 0f;
            _boxes[i] = box;
        }
        for (int j = 0; j < _rewardViews.Length; j++)
        {
            var view = stage.Add(new RewardCountView(104f, 36f, onColour: true));
            view.Anchor = Anchors.Center;
            view.AnchoredPosition = new Vector2(0f, GiftOpening.BoxY);
            view.Alpha = 0f;
            _rewardViews[j] = view;
        }
        var hint = stage.Add(new TapHint(TapText, 320f));
        hint.AnchoredPosition = new Vector2(0f, 360f);
        hint.Alpha = 0f;
        _hint = hint.Label;

        var rig = new Skeleton().AddBone("heading", _heading).AddBone("headingShadow", _headingShadow).AddBone("hint", hint);
        for (int i = 0; i < _boxes.Length; i++) rig.AddBox("box" + i, _boxes[i]);
        for (int j = 0; j < _rewardViews.Length; j++) rig.AddBone(GiftOpening.RewardBone(j), _rewardViews[j]);
        _timeline = new RewardTimeline(rig, this);
        // Tracks 0-2 lay out 2, 3 or 4 rewards, 3 a single one; 4-7 open the boxes; the titles always play.
        for (int n = 2; n <= MaxRewards; n++) _timeline.AddTrack(GiftOpening.RewardRow("Rewards" + n, n));
        _timeline.AddTrack(GiftOpening.RewardRow("Rewards1", 1));
        for (int i = 0; i < _boxes.Length; i++) _timeline.AddTrack(GiftOpening.OpenTrack("Open" + i, "box" + i, _boxes[i]));
        _timeline.AddTrack(GiftOpening.TitlesTrack("Titles", "heading", "headingShadow"));
        _timeline.Finished += () => _backFade.Interactable = true;
        return stage;
    }

    private static Text HeadingText(Color color, Vector2 position)
    {
        var text = PopupLook.Label("", Palette.TitleSize + 8f).OnColour(5f);
        text.Color = color;
        text.OutlineColor = Palette.CoinRim.Multiply(new Color(0.8f, 0.8f, 0.8f));
        text.Anchor = Anchors.Center;
        text.SizeDelta = new Vector2(580f, 90f);
        text.BestFit = true;
        text.MinFontSize = 32f;
        text.AnchoredPosition = position;
        text.Alpha = 0f;
        return text;
    }

    /// <summary>The timeline track that opens a box: one per podium place, the basic box for every other place.</summary>
    public static int GiftBoxTrack(GiftBoxType type) => type <= GiftBoxType.RankedEvent3 ? (int)type + GiftBox1TrackIndex : BasicGiftBoxTrackIndex;

    /// <summary>The layout track for <paramref name="rewards"/> rewards.</summary>
    public static int RewardTrack(int rewards) => rewards <= 1 ? Reward1TrackIndex : Reward2TrackIndex + Math.Min(rewards, MaxRewards) - 2;

    public override void Initialize(PopupData? data)
    {
        _data = data as ClaimRewardsPopupData ?? new ClaimRewardsPopupData();
        _claimed = false;
        _heading.Content = _data.Heading;
        _headingShadow.Content = _data.Heading;
        _hint.Content = TapText;
        _backFade.Interactable = false;
        var rewards = _data.Rewards;
        int n = Math.Min(Math.Min(rewards.RewardItems.Length, rewards.ItemCounts.Length), MaxRewards);
        for (int j = 0; j < _rewardViews.Length; j++)
        {
            _rewardViews[j].Visible = j < n;
            if (j < n) _rewardViews[j].Setup(rewards.RewardItems[j], rewards.ItemCounts[j]);
        }
        // Only the heading track stays on besides the chosen layout and box.
        for (int t = 0; t <= BasicGiftBoxTrackIndex; t++) _timeline.Mute(t);
        _timeline.Mute(RewardTrack(n), false);
        _timeline.Mute(GiftBoxTrack(_data.GiftBoxType), false);
        _timeline.Rebuild();
        _timeline.Play();
    }

    public override void OnShowDone()
    {
        base.OnShowDone();
        SoundManager.i?.PlayOneShot(SoundName.StarRallyGiftBoxOpen);
    }

    protected override void OnDeactivated() => _timeline.Stop();

    /// <summary>A tap on the background claims: ignored until the rewards are out, and while offline when the claim needs the server.</summary>
    public override void OnClickOverlay()
    {
        if (_claimed || Animating || !_backFade.Interactable || _data == null) return;
        if (_data.NeedsNetworkConnectivityToClaim && !NoInternetPopup.IsConnected())
        {
            _hint.Content = OfflineText;
            return;
        }
        _claimed = true;
        _data.OnClickTapToClaim?.Invoke();
        Close();
    }
}
