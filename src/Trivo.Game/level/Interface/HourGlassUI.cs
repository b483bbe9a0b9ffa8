/*
 * Shows a time bonus as one keyframed animation and pays it out only when that animation ends. The
 * constructor builds the glow, icon and badge and binds them, with the element itself as root, to
 * the bones of a single timeline. Play fills in the badge text, makes the element visible and
 * starts the timeline, hooking the end of that run to OnAnimationFinish, which adds the seconds to
 * the level timer, hides the element and raises Finished. A showing may start while another runs,
 * so each run carries its own amount.
 */
namespace Trivo.Game.Level.Interface;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The hourglass that grants time: it pops up over the box showing "+30", turns over, then flies
/// into the clock; when it arrives the seconds go on the level timer and it hides.
/// </summary>
public sealed class HourGlassUI : UiElement
{
    public const string TimeAdd = "TimeAdd";
    /// <summary>
    /// The flight's last keys sit at this time while the earlier ones are fixed, the latest at
    /// 1.45, so a shorter length must stay above that to keep the keys in order.
    /// </summary>
    public const float AnimationSeconds = 1.7f;

    private readonly Image _glow;
    private readonly Image _icon;
    private readonly Badge _badge;

    /// <summary>
    /// The root's X and Y keys run from 0 to flyTo, so it is an offset from the resting place, not
    /// a screen position; UI passes the clock's centre minus the screen's centre.
    /// </summary>
    public HourGlassUI(Vector2 flyTo)
    {
        Name = "HourGlass";
        SizeDelta = new Vector2(220f, 260f);
        Visible = false;
        _glow = Add(new Image
        {
            Name = "Glow",
            SizeDelta = new Vector2(230f, 230f),
            CornerRadius = 115f,
            Color = UiLook.Star.WithAlpha(0.45f),
            RaycastTarget = false,
        });
        _icon = Add(new Image
        {
            Name = "Icon",
            SizeDelta = new Vector2(170f, 170f),
            Texture = BoosterIcons.Get(BoosterType.HourGlass),
            PreserveAspect = true,
            RaycastTarget = false,
        });
        _badge = Add(new Badge
        {
            Anchor = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -10f),
            Size = new Vector2(136f, 64f),
            Color = UiLook.Primary,
            EdgeColor = Palette.PrimaryEdge,
            EdgeHeight = 6f,
            Shadow = UiShadow.Panel,
            Text = "+30",
            FontSize = UiLook.Counter,
            Outline = 3f,
        });
        TimeLabel = _badge.Label;

        // Pop-in lasts until 0.42, the icon turns from 0.45 to 0.95 and all rests until 1.2. The
        // flight takes the last 0.5 seconds, shrinking to a quarter size.
        var skeleton = new Skeleton()
            .AddBone("root", this)
            .AddBone("glow", _glow)
            .AddBone("icon", _icon)
            .AddBone("badge", _badge)
            .AddAnimation(new KeyframeAnimation(TimeAdd, AnimationSeconds)
                .Key("root", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.3f, 1.15f, Ease.OutBack), new Keyframe(0.42f, 1f),
                    new Keyframe(1.2f, 1f), new Keyframe(AnimationSeconds, 0.25f, Ease.InQuad))
                .Key("root", BoneProperty.X, new Keyframe(0f, 0f), new Keyframe(1.2f, 0f), new Keyframe(AnimationSeconds, flyTo.X, Ease.InQuad))
                .Key("root", BoneProperty.Y, new Keyframe(0f, 0f), new Keyframe(1.2f, 0f), new Keyframe(AnimationSeconds, flyTo.Y, Ease.InQuad))
                .Key("root", BoneProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(1.45f, 1f), new Keyframe(AnimationSeconds, 0.3f))
                .Key("icon", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.45f, 0f), new Keyframe(0.95f, 180f, Ease.InOutBack))
                .Key("glow", BoneProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.5f, 1.1f, Ease.OutQuad), new Keyframe(0.9f, 0.95f), new Keyframe(1.2f, 1.1f))
                .Key("glow", BoneProperty.Rotation, (0f, 0f), (AnimationSeconds, 90f))
                .Key("badge", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.3f, 0f), new Keyframe(0.5f, 1.2f, Ease.OutBack), new Keyframe(0.6f, 1f)));
        animator = new SkeletonAnimator(skeleton, this);
    }

    public Text TimeLabel { get; }
    public SkeletonAnimator animator { get; }
    /// <summary>The seconds this showing grants.</summary>
    public int Time { get; private set; } = 30;
    public bool IsPlaying => Visible && animator.IsPlaying;

    /// <summary>Raised when the seconds have gone on the level timer.</summary>
    public event Action<int>? Finished;

    public void Play(int time)
    {
        Time = time;
        // The callback captures this copy because a later Play overwrites Time: if Play(10)
        // interrupts Play(30), the first run still grants 30.
        int granted = time;
        TimeLabel.Content = string.Create(CultureInfo.InvariantCulture, $"+{time}");
        Visible = true;
        BringToFront();
        var entry = animator.Play(TimeAdd);
        if (entry != null) entry.End = _ => OnAnimationFinish(granted);
    }

    // Called exactly once per showing, even when a new showing cuts this one short.
    private void OnAnimationFinish(int granted)
    {
        Utils.Platform.Vibrate(40, 10);
        // Without a game manager no seconds are added, yet Finished is still raised below.
        GameManager.Instance?.LevelTimer.AddTime(granted);
        // When a new showing has cut this one short, the animator is already playing again, and
        // hiding here would blank it.
        if (!animator.IsPlaying) Visible = false;
        Finished?.Invoke(granted);
    }
}
