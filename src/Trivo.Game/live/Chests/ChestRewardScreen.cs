/*
 * Plays a chest opening and hands out its rewards once. Show fills in the texts and pictures,
 * picks the reward track with or without a life, starts the timeline and, if the RewardCollection
 * is free, pushes the rewards there. The finish event of the opening animation makes the overlay
 * tappable. The tap then lets the collection play, or grants straight to the profile if nothing
 * was pushed. _collected is set before either path, and GrantIfWaiting checks it too, so one Show
 * leads to one handover.
 */
namespace Trivo.Game.Live.Chests;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The chest opening over the main menu: the chest drops in, shakes and bursts open, and the coins,
/// the booster and maybe a life rise out of it. Once it has finished a tap anywhere collects: the
/// rewards fly to their counters and are granted.
/// </summary>
public sealed class ChestRewardScreen : UiElement
{
    public const string OpenAnimation = "ChestOpen";
    public const string IdleAnimation = "ChestOpenIdle";
    public const string NoLifeTrack = "RewardsNoLife";
    public const string LifeTrack = "RewardsLife";
    public const string VibrateEvent = "Vibrate";
    public const string FinishEvent = "OnAnimationFinish";
    /// <summary>
    /// These two indexes follow the order of the AddOutputTrack calls in the constructor; swapping
    /// those calls would mute the wrong track.
    /// </summary>
    public const int NoLifeOutput = 0;
    public const int LifeOutput = 1;
    /// <summary>
    /// Lies inside the 2.4 s opening and after the last reward has settled at 2.09 s. The "Tap to
    /// collect" label fades in around it, from 2.0 to 2.3 s.
    /// </summary>
    public const float FinishTime = 2.2f;
    /// <summary>
    /// Y grows downwards on the stage: rewards start at the chest's mouth at 110 and rise to about
    /// -210.
    /// </summary>
    private const float ChestWidth = 300f, ChestY = 190f, MouthY = 110f, RewardY = -210f;

    private readonly OverlayImage _overlay;
    private readonly Text _title;
    private readonly ChestView _chest;
    private readonly Image[] _rewardImages = new Image[3];
    private readonly Text[] _rewardCounts = new Text[3];
    private readonly SkeletonAnimator _animator;
    private readonly ChestTimeline _timeline;
    /// <summary>
    /// Kept from Show, because GrantDirectly may need it long after the call.
    /// </summary>
    private RewardData _reward;
    /// <summary>
    /// Whether this showing's rewards were put in the collection; decides at the tap who grants
    /// them.
    /// </summary>
    private bool _pushedToCollection;
    /// <summary>
    /// Starts as true: before the first Show nothing is waiting, so GrantIfWaiting must grant
    /// nothing.
    /// </summary>
    private bool _collected = true;

    public ChestRewardScreen()
    {
        Name = "ChestRewardScreen";
        UiLook.Stretch(this, 0f, 0f, 0f, 0f);
        Visible = false;
        _overlay = Add(UiLook.Stretch(new OverlayImage { Name = "Overlay", Color = BasePopup.DimColor.WithAlpha(0.86f), OnClick = OnClickOverlay }, 0f, 0f, 0f, 0f));
        var stage = Add(new UiElement { Name = "Stage", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = new Vector2(Canvas.DesignWidth, 900f) });
        var rays = stage.Add(new Image { Name = "Rays", SizeDelta = new Vector2(720f, 720f), AnchoredPosition = new Vector2(0f, ChestY - 60f), Texture = ChestPicture.Rays, RaycastTarget = false, Alpha = 0f });
        // Added before the rewards, so they rise out of the chest and over its open lid.
        _chest = stage.Add(new ChestView(ChestWidth) { AnchoredPosition = new Vector2(0f, ChestY) });
        var ribbon = stage.Add(new Image
        {
            Name = "Ribbon",
            Anchor = Anchors.Top,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, 110f),
            SizeDelta = new Vector2(440f, PopupLook.RibbonHeight),
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 10f,
            CornerRadius = 30f,
            Shadow = UiShadow.Panel,
            RaycastTarget = false,
        });
        _title = ribbon.Add(PopupLook.Label("", Palette.TitleSize * 0.85f).OnColour(4f));
        _title.AnchorMax = new Vector2(1f, 0.92f);
        _title.SizeDelta = new Vector2(-40f, 0f);
        _title.BestFit = true;
        _title.MinFontSize = 28f;
        // Slot 0 holds the coins, 1 the booster, 2 the life. Show and the reward tracks rely on
        // these indexes. All start small and invisible at the chest's mouth.
        for (int i = 0; i < _rewardImages.Length; i++)
        {
            var image = stage.Add(new Image
            {
                Name = "Reward" + i.ToString(CultureInfo.InvariantCulture),
                AnchoredPosition = new Vector2(0f, MouthY),
                SizeDelta = new Vector2(130f, 130f),
                PreserveAspect = true,
                RaycastTarget = false,
                Alpha = 0f,
                LocalScale = new Vector2(0.3f),
            });
            _rewardCounts[i] = image.Add(PopupLook.Label("", Palette.CounterSize + 4f).OnColour(5f));
            _rewardCounts[i].AnchorMin = new Vector2(0f, 1f);
            _rewardCounts[i].AnchorMax = new Vector2(1f, 1f);
            _rewardCounts[i].Pivot = Anchors.Top;
            _rewardCounts[i].SizeDelta = new Vector2(60f, 56f);
            _rewardCounts[i].AnchoredPosition = new Vector2(0f, -6f);
            _rewardImages[i] = image;
        }
        // The life slot is filled once here, since a chest grants at most one life; Show leaves it
        // alone.
        _rewardImages[2].Texture = PopupIcons.Heart;
        _rewardCounts[2].Content = "+1";
        var tap = stage.Add(PopupLook.Label("Tap to collect", Palette.BodySize).OnColour(3f));
        tap.Anchor = Anchors.Bottom;
        tap.SizeDelta = new Vector2(500f, 60f);
        tap.AnchoredPosition = new Vector2(0f, -36f);
        tap.Alpha = 0f;
        TapLabel = tap;

        var rig = _chest.Rig(new Skeleton())
            .AddBone("chest", _chest).AddBone("rays", rays).AddBone("ribbon", ribbon).AddBone("tap", tap);
        // Names come from RewardBone, which the reward tracks also use, so bones and keys cannot
        // drift apart.
        for (int i = 0; i < _rewardImages.Length; i++) rig.AddBone(RewardBone(i), _rewardImages[i]);
        // The lid's Y keys are absolute, so its resting place is read here and the 24 unit lift is
        // taken from it.
        float lidY = _chest.Lid.AnchoredPosition.Y;
        // The chest lands at 0.45 s, squashes, and shakes from 0.8 to 1.28 s. At 1.28 s the lid,
        // shine, rays and vibration all start together; move one of them and the burst falls
        // apart. The rewards follow from 1.35 s on their own track.
        rig.AddAnimation(new KeyframeAnimation(OpenAnimation, 2.4f)
            .Key("ribbon", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.3f, 1.1f, Ease.OutBack), new Keyframe(0.4f, 1f))
            .Key("chest", BoneProperty.Y, new Keyframe(0f, ChestY - 900f), new Keyframe(0.45f, ChestY, Ease.OutQuad))
            .Key("chest", BoneProperty.ScaleY, new Keyframe(0f, 1f), new Keyframe(0.45f, 1f), new Keyframe(0.55f, 0.88f, Ease.OutQuad), new Keyframe(0.75f, 1f, Ease.OutBack))
            .Key("chest", BoneProperty.ScaleX, new Keyframe(0f, 1f), new Keyframe(0.45f, 1f), new Keyframe(0.55f, 1.1f, Ease.OutQuad), new Keyframe(0.75f, 1f, Ease.OutBack))
            .Key("chest", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.8f, 0f), new Keyframe(0.88f, -6f), new Keyframe(0.96f, 6f),
                new Keyframe(1.04f, -6f), new Keyframe(1.12f, 6f), new Keyframe(1.2f, -3f), new Keyframe(1.28f, 0f))
            .Key("lid", BoneProperty.Y, new Keyframe(0f, lidY), new Keyframe(1.28f, lidY), new Keyframe(1.45f, lidY - 24f, Ease.OutQuad))
            .Key("lid", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(1.28f, 0f), new Keyframe(1.45f, -38f, Ease.OutBack))
            .Key("shine", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(1.28f, 0f), new Keyframe(1.4f, 1f))
            .Key("shine", BoneProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(1.28f, 0.4f), new Keyframe(1.5f, 1.1f, Ease.OutBack), new Keyframe(1.7f, 1f))
            .Key("rays", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(1.28f, 0f), new Keyframe(1.5f, 1f))
            .Key("rays", BoneProperty.Scale, new Keyframe(0f, 0.2f), new Keyframe(1.28f, 0.2f), new Keyframe(1.7f, 1f, Ease.OutBack))
            .Key("rays", BoneProperty.Rotation, (0f, 0f), (1.28f, 0f), (2.4f, 20f))
            .Key("tap", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(FinishTime - 0.2f, 0f), new Keyframe(FinishTime + 0.1f, 1f))
            .Event(1.28f, VibrateEvent)
            .Event(FinishTime, FinishEvent));
        // Starts where the opening ends, with the rays at 20 degrees and the label fully visible.
        // The turn to 65 is 45 degrees, one step of the eight rays, so the loop has no visible
        // seam.
        rig.AddAnimation(new KeyframeAnimation(IdleAnimation, 3f)
            .Key("rays", BoneProperty.Rotation, (0f, 20f), (3f, 65f))
            .Key("tap", BoneProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(1.5f, 0.55f, Ease.InOutSine), new Keyframe(3f, 1f, Ease.InOutSine)));
        // Each place is a slot with its target position, and the list order is the order of
        // rising. Two rewards stand 130 to either side; with a life, the heart rises second and
        // stands in the middle, 50 higher than its neighbours.
        rig.AddAnimation(Rewards(NoLifeTrack, [(0, -130f, RewardY), (1, 130f, RewardY)]));
        rig.AddAnimation(Rewards(LifeTrack, [(0, -180f, RewardY + 30f), (2, 0f, RewardY - 20f), (1, 180f, RewardY + 30f)]));
        _animator = new SkeletonAnimator(rig, this);
        _animator.SetSkin(ChestPicture.LevelChestSkin);
        _animator.State.Event += OnAnimationEvent;
        // The opening always plays on track 0; the two reward variants are outputs beside it, and
        // Show mutes the one that does not apply.
        _timeline = new ChestTimeline(_animator)
            .AddRootTrack(OpenAnimation, 0)
            .AddOutputTrack(NoLifeTrack, 1)
            .AddOutputTrack(LifeTrack, 2);
    }

    public bool IsShowing => Visible;
    /// <summary>Taps collect only once the opening has finished.</summary>
    public bool IsTappable => Visible && _overlay.Interactable && !_collected;
    public OverlayImage Overlay => _overlay;
    public ChestTimeline Timeline => _timeline;
    public SkeletonAnimator Animator => _animator;
    public Text Title => _title;
    public Text TapLabel { get; }
    public IReadOnlyList<Image> RewardImages => _rewardImages;
    public IReadOnlyList<Text> RewardCounts => _rewardCounts;
    public string? ChestSkin => _animator.Skeleton.Skin?.Name;

    /// <summary>Rewards rising out of the chest, one after another, to their places.</summary>
    private static KeyframeAnimation Rewards(string name, (int Index, float X, float Y)[] places)
    {
        var animation = new KeyframeAnimation(name, 2.4f);
        for (int k = 0; k < places.Length; k++)
        {
            var (index, x, y) = places[k];
            // Starts just after the lid opens at 1.28 s, each reward 0.12 s behind the last: 1.35,
            // 1.47, 1.59. The third settles 0.5 s later, at 2.09, so a longer list or delay could
            // run past FinishTime.
            float t = 1.35f + 0.12f * k;
            string bone = RewardBone(index);
            animation
                .Key(bone, BoneProperty.X, new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + 0.4f, x, Ease.OutQuad))
                .Key(bone, BoneProperty.Y, new Keyframe(0f, MouthY), new Keyframe(t, MouthY), new Keyframe(t + 0.4f, y, Ease.OutBack))
                .Key(bone, BoneProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(t, 0.3f), new Keyframe(t + 0.3f, 1.15f, Ease.OutQuad), new Keyframe(t + 0.5f, 1f, Ease.InOutSine))
                .Key(bone, BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + 0.1f, 1f));
        }
        return animation;
    }

    private static string RewardBone(int i) => "reward" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Restarts the whole screen for one reward. The event key is used only when the rewards go
    /// through the collection.
    /// </summary>
    public void Show(RewardData rewardData, string eventKey)
    {
        _reward = rewardData;
        _collected = false;
        // Taps stay blocked until the finish event turns this on again.
        _overlay.Interactable = false;
        _rewardCounts[0].Content = "+" + rewardData.Coins.ToString(CultureInfo.InvariantCulture);
        _rewardImages[0].Texture = PopupIcons.Coin;
        _rewardImages[1].Texture = PopupIcons.Item(rewardData.ItemId);
        _rewardCounts[1].Content = "+" + rewardData.ItemCount.ToString(CultureInfo.InvariantCulture);
        // Any count other than 0 is shown and granted as a single life.
        bool life = rewardData.LifeCount != 0;
        _title.Content = rewardData.Type == RewardType.LevelChest ? "Level Chest" : "Star Chest";
        _animator.SetSkin(rewardData.Type == RewardType.LevelChest ? ChestPicture.LevelChestSkin : ChestPicture.StarChestSkin);
        Visible = true;
        BringToFront();

        // Clears the mute of an earlier showing first, then silences the variant that does not
        // fit: with a life, output 0 is muted and "RewardsLife" plays. The choice is made before
        // Rebuild and Play.
        _timeline.UnmuteAll();
        _timeline.MuteOutput(life ? NoLifeOutput : LifeOutput);
        _timeline.Rebuild();
        _timeline.Play();
        SoundManager.i?.PlayOneShot(SoundName.ChestOpen);

        // The rewards wait in the collection until the tap; a busy or missing collection is granted directly then.
        var collection = RewardCollection.Instance;
        // The pattern is false for a missing collection as well as for a busy one, so both lead to
        // the direct grant.
        _pushedToCollection = collection is { IsBusy: false };
        if (collection == null || !_pushedToCollection) return;
        collection.PushReward(RewardCollection.Pack(RewardItem.Coins, (byte)rewardData.Coins));
        collection.PushReward(RewardCollection.Pack(rewardData.ItemId, (byte)rewardData.ItemCount));
        if (life) collection.PushReward(RewardCollection.Pack(RewardItem.OneLife, 1));
        // The collection logs it at the end with the booster and coin counts after the grant.
        collection.SetRewardEndEvent(eventKey);
    }

    /// <summary>A tap once the chest has opened: the screen goes and the rewards fly to their counters, granted and saved.</summary>
    public void OnClickOverlay()
    {
        if (!IsTappable) return;
        // Set before the handover, so neither a second tap nor GrantIfWaiting can grant the same
        // reward again.
        _collected = true;
        _overlay.Interactable = false;
        Visible = false;
        _timeline.Stop();
        var collection = RewardCollection.Instance;
        // Checks the collection again, as it may have gone since Show; the rewards are then
        // granted from _reward.
        if (_pushedToCollection && collection != null) collection.Play(_rewardImages[0], true);
        else GrantDirectly();
    }

    /// <summary>
    /// The menu is going away (the game is closing) while an opened chest still waits for its tap: the
    /// claim is already saved, so its rewards are granted now rather than lost.
    /// </summary>
    public void GrantIfWaiting()
    {
        // Does nothing before the first Show or after a tap. Otherwise it grants from _reward
        // without any flight, even if the rewards were pushed to the collection.
        if (_collected) return;
        _collected = true;
        GrantDirectly();
    }

    /// <summary>
    /// Writes coins, booster and life to the active profile, and does nothing without one. The save
    /// comes last so that it covers all three.
    /// </summary>
    private void GrantDirectly()
    {
        if (ActivePlayer.Profile is not { } p) return;
        p.Coins += (ulong)_reward.Coins;
        if (_reward.ItemCount > 0) p.IncreaseItemCount((uint)_reward.ItemId, (uint)_reward.ItemCount);
        if (_reward.LifeCount != 0) p.AddLives(1);
        p.Save(true);
    }

    /// <summary>
    /// Handles both markers of the opening: the vibration at 1.28 s and the finish at 2.2 s.
    /// </summary>
    private void OnAnimationEvent(TrackEntry entry, string name)
    {
        if (name == VibrateEvent) Utils.Platform.Vibrate(100, -1);
        else if (name == FinishEvent)
        {
            _overlay.Interactable = true;
            // Queued, not played, so the last 0.2 s of the opening still run before the loop takes
            // over track 0.
            _animator.Queue(IdleAnimation, loop: true, track: 0);
            // Sent when the opening finishes, not at the tap, so listeners may hear it before the
            // rewards are granted.
            EventManager.Instance.Dispatch(Events.UIEvents.ChestClaimed);
        }
    }
}
