/*
 * Builds the full-week bonus screen once, hidden, and plays it with a skeleton rig whose bones are
 * the card, the rays and the reward views. Show makes it visible, runs the Appear animation and
 * queues the looping Shine after it; Hide resets the pose and hides it again. It grants nothing
 * and doesn't close itself: the button only runs the callback, and DailyRewardScreenPopup then
 * calls Hide and lets its routine go on.
 */
namespace Trivo.Game.Live.DailyRewards;

using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The bonus for a full week, over the whole screen: a card with the three bonus rewards pops in
/// under turning rays, and its button collects it.
/// </summary>
public sealed class Day7BonusUI : UiElement
{
    public const string AppearAnimation = "Appear";
    public const string ShineAnimation = "Shine";

    private readonly SkeletonAnimator _animator;
    private readonly RewardCountView[] _views;

    /// <summary>
    /// The callback runs on the button's press with no check here, so the owner must ignore presses
    /// that come too early or twice, as the popup does with IsShowing and its own flag.
    /// </summary>
    public Day7BonusUI(Action onCollect)
    {
        Name = "Day7Bonus";
        UiLook.Stretch(this, 0f, 0f, 0f, 0f);
        Visible = false;
        // Catches every tap around the card: only its button goes on.
        Add(UiLook.Stretch(new OverlayImage { Name = "Dim", Color = BasePopup.DimColor.WithAlpha(0.94f) }, 0f, 0f, 0f, 0f));
        // A centred stage of the design size keeps the card and rays in place together, while the
        // dim behind them stretches over the whole screen.
        var stage = Add(new UiElement { Name = "Stage", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = new Vector2(Canvas.DesignWidth, Canvas.DesignHeight) });
        var rays = stage.Add(new Image
        {
            Name = "Rays",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, -60f),
            SizeDelta = new Vector2(820f, 820f),
            Texture = GiftBoxPictures.Rays,
            Color = Palette.Star.WithAlpha(0.28f),
            RaycastTarget = false,
        });
        Card = stage.Add(PopupLook.Panel(520f, "Day 7 bonus!", out _, 540f));
        Card.AnchoredPosition = new Vector2(0f, -20f);
        Image well;
        Card.Add(new PanelColumn
        {
            Top = 74f, Bottom = 40f, Spacing = 10f,
            Children =
            {
                PopupLook.Line("A whole week in a row!", Palette.BodySize - 4f, 48f),
                (well = PopupLook.WellBox(new Vector2(470f, 190f))),
                Spacer.Push(),
                (CollectButton = PopupLook.PrimaryButton("Collect", onCollect, 320f)),
            },
        });
        // Sized from the table, but the well is fixed: three rewards span 300 between the outer
        // centres, and a fourth would take 450 of its 470.
        _views = new RewardCountView[DailyRewardTable.Day7Bonus.Length];
        var rewards = well.Add(new HorizontalLayoutGroup { Name = "Rewards", FitContentWidth = true, FitContentHeight = true });
        for (int i = 0; i < _views.Length; i++)
        {
            var reward = DailyRewardTable.Day7Bonus[i];
            var view = rewards.Add(new RewardCountView(96f, 32f, onColour: false));
            // The rewards stand 150 units apart, centre to centre.
            rewards.Spacing = 150f - view.SizeDelta.X;
            view.Setup(reward.Item, reward.Count);
            _views[i] = view;
        }
        // Equal to Appear's first keys, so the card and rays don't flash at full size before it
        // plays.
        Card.LocalScale = Vector2.Zero;
        rays.Alpha = 0f;

        var rig = new Skeleton().AddBone("card", Card).AddBone("rays", rays);
        // These names must match the ones keyed in the animations below.
        for (int i = 0; i < _views.Length; i++) rig.AddBone("reward" + i, _views[i]);
        var appear = new KeyframeAnimation(AppearAnimation, 1.1f)
            .Key("card", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.35f, 1.08f, Ease.OutBack), new Keyframe(0.45f, 1f))
            .Key("rays", BoneProperty.Alpha, (0f, 0f), (0.4f, 1f))
            .Key("rays", BoneProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(0.5f, 1f, Ease.OutBack))
            .Key("rays", BoneProperty.Rotation, (0f, 0f), (1.1f, 11f));
        for (int i = 0; i < _views.Length; i++)
        {
            // Rewards pop in one after another at 0.35, 0.50 and 0.65 seconds, each held at zero
            // until its turn. The third ends at 0.95, inside the 1.1 second length; a fifth would
            // run past it.
            float t = 0.35f + 0.15f * i;
            appear.Key("reward" + i, BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + 0.3f, 1f, Ease.OutBack));
        }
        rig.AddAnimation(appear);
        // Takes over where Appear ends: card and rays at full size, rotation at 11. It keeps the
        // same 10 degrees a second, and its 120 degree turn brings the twelve alternating rays
        // back onto the same pattern, so the loop shows no jump.
        rig.AddAnimation(new KeyframeAnimation(ShineAnimation, 12f)
            .Key("card", BoneProperty.Scale, (0f, 1f))
            .Key("rays", BoneProperty.Alpha, (0f, 1f))
            .Key("rays", BoneProperty.Scale, (0f, 1f))
            .Key("rays", BoneProperty.Rotation, (0f, 11f), (12f, 131f)));
        _animator = new SkeletonAnimator(rig, this);
    }

    public Image Card { get; }
    public Button CollectButton { get; }
    public IReadOnlyList<RewardCountView> Views => _views;
    public bool IsShowing => Visible;

    /// <summary>
    /// Comes to the front because it shares the popup's root with the other screens there.
    /// </summary>
    public void Show()
    {
        Visible = true;
        BringToFront();
        _animator.Play(AppearAnimation);
        _animator.Queue(ShineAnimation, loop: true);
    }

    /// <summary>
    /// Also called while already hidden, each time the popup is initialized, so it must stay
    /// harmless without a Show before it.
    /// </summary>
    public void Hide()
    {
        _animator.ResetPose();
        Visible = false;
    }
}
