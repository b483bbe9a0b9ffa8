namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;
using Trivo.Game.Profile;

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
    public const float OpenSeconds = 1.05f;
    public const float TimelineSeconds = 2.4f;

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
        FadeAlpha = 0.88f;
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
        _headingShadow = stage.Add(HeadingText(Palette.CoinRim.Multiply(new Color(0.55f, 0.4f, 0.3f)), new Vector2(0f, -366f)));
        _heading = stage.Add(HeadingText(Palette.Star, new Vector2(0f, -372f)));
        for (int i = 0; i < _boxes.Length; i++)
        {
            var box = stage.Add(new GiftBoxView(Looks[i], 300f));
            box.Anchor = Anchors.Center;
            box.AnchoredPosition = new Vector2(0f, -110f);
            box.Alpha = 0f;
            _boxes[i] = box;
        }
        for (int j = 0; j < _rewardViews.Length; j++)
        {
            var view = stage.Add(new RewardCountView(104f, 36f, onColour: true));
            view.Anchor = Anchors.Center;
            view.AnchoredPosition = new Vector2(0f, -110f);
            view.Alpha = 0f;
            _rewardViews[j] = view;
        }
        _hint = stage.Add(PopupLook.Label(TapText, Palette.BodySize).OnColour(4f));
        _hint.Anchor = Anchors.Center;
        _hint.SizeDelta = new Vector2(580f, 60f);
        _hint.BestFit = true;
        _hint.MinFontSize = 24f;
        _hint.AnchoredPosition = new Vector2(0f, 360f);
        _hint.Alpha = 0f;

        var rig = new Skeleton().AddBone("heading", _heading).AddBone("headingShadow", _headingShadow).AddBone("hint", _hint);
        for (int i = 0; i < _boxes.Length; i++)
        {
            var b = _boxes[i];
            rig.AddBone("box" + i, b).AddBone("box" + i + ".box", b.Box).AddBone("box" + i + ".lid", b.Lid)
                .AddBone("box" + i + ".glow", b.Glow).AddBone("box" + i + ".rays", b.Rays);
        }
        for (int j = 0; j < _rewardViews.Length; j++) rig.AddBone("reward" + j, _rewardViews[j]);
        _timeline = new RewardTimeline(rig, this);
        for (int n = 2; n <= 4; n++) _timeline.AddTrack(GiftRewardScreenUI.LayoutTrack("Rewards" + n, n, OpenSeconds + 0.1f, -110f, 190f, TimelineSeconds));
        _timeline.AddTrack(GiftRewardScreenUI.LayoutTrack("Rewards1", 1, OpenSeconds + 0.1f, -110f, 190f, TimelineSeconds));
        for (int i = 0; i < _boxes.Length; i++) _timeline.AddTrack(OpenTrack("box" + i, _boxes[i]));
        _timeline.AddTrack(new KeyframeAnimation("Titles", TimelineSeconds)
            .Key("heading", BoneProperty.Alpha, (0f, 0f), (0.1f, 0f), (0.4f, 1f))
            .Key("headingShadow", BoneProperty.Alpha, (0f, 0f), (0.1f, 0f), (0.4f, 1f))
            .Key("heading", BoneProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.1f, 0.6f), new Keyframe(0.45f, 1f, Ease.OutBack))
            .Key("headingShadow", BoneProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.1f, 0.6f), new Keyframe(0.45f, 1f, Ease.OutBack))
            .Key("hint", BoneProperty.Alpha, (0f, 0f), (TimelineSeconds - 0.35f, 0f), (TimelineSeconds, 1f)));
        _timeline.Finished += () => _backFade.Interactable = true;
        return stage;
    }

    private static Text HeadingText(Color color, Vector2 position)
    {
        var text = PopupLook.Label("", Palette.TitleSize + 8f).OnColour(5f);
        text.Color = color;
        text.OutlineColor = Palette.Ink;
        text.Anchor = Anchors.Center;
        text.SizeDelta = new Vector2(580f, 90f);
        text.BestFit = true;
        text.MinFontSize = 32f;
        text.AnchoredPosition = position;
        text.Alpha = 0f;
        return text;
    }

    /// <summary>The box of a place: drops in, shakes, and its lid bursts off into a glow.</summary>
    private static KeyframeAnimation OpenTrack(string bone, GiftBoxView box)
    {
        float lidX = box.Lid.AnchoredPosition.X, lidY = box.Lid.AnchoredPosition.Y, o = OpenSeconds;
        return new KeyframeAnimation("Open." + bone, TimelineSeconds)
            .Key(bone, BoneProperty.Alpha, (0f, 0f), (0.08f, 1f))
            .Key(bone, BoneProperty.Scale, new Keyframe(0f, 0.2f), new Keyframe(0.35f, 1.1f, Ease.OutBack), new Keyframe(0.45f, 1f))
            .Key(bone + ".box", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.6f, -7f, Ease.InOutSine),
                new Keyframe(0.7f, 7f, Ease.InOutSine), new Keyframe(0.8f, -6f, Ease.InOutSine), new Keyframe(0.9f, 6f, Ease.InOutSine), new Keyframe(o, 0f))
            .Key(bone + ".box", BoneProperty.ScaleY, new Keyframe(0f, 1f), new Keyframe(o - 0.1f, 1f), new Keyframe(o, 0.86f), new Keyframe(o + 0.2f, 1.04f, Ease.OutQuad), new Keyframe(o + 0.35f, 1f))
            .Key(bone + ".lid", BoneProperty.Y, new Keyframe(0f, lidY), new Keyframe(o, lidY), new Keyframe(o + 0.4f, lidY - 300f, Ease.OutQuad))
            .Key(bone + ".lid", BoneProperty.X, new Keyframe(0f, lidX), new Keyframe(o, lidX), new Keyframe(o + 0.4f, lidX + 150f, Ease.OutQuad))
            .Key(bone + ".lid", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(o, 0f), new Keyframe(o + 0.4f, 50f, Ease.OutQuad))
            .Key(bone + ".lid", BoneProperty.Alpha, (0f, 1f), (o + 0.15f, 1f), (o + 0.45f, 0f))
            .Key(bone + ".glow", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(o, 0f), new Keyframe(o + 0.15f, 1f), new Keyframe(TimelineSeconds, 0.8f))
            .Key(bone + ".glow", BoneProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(o, 0.4f), new Keyframe(o + 0.3f, 1.2f, Ease.OutBack))
            .Key(bone + ".rays", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(o, 0f), new Keyframe(o + 0.2f, 0.8f))
            .Key(bone + ".rays", BoneProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(o, 0.3f), new Keyframe(o + 0.35f, 1.1f, Ease.OutBack))
            .Key(bone + ".rays", BoneProperty.Rotation, (0f, 0f), (o, 0f), (TimelineSeconds, 40f));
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
