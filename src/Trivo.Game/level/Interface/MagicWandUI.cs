/*
 * Plays one fixed keyframe animation over a halo, a wand and a ring of stars. The constructor
 * creates the images, binds each to a named bone of one skeleton and writes all the keys, so Play
 * only has to show the element and start the animator. When a run ends, a callback hides the
 * element again. Bone names link the two halves: a key works on the image that was added under the
 * same name.
 */
namespace Trivo.Game.Level.Interface;

using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Items;
using Trivo.Game.Ui;

/// <summary>
/// The magic wand's moment over the box: a big wand swoops in, circles with a trail of stars while
/// the chosen items vanish one by one, and swoops out.
/// </summary>
public sealed class MagicWandUI : UiElement
{
    public const string MagicWand = "MagicWand";
    public const float AnimationSeconds = 2.3f;
    private const int SparkleCount = 7;

    private readonly SkeletonAnimator _animator;

    public MagicWandUI()
    {
        Name = "MagicWandUI";
        SizeDelta = new Vector2(600f, 600f);
        Visible = false;
        // The corner radius is half the side, which makes the square a circle; change both
        // together.
        var halo = Add(new Image { Name = "Halo", SizeDelta = new Vector2(520f, 520f), CornerRadius = 260f, Color = Color.Hex("#C9A2FF").WithAlpha(0.28f), RaycastTarget = false });
        var wand = Add(new Image
        {
            Name = "Wand",
            SizeDelta = new Vector2(230f, 230f),
            Texture = BoosterIcons.Get(BoosterType.MagicWand),
            PreserveAspect = true,
            RaycastTarget = false,
        });
        // The root bone is this element itself, so its alpha keys fade the whole effect, while the
        // other bones move single children.
        var rig = new Skeleton().AddBone("root", this).AddBone("halo", halo).AddBone("wand", wand);
        // The last key of each track sits at AnimationSeconds, but the inner times are plain
        // numbers up to 2.0, so a shorter duration means moving those too.
        var animation = new KeyframeAnimation(MagicWand, AnimationSeconds)
            .Key("root", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(2.0f, 1f), new Keyframe(AnimationSeconds, 0f))
            .Key("halo", BoneProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(0.4f, 1f, Ease.OutBack), new Keyframe(2.0f, 1.05f), new Keyframe(AnimationSeconds, 1.3f))
            .Key("wand", BoneProperty.X, new Keyframe(0f, -360f), new Keyframe(0.35f, -60f, Ease.OutQuad), new Keyframe(0.8f, 90f, Ease.InOutSine),
                new Keyframe(1.3f, -40f, Ease.InOutSine), new Keyframe(1.8f, 70f, Ease.InOutSine), new Keyframe(AnimationSeconds, 380f, Ease.InQuad))
            .Key("wand", BoneProperty.Y, new Keyframe(0f, 120f), new Keyframe(0.35f, 0f, Ease.OutQuad), new Keyframe(0.8f, -60f, Ease.InOutSine),
                new Keyframe(1.3f, 40f, Ease.InOutSine), new Keyframe(1.8f, -30f, Ease.InOutSine), new Keyframe(AnimationSeconds, -160f, Ease.InQuad))
            .Key("wand", BoneProperty.Rotation, new Keyframe(0f, -40f), new Keyframe(0.35f, -10f), new Keyframe(0.6f, 18f, Ease.InOutSine),
                new Keyframe(0.9f, -14f, Ease.InOutSine), new Keyframe(1.2f, 16f, Ease.InOutSine), new Keyframe(1.5f, -12f, Ease.InOutSine), new Keyframe(AnimationSeconds, 30f));
        for (int i = 0; i < SparkleCount; i++)
        {
            // Spreads the stars evenly round an ellipse 210 wide and 170 high from its centre;
            // with seven stars the step is about 51 degrees, and star 0 lies at (210, 0).
            float a = i * MathF.Tau / SparkleCount;
            var at = new Vector2(MathF.Cos(a) * 210f, MathF.Sin(a) * 170f);
            var sparkle = Add(new Image
            {
                Name = "Sparkle" + i,
                AnchoredPosition = at,
                SizeDelta = new Vector2(i % 2 == 0 ? 64f : 44f),
                Texture = StarPicture.Get(),
                PreserveAspect = true,
                RaycastTarget = false,
            });
            string bone = sparkle.Name;
            rig.AddBone(bone, sparkle);
            // Stars pop one after another, 0.22 seconds apart. Star 3 starts at 0.86, peaks at
            // 1.06 and has shrunk to 0.7 by 1.41. The last, star 6, reaches that point at 2.07,
            // still before the end at 2.3; a ninth star would need 2.51 and overrun it.
            float t0 = 0.2f + i * 0.22f;
            animation.Key(bone, BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(t0, 0f), new Keyframe(t0 + 0.2f, 1.2f, Ease.OutBack), new Keyframe(t0 + 0.55f, 0.7f), new Keyframe(AnimationSeconds, 0f))
                .Key(bone, BoneProperty.Rotation, (0f, 0f), (AnimationSeconds, i % 2 == 0 ? 180f : -180f));
        }
        rig.AddAnimation(animation);
        _animator = new SkeletonAnimator(rig, this);
    }

    public SkeletonAnimator Animator => _animator;
    /// <summary>
    /// Needs both conditions, so a hidden element does not count as playing whatever its animator
    /// reports.
    /// </summary>
    public bool IsPlaying => Visible && _animator.IsPlaying;

    public void Play()
    {
        Visible = true;
        BringToFront();
        var entry = _animator.Play(MagicWand);
        // Hides only when the animator is idle, so the end of an earlier run cannot hide a newer
        // one that is already playing.
        if (entry != null) entry.End = _ => { if (!_animator.IsPlaying) Visible = false; };
    }
}
