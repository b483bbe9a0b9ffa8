namespace Trivo.Game.Ui.MainMenu;

using Trivo.Engine.Animation;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>
/// One home-screen icon that can jump to draw the eye. An icon whose own animation is busy (its
/// current clip is not the idle one) is skipped until it is idle again.
/// </summary>
public sealed class HomeScreenAnimator
{
    public const string JumpAnimation = "Jump";

    public HomeScreenAnimator(UiElement icon, SkeletonAnimator? spine, int order = 0)
    {
        Icon = icon;
        IconSpine = spine;
        Order = order;
    }

    public UiElement Icon { get; }
    public SkeletonAnimator? IconSpine { get; }
    public bool AnimatorEnabled { get; set; }
    /// <summary>The name of the clip the icon's own animator plays now (null when it plays none).</summary>
    public Func<string?>? IconAnimator { get; set; }
    public string IconAnimatorDefaultAnimation { get; set; } = "Idle";
    /// <summary>Place in the jump order; 0 means no particular place.</summary>
    public int Order { get; set; }

    public bool CanJump =>
        Icon.VisibleInHierarchy && (!AnimatorEnabled || IconAnimator?.Invoke() == IconAnimatorDefaultAnimation);

    public void Jump() => IconSpine?.Play(JumpAnimation, loop: false, track: 0);

    /// <summary>A "Jump" rig for an icon's art: a hop up from where the art rests now, with a squash on landing.</summary>
    public static SkeletonAnimator JumpRig(UiElement art)
    {
        float y = art.AnchoredPosition.Y;
        var rig = new Skeleton().AddBone("icon", art);
        rig.AddAnimation(new KeyframeAnimation(JumpAnimation, 0.6f)
            .Key("icon", BoneProperty.Y, new Keyframe(0f, y), new Keyframe(0.22f, y - 26f, Ease.OutQuad), new Keyframe(0.44f, y, Ease.InQuad), new Keyframe(0.6f, y))
            .Key("icon", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.1f, 1.06f), new Keyframe(0.44f, 1f), new Keyframe(0.5f, 0.93f), new Keyframe(0.6f, 1f, Ease.OutBack)));
        return new SkeletonAnimator(rig, art);
    }
}
