/*
 * Shows one chest's progress toward a goal and turns it into a claimable chest once the count
 * reaches that goal. The constructor builds the visuals, binds them as bones to one skeleton and
 * registers the animations that the animator plays by name. SetCount settles count, label, bar and
 * state together; AnimateCount and an animated Reset run a tween sequence first and end by calling
 * it. The two share _activeSequence, so a second count does not start while one runs, and Reset
 * cancels whatever is under way. Taps on the widget and on the claim button both end in
 * OnClaimClicked.
 */
namespace Trivo.Game.Live.Chests;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// A chest on the main menu that fills up (stars or levels) and is claimed when full: the chest, a
/// bar with "current / goal", the chest's name, and when full a claim button with the chest shining.
/// A tap anywhere on it goes to <see cref="OnClaimClicked"/>; the main menu decides what a tap on a
/// chest that is not full does.
/// </summary>
public sealed class ChestMainMenuUI : UiElement, IPointerClickHandler, IPointerDownHandler
{
    public const float Width = 290f;
    public const float Height = 170f;
    /// <summary>
    /// The state names are the keys the animations are registered and played under, and State
    /// reports them back.
    /// </summary>
    public const string FullState = "ChestFull";
    public const string IdleState = "StarChestIdle";
    public const string FullIdleState = "ChestFull_Idle";
    public const string CollectState = "StarCollect2";
    private const float BarWidth = 112f, BarHeight = 38f;
    /// <summary>
    /// The "+ n" animation has its own track so it can play over the idle or full state without
    /// replacing it. The two tracks move different bones: "plus" and "icon" on the collect track,
    /// the chest, lid, rays and claim button on the state track.
    /// </summary>
    private const int StateTrack = 0, CollectTrack = 1;

    private readonly ChestView _chest;
    private readonly Image _completeImage;
    private readonly Text _chestText;
    private readonly Button _claimButton;
    private readonly ProgressBar _slider;
    private readonly Text _progressText;
    private readonly Text _starCountLabel;
    private readonly SkeletonAnimator _animator;
    /// <summary>
    /// The settled count, not the number on show: during AnimateCount it keeps the old value until
    /// the closing SetCount.
    /// </summary>
    private uint _current;
    private uint _goal;
    /// <summary>
    /// The latest count or animated reset. It is not cleared when the sequence ends, so readers
    /// must check IsActive as well as null.
    /// </summary>
    private Sequence? _activeSequence;

    public ChestMainMenuUI(RewardType kind)
    {
        Kind = kind;
        Name = kind + "UI";
        SizeDelta = new Vector2(Width, Height);
        // Stretched over the whole widget by its corner anchors and zero size delta, and a raycast
        // target so that a tap between the other elements still hits something.
        Add(new Image
        {
            Name = "Background",
            AnchorMin = Anchors.TopLeft,
            AnchorMax = Anchors.BottomRight,
            SizeDelta = Vector2.Zero,
            Color = Palette.Panel,
            CornerRadius = 30f,
            Shadow = UiShadow.Panel,
            RaycastTarget = true,
        });
        // The rays share their centre (70, -4) with the chest added next, so they turn around it.
        // Move both together.
        _completeImage = Add(new Image
        {
            Name = "Complete",
            Anchor = Anchors.Left,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(70f, -4f),
            SizeDelta = new Vector2(164f, 164f),
            Texture = ChestPicture.Rays,
            Color = Color.Hex("#FFB13D"),
            RaycastTarget = false,
            Visible = false,
        });
        _chest = Add(new ChestView(112f) { Anchor = Anchors.Left, Pivot = Anchors.Center, AnchoredPosition = new Vector2(70f, -4f) });

        // The caption and the claim button occupy the same place in the right column; SetCount
        // shows one and hides the other.
        _chestText = Add(PopupLook.Label(kind == RewardType.LevelChest ? "Level Chest" : "Star Chest", Palette.CaptionSize));
        Column(_chestText, 22f, 48f);
        _chestText.BestFit = true;
        _chestText.MinFontSize = 18f;

        _claimButton = Add(PopupLook.PrimaryButton("Claim!", OnClick, 138f));
        _claimButton.Anchor = Anchors.TopLeft;
        _claimButton.Pivot = Anchors.Top;
        _claimButton.AnchoredPosition = new Vector2(213f, 16f);
        _claimButton.SizeDelta = new Vector2(138f, 62f);
        _claimButton.EdgeHeight = 7f;
        _claimButton.CornerRadius = 22f;
        _claimButton.Label.FontSize = Palette.CaptionSize + 2f;
        _claimButton.Visible = false;

        _slider = Add(new ProgressBar
        {
            Name = "Slider",
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(214f, 112f),
            Size = new Vector2(BarWidth, BarHeight),
            Color = Color.Hex("#DCE3F2"),
            CornerRadius = BarHeight / 2f,
            FillEnd = FillEnd.Grow,
            FillColor = kind == RewardType.LevelChest ? Color.Hex("#5AD277") : Color.Hex("#B08AF0"),
            FillEdgeColor = kind == RewardType.LevelChest ? Palette.PrimaryEdge : Color.Hex("#6A3DB0"),
            FillEdgeHeight = 5f,
            Label = PopupLook.Label("", Palette.CaptionSize - 2f).OnColour(3f),
        });
        // The bar owns this label, and the reference is kept because SetCount and AnimateCount
        // rewrite its text.
        _progressText = _slider.Label!;
        _progressText.SizeDelta = new Vector2(-14f, 0f);
        _progressText.AnchoredPosition = new Vector2(8f, -1f);
        _progressText.BestFit = true;
        _progressText.MinFontSize = 14f;
        var icon = _slider.Add(PopupLook.Icon(kind == RewardType.LevelChest ? ChestPicture.LevelFlag : PopupIcons.Star, 52f, new Vector2(-6f, -2f), Anchors.Left));

        // Starts transparent; the collect animation fades it in and back out, so it needs no
        // Visible switch.
        _starCountLabel = Add(PopupLook.Label("", Palette.CounterSize).OnColour(4f));
        _starCountLabel.Anchor = Anchors.Left;
        _starCountLabel.SizeDelta = new Vector2(120f, 50f);
        _starCountLabel.AnchoredPosition = new Vector2(70f, -44f);
        _starCountLabel.Alpha = 0f;

        // ChestView.Rig contributes the "base", "lid" and "shine" bones and both skins, and the
        // rest are added here. The bone names in the keys below must match these.
        var rig = _chest.Rig(new Skeleton())
            .AddBone("chest", _chest).AddBone("complete", _completeImage).AddBone("claim", _claimButton)
            .AddBone("plus", _starCountLabel).AddBone("icon", icon);
        // Y keys are absolute positions, so the resting heights are read once here, after layout.
        // Moving the chest or the "+ n" label later would have no lasting effect while an
        // animation that keys its Y plays.
        float restY = _chest.AnchoredPosition.Y, plusY = _starCountLabel.AnchoredPosition.Y;
        rig.AddAnimation(new KeyframeAnimation(IdleState, 3f)
            .Key("chest", BoneProperty.Y, new Keyframe(0f, restY), new Keyframe(1.5f, restY - 4f, Ease.InOutSine), new Keyframe(3f, restY, Ease.InOutSine))
            .Key("lid", BoneProperty.Rotation, (0f, 0f), (3f, 0f)));
        // Plays once as the chest becomes full. The rays reach full size at 0.4 s, while the claim
        // button is held at scale 0 until 0.3 s, overshoots to 1.1 at 0.55 s and settles at 1 by
        // 0.7 s.
        rig.AddAnimation(new KeyframeAnimation(FullState, 0.7f)
            .Key("chest", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.2f, 1.18f, Ease.OutQuad), new Keyframe(0.5f, 1f, Ease.OutBack))
            .Key("lid", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.15f, -10f), new Keyframe(0.3f, 4f), new Keyframe(0.45f, -3f), new Keyframe(0.6f, 0f))
            .Key("complete", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.4f, 1f, Ease.OutBack))
            .Key("complete", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.3f, 1f))
            .Key("claim", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.3f, 0f), new Keyframe(0.55f, 1.1f, Ease.OutBack), new Keyframe(0.7f, 1f)));
        // Loops after the burst, or by itself from CheckAndPlayFullAnimation. The constant scale
        // and alpha keys keep the rays fully shown in that second case, where the burst has not
        // just brought them in. The chest rests for 1.3 s of each 2 s loop and wiggles until 1.8
        // s.
        rig.AddAnimation(new KeyframeAnimation(FullIdleState, 2f)
            .Key("complete", BoneProperty.Rotation, (0f, 0f), (2f, 45f))
            .Key("complete", BoneProperty.Scale, (0f, 1f), (2f, 1f))
            .Key("complete", BoneProperty.Alpha, (0f, 1f), (2f, 1f))
            .Key("chest", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(1.3f, 0f), new Keyframe(1.4f, -6f), new Keyframe(1.5f, 6f),
                new Keyframe(1.6f, -4f), new Keyframe(1.7f, 3f), new Keyframe(1.8f, 0f))
            .Key("lid", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(1.35f, 0f), new Keyframe(1.5f, -8f), new Keyframe(1.7f, 0f, Ease.OutBack))
            .Key("claim", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(1f, 1.06f, Ease.InOutSine), new Keyframe(2f, 1f, Ease.InOutSine)));
        // The label rises from 20 below its resting height to 24 above it, and the bar's icon
        // bumps to 1.3 at 0.65 s, before the label starts to fade at 0.8 s.
        rig.AddAnimation(new KeyframeAnimation(CollectState, 1.1f)
            .Key("plus", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1.1f, 0f))
            .Key("plus", BoneProperty.Y, new Keyframe(0f, plusY + 20f), new Keyframe(0.3f, plusY, Ease.OutBack), new Keyframe(1.1f, plusY - 24f, Ease.InQuad))
            .Key("plus", BoneProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.3f, 1.1f, Ease.OutBack), new Keyframe(0.5f, 1f))
            .Key("icon", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.5f, 1f), new Keyframe(0.65f, 1.3f, Ease.OutQuad), new Keyframe(0.9f, 1f, Ease.OutBack)));
        _animator = new SkeletonAnimator(rig, this);
        _animator.SetSkin(ChestPicture.SkinFor(kind));
        // Must come last: SetCount uses the label, bar, button and animator built above. It leaves
        // a new chest empty and idle, with the claim button and rays hidden.
        SetCount(0, GoalFor(kind));
    }

    public RewardType Kind { get; }
    public Action? OnClaimClicked { get; set; }
    public uint Current => _current;
    public uint Goal => _goal;
    /// <summary>
    /// The goal check keeps a chest with goal 0 from counting as full, since 0 &gt;= 0 would
    /// otherwise hold.
    /// </summary>
    public bool IsFull => _goal > 0 && _current >= _goal;
    public float SliderValue => _slider.Value;
    public string ProgressText => _progressText.Content;
    public Button ClaimButton => _claimButton;
    public Text ChestText => _chestText;
    public Image CompleteImage => _completeImage;
    public UiElement Slider => _slider;
    public SkeletonAnimator Animator => _animator;
    /// <summary>The state playing on the chest ("ChestFull", "StarChestIdle", ...).</summary>
    public string? State => _animator.State.GetCurrent(StateTrack)?.Animation.Name;
    public bool IsAnimatingCount => _activeSequence is { IsActive: true };

    /// <summary>
    /// Sets the count at once and restarts the matching state animation, even if the state has not
    /// changed. The count is not capped here; AnimateCount caps it before calling.
    /// </summary>
    public void SetCount(uint current, uint goal)
    {
        _current = current;
        _goal = goal;
        _progressText.Content = ProgressLabel(current, goal);
        // The cast comes before the division because uint division would drop the fraction: 3 of
        // 10 gives 0.3, not 0. A goal of 0 shows an empty bar instead of dividing by zero.
        _slider.Value = goal == 0 ? 0f : (float)current / goal;
        bool full = IsFull;
        _claimButton.Visible = full;
        _completeImage.Visible = full;
        _chestText.Visible = !full;
        if (full)
        {
            // The burst plays once and the shining loop is queued behind it on the same track.
            _animator.Play(FullState, track: StateTrack);
            _animator.Queue(FullIdleState, loop: true, track: StateTrack);
        }
        else
        {
            // The full animations scale the claim button and the idle one has no key for it, so
            // its size is put back by hand.
            _claimButton.LocalScale = Vector2.One;
            _animator.Play(IdleState, loop: true, track: StateTrack);
        }
    }

    /// <summary>A full chest keeps shining and wiggling on the main menu.</summary>
    public void CheckAndPlayFullAnimation(uint goal)
    {
        // Goes straight to the loop without the burst. It tests the settled count, so a chest
        // still counting up to its goal is left to the closing SetCount.
        if (_current >= goal && goal > 0) _animator.Play(FullIdleState, loop: true, track: StateTrack);
    }

    /// <summary>A new cycle after a claim: empty, sliding down over half a second when animated.</summary>
    public void Reset(uint goal, bool animate)
    {
        // Zeroed before any tween, so IsFull turns false at once even while the bar is still
        // sliding down.
        _current = 0;
        // Both sequences target this widget, so this stops a running count before its closing
        // SetCount could bring the old number back.
        App.Tweens.KillTarget(this);
        _activeSequence = null;
        if (!animate)
        {
            SetCount(0, goal);
            return;
        }
        // The label, caption and claim button change only when the bar has reached zero. Until
        // then AnimateCount returns this sequence instead of starting its own.
        _activeSequence = Tween.Sequence().SetTarget(this)
            .Append(_slider.TweenTo(0f, 0.5f))
            .AppendCallback(() => SetCount(0, goal));
    }

    /// <summary>"+ n" rises over the chest as the stars of a won level arrive.</summary>
    public void PlayCollectAnimation(uint count)
    {
        // Only shows the gain; the count itself moves through AnimateCount.
        _starCountLabel.Content = "+ " + count.ToString(CultureInfo.InvariantCulture);
        _animator.Play(CollectState, track: CollectTrack);
    }

    /// <summary>
    /// Counts toward the star goal whatever the Kind. Without an active profile the target is the
    /// current count, so the number stays put.
    /// </summary>
    public void OnStarAdded() =>
        AnimateCount(ActivePlayer.Profile?.GetStarsInCurrentChestCycle() ?? _current, (uint)GameRules.StarChestGoal, 0f);

    /// <summary>
    /// Counts up to <paramref name="count"/>: the bar swells, fills while the label counts, settles
    /// back and the chest shows its new state. While a count runs, the running one is returned.
    /// </summary>
    public Sequence AnimateCount(uint count, uint goal, float delay)
    {
        // The new count, goal and delay are dropped in this case; call Reset first to replace a
        // running count.
        if (_activeSequence is { IsActive: true } running) return running;
        // Extra progress stops at the goal: 12 toward 10 counts to "10 / 10". A goal of 0 gives a
        // count of 0.
        count = Math.Min(count, goal);
        float from = _current, target = goal == 0 ? 0f : (float)count / goal;
        // After the delay this takes 2.8 s: 0.4 swell, 0.5 pause, 1 fill, 0.5 pause, 0.4 settle.
        // The label's tween is joined to the fill so both arrive together, and its value is
        // rounded to whole numbers. SetCount runs last, so a chest that becomes full offers its
        // claim button only then.
        var sequence = Tween.Sequence().SetTarget(this)
            .AppendInterval(delay)
            .Append(_slider.ScaleTo(1.2f, 0.4f).SetEase(Ease.InOutBounce))
            .AppendInterval(0.5f)
            .Append(_slider.TweenTo(target, 1f))
            .Join(Tween.Float(from, count, 1f, v => _progressText.Content = ProgressLabel((uint)Math.Round(v, MidpointRounding.ToEven), goal)))
            .AppendInterval(0.5f)
            .Append(_slider.ScaleTo(1f, 0.4f).SetEase(Ease.InSine))
            .AppendCallback(() => SetCount(count, goal));
        _activeSequence = sequence;
        return sequence;
    }

    /// <summary>
    /// Does not check IsFull; the handler must cope with a tap on a chest that is not full.
    /// </summary>
    public void OnClick() => OnClaimClicked?.Invoke();

    public void OnPointerDown(PointerEventData e) => e.Used = true;

    public void OnPointerClick(PointerEventData e)
    {
        e.Used = true;
        OnClick();
    }

    /// <summary>How many stars or levels fill a chest of this kind.</summary>
    public static uint GoalFor(RewardType kind) => (uint)(kind == RewardType.LevelChest ? GameRules.LevelChestGoal : GameRules.StarChestGoal);

    private static string ProgressLabel(uint current, uint goal) =>
        current.ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Centres a text on x = 213, the same column as the claim button.
    /// </summary>
    private static void Column(Text text, float top, float height)
    {
        text.Anchor = Anchors.TopLeft;
        text.Pivot = Anchors.Top;
        text.AnchoredPosition = new Vector2(213f, top);
        text.SizeDelta = new Vector2(140f, height);
    }
}
