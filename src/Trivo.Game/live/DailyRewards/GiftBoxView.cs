/*
 * Draws one gift box from four stacked images and animates them through a small rig. The
 * constructor places the parts first, then reads the lid's resting position and writes the two
 * loops relative to it, so moving the lid later would not move its keys. PlayLoop and Stop drive
 * the rig from inside, while an opening screen can bind the same public images to a rig of its
 * own.
 */
namespace Trivo.Game.Live.DailyRewards;

using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;

/// <summary>
/// A gift box drawn from code, rigged as a little skeleton: a glow and rays behind it, the box and
/// its lid. "Idle" rocks the closed box now and then; "Open_Idle" holds the lid tipped open with the
/// glow breathing. Bigger openings drive the same parts from a timeline of their own.
/// </summary>
public sealed class GiftBoxView : UiElement
{
    public const string IdleAnimation = "Idle";
    public const string OpenIdleAnimation = "Open_Idle";

    /// <summary>
    /// Writes to the same images that an outside rig may hold, so a box should be driven by one of
    /// the two at a time.
    /// </summary>
    private readonly SkeletonAnimator _animator;

    public GiftBoxView(GiftBoxPictures.Look look, float size)
    {
        Name = "GiftBox";
        SizeDelta = new Vector2(size, size);
        Pivot = Anchors.Center;
        Glow = Add(Part("Glow", GiftBoxPictures.Glow, size * 1.5f, Palette.Star.WithAlpha(0.9f)));
        Rays = Add(Part("Rays", GiftBoxPictures.Rays, size * 1.9f, Palette.Star.WithAlpha(0.55f)));
        Box = Add(Part("Box", GiftBoxPictures.Base(look), size, Color.White));
        // The lid hinges on its right edge, where the plate meets the box.
        Lid = Add(Part("Lid", GiftBoxPictures.Lid(look), size, Color.White));
        // Moving a pivot also moves the picture, so the offset below cancels it. At size 100 the
        // pivot goes 40 right and 8 up from the centre, and the position is (40, -8), which leaves
        // the lid picture centred.
        Lid.Pivot = new Vector2(0.9f, 0.42f);
        Lid.AnchoredPosition = new Vector2(size * 0.4f, size * -0.08f);
        // The same balance for the box: the pivot sits near the bottom edge, so it rocks and
        // squashes against the ground instead of about its middle.
        Box.Pivot = new Vector2(0.5f, 0.95f);
        Box.AnchoredPosition = new Vector2(0f, size * 0.45f);
        Glow.Alpha = 0f;
        Rays.Alpha = 0f;

        var rig = new Skeleton().AddBone("box", Box).AddBone("lid", Lid).AddBone("glow", Glow).AddBone("rays", Rays);
        // Lid keys are absolute positions, so they start from these values. At size 80 lidY is
        // -6.4, and the idle hop of 0.08 of the size reaches -12.8.
        float lidX = Lid.AnchoredPosition.X, lidY = Lid.AnchoredPosition.Y;
        // Still for 1.4 seconds, then a squash, a rock and a lid hop. Each part ends on its
        // starting value, so the loop restarts without a jump.
        rig.AddAnimation(new KeyframeAnimation(IdleAnimation, 2.4f)
            .Key("box", BoneProperty.Rotation, (0f, 0f), (1.5f, 0f), (1.65f, -6f), (1.8f, 6f), (1.95f, -4f), (2.1f, 3f), (2.25f, 0f))
            .Key("box", BoneProperty.ScaleY, (0f, 1f), (1.4f, 1f), (1.5f, 0.92f), (1.65f, 1.04f), (1.8f, 1f))
            .Key("lid", BoneProperty.Y, (0f, lidY), (1.5f, lidY), (1.62f, lidY - size * 0.08f), (1.8f, lidY))
            .Key("lid", BoneProperty.Rotation, (0f, 0f), (1.65f, 0f), (1.75f, -5f), (1.9f, 0f))
            .Key("glow", BoneProperty.Alpha, (0f, 0f))
            .Key("glow", BoneProperty.Scale, (0f, 1f))
            .Key("rays", BoneProperty.Alpha, (0f, 0f))
            .Key("rays", BoneProperty.Scale, (0f, 1f)));
        rig.AddAnimation(new KeyframeAnimation(OpenIdleAnimation, 2f)
            .Key("box", BoneProperty.Rotation, (0f, 0f))
            .Key("box", BoneProperty.ScaleY, (0f, 1f))
            .Key("lid", BoneProperty.X, (0f, lidX + size * 0.05f))
            .Key("lid", BoneProperty.Y, new Keyframe(0f, lidY - size * 0.13f), new Keyframe(1f, lidY - size * 0.17f, Ease.InOutSine), new Keyframe(2f, lidY - size * 0.13f, Ease.InOutSine))
            .Key("lid", BoneProperty.Rotation, (0f, -22f))
            .Key("glow", BoneProperty.Alpha, new Keyframe(0f, 0.5f), new Keyframe(1f, 0.85f, Ease.InOutSine), new Keyframe(2f, 0.5f, Ease.InOutSine))
            .Key("glow", BoneProperty.Scale, (0f, 0.8f))
            .Key("rays", BoneProperty.Alpha, (0f, 0.45f))
            .Key("rays", BoneProperty.Scale, (0f, 0.7f))
            .Key("rays", BoneProperty.Rotation, (0f, 0f), (2f, 30f)));
        _animator = new SkeletonAnimator(rig, this);
    }

    public Image Glow { get; }
    public Image Rays { get; }
    public Image Box { get; }
    public Image Lid { get; }
    public SkeletonAnimator Animator => _animator;
    /// <summary>The looping animation playing now, or null.</summary>
    public string? Current => _animator.State.GetCurrent(0)?.Animation.Name;

    /// <summary>
    /// The name must be one of the two constants above, the only animations in this rig.
    /// </summary>
    public void PlayLoop(string name) => _animator.Play(name, loop: true);

    public void Stop() => _animator.ResetPose();

    private static Image Part(string name, TextureData texture, float size, Color tint) => new()
    {
        Name = name,
        Anchor = Anchors.Center,
        Pivot = Anchors.Center,
        SizeDelta = new Vector2(size, size),
        Texture = texture,
        PreserveAspect = true,
        Color = tint,
        RaycastTarget = false,
    };
}
