/*
 * Builds the egg from UI elements, binds them as named bones to a skeleton, and registers a skin
 * per streak level along with the animation clips. The constructor does this wiring in one go
 * because the keyframes are computed from the size it is given, and it finishes by dressing the
 * egg for level 1. After that, SetLevel swaps the shells, Play starts a clip by name, and Animator
 * lets a caller stop or queue clips, as DuckDashUI does. A clip plays over whatever pose the last
 * one left, so ResetPose comes first when a fresh start is wanted.
 */
namespace Trivo.Game.Live.Streaks;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Ui;

/// <summary>
/// A duck dash egg as a small rig: two shell halves on a soft shadow, a glow behind and an optional
/// prize inside that rises out when the egg opens. Dressed per streak level ("Egg1".."Egg3", the
/// same shells the level start cracks) and animated: "PB_Appear" and "PB_Float" on the main menu,
/// "CP_Open" and "CP_IdleClose" in the info popup, "Idle" and "Lose" on the level-loss screens.
/// </summary>
public sealed class DuckEggView : UiElement
{
    public const string AppearAnimation = "PB_Appear";
    public const string FloatAnimation = "PB_Float";
    public const string OpenAnimation = "CP_Open";
    public const string IdleCloseAnimation = "CP_IdleClose";
    public const string IdleAnimation = "Idle";
    public const string LoseAnimation = "Lose";
    /// <summary>
    /// Colours needs an entry for each of these levels, since Half indexes it with the level minus
    /// one.
    /// </summary>
    public const int Levels = GameRules.MaxDuckDashLevel;

    /// <summary>Shell and spot colours per streak level, matching the egg that cracks at the level start.</summary>
    public static readonly (Color Shell, Color Spots)[] Colours =
    [
        (Color.Hex("#FFE7B8"), Color.Hex("#6FB8F0")),
        (Color.Hex("#BFF0D4"), Color.Hex("#FF9A2E")),
        (Color.Hex("#FFD84D"), Color.Hex("#9B4DFF")),
    ];

    private readonly SkeletonAnimator _animator;

    /// <param name="size">The whole view; the egg takes about three quarters of its height.</param>
    /// <param name="prize">Shown inside the egg and lifted out by "CP_Open" (the info popup's boosters).</param>
    public DuckEggView(Vector2 size, UiElement? prize = null)
    {
        Name = "DuckEgg";
        SizeDelta = size;
        // The 0.8 ratio matches the 160 by 200 canvas of EggPictures, so the shells are not
        // stretched. A view 154 high gives an egg about 114 high and 91 wide.
        float h = size.Y * 0.74f, w = h * 0.8f;
        float bodyY = size.Y * 0.28f;

        // Children go in from back to front: glow, shadow, prize, then body, which keeps the prize
        // behind the shells. The radius is half the side, making the glow a circle, and it stays
        // transparent until a clip keys its alpha.
        var glow = Add(new Image { Name = "Glow", SizeDelta = new Vector2(size.X * 0.9f), CornerRadius = size.X * 0.45f, Color = Palette.Star.WithAlpha(0.45f), RaycastTarget = false, Alpha = 0f });
        var shadow = Add(new Image
        {
            Name = "Shadow",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, -size.Y * 0.12f),
            SizeDelta = new Vector2(w * 0.9f, h * 0.14f),
            CornerRadius = h * 0.07f,
            Color = Palette.Ink.WithAlpha(0.18f),
            RaycastTarget = false,
        });
        Prize = prize;
        // Negative y is up, so the prize rises by half the egg's height.
        float prizeRest = 0f, prizeUp = -h * 0.5f;
        if (prize != null)
        {
            // Whatever layout the caller gave the prize is overwritten here. The values equal the
            // first prize keys of the opening clip, so nothing jumps when it starts.
            prize.Anchor = Anchors.Center;
            prize.Pivot = Anchors.Center;
            prize.AnchoredPosition = new Vector2(0f, prizeRest);
            prize.Alpha = 0f;
            prize.LocalScale = new Vector2(0.3f);
            Add(prize);
        }
        // The pivot lies near the foot of the egg, so it rocks and grows from its base; bodyY
        // therefore places that foot point, not the middle.
        var body = Add(new UiElement { Name = "Body", AnchoredPosition = new Vector2(0f, bodyY), SizeDelta = new Vector2(w, h), Pivot = new Vector2(0.5f, 0.9f) });
        // Both halves stretch over the whole body. Their pictures share one full-egg canvas, so
        // they meet along the crack without any offsets.
        var bottom = body.Add(new Image { Name = "Bottom", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero, RaycastTarget = false });
        // The pivot sits towards the right edge, the side the lid tips over to when the egg opens.
        var top = body.Add(new Image { Name = "Top", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero, Pivot = new Vector2(0.8f, 0.5f), RaycastTarget = false });
        // Keys for the body's Y are full positions and not offsets, so they have to be built
        // around this value.
        float restY = bodyY;

        var rig = new Skeleton()
            .AddBone("body", body).AddBone("top", top).AddBone("bottom", bottom)
            .AddBone("shadow", shadow).AddBone("glow", glow);
        // The bone exists only with a prize, so prize keys must sit behind the same null check.
        if (prize != null) rig.AddBone("prize", prize);
        // Levels count from 1, and the attachment names must match the bone names above.
        for (int level = 1; level <= Levels; level++)
            rig.AddSkin(new Skin(SkinName(level))
                .Set("top", new SkinAttachment(Half(level, true)))
                .Set("bottom", new SkinAttachment(Half(level, false))));

        // The egg overshoots to 1.12 and settles at 1 by 0.45 s. The 0.5 s length is what
        // DuckDashUI.Setup reports to its caller.
        rig.AddAnimation(new KeyframeAnimation(AppearAnimation, 0.5f)
            .Key("body", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.3f, 1.12f, Ease.OutBack), new Keyframe(0.45f, 1f, Ease.InOutSine))
            .Key("body", BoneProperty.Y, (0f, restY), (0.5f, restY))
            .Key("shadow", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.3f, 1f, Ease.OutQuad))
            .Key("glow", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.25f, 0.8f), new Keyframe(0.5f, 0f)));
        // Each track ends on its starting value, so the loop has no seam. The egg rises by 5% of
        // the view height at 1.2 s, just when the shadow is smallest.
        rig.AddAnimation(new KeyframeAnimation(FloatAnimation, 2.4f)
            .Key("body", BoneProperty.Scale, (0f, 1f), (2.4f, 1f))
            .Key("body", BoneProperty.Y, new Keyframe(0f, restY), new Keyframe(1.2f, restY - size.Y * 0.05f, Ease.InOutSine), new Keyframe(2.4f, restY, Ease.InOutSine))
            .Key("body", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.6f, -3f, Ease.InOutSine), new Keyframe(1.8f, 3f, Ease.InOutSine), new Keyframe(2.4f, 0f, Ease.InOutSine))
            .Key("shadow", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(1.2f, 0.85f, Ease.InOutSine), new Keyframe(2.4f, 1f, Ease.InOutSine)));
        rig.AddAnimation(new KeyframeAnimation(IdleAnimation, 1.6f)
            .Key("body", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.4f, -4f, Ease.InOutSine), new Keyframe(1.2f, 4f, Ease.InOutSine), new Keyframe(1.6f, 0f, Ease.InOutSine)));

        // The egg shakes until 0.32 s; then the lid slides right and up while tilting 38 degrees,
        // and fades out by 0.6 s. The doubled keys at 0 and 0.32 hold the lid still during the
        // shake.
        var open = new KeyframeAnimation(OpenAnimation, 0.8f)
            .Key("body", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.08f, -8f, Ease.InOutSine), new Keyframe(0.16f, 8f, Ease.InOutSine),
                new Keyframe(0.24f, -5f, Ease.InOutSine), new Keyframe(0.32f, 0f, Ease.InOutSine))
            .Key("top", BoneProperty.X, new Keyframe(0f, 0f), new Keyframe(0.32f, 0f), new Keyframe(0.55f, w * 0.34f, Ease.OutQuad))
            .Key("top", BoneProperty.Y, new Keyframe(0f, 0f), new Keyframe(0.32f, 0f), new Keyframe(0.55f, -h * 0.3f, Ease.OutQuad))
            .Key("top", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.32f, 0f), new Keyframe(0.55f, 38f, Ease.OutQuad))
            .Key("top", BoneProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.4f, 1f), new Keyframe(0.6f, 0f))
            .Key("glow", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.32f, 0f), new Keyframe(0.45f, 1f), new Keyframe(0.8f, 0.7f))
            .Key("glow", BoneProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(0.32f, 0.3f), new Keyframe(0.6f, 1.08f, Ease.OutBack), new Keyframe(0.8f, 1f));
        // Starts from the values the opening clip ends on, such as a lid offset of w * 0.34 and a
        // glow of 0.7. Change the two clips together, or the egg jumps when closing.
        var close = new KeyframeAnimation(IdleCloseAnimation, 0.3f)
            .Key("body", BoneProperty.Rotation, (0f, 0f), (0.3f, 0f))
            .Key("top", BoneProperty.X, new Keyframe(0f, w * 0.34f), new Keyframe(0.25f, 0f, Ease.InQuad))
            .Key("top", BoneProperty.Y, new Keyframe(0f, -h * 0.3f), new Keyframe(0.25f, 0f, Ease.InQuad))
            .Key("top", BoneProperty.Rotation, new Keyframe(0f, 38f), new Keyframe(0.25f, 0f, Ease.InQuad))
            .Key("top", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.1f, 1f))
            .Key("glow", BoneProperty.Alpha, new Keyframe(0f, 0.7f), new Keyframe(0.2f, 0f));
        if (prize != null)
        {
            // The prize waits until 0.38 s, shortly after the lid starts to move, so it does not
            // show through a closed egg.
            open.Key("prize", BoneProperty.Y, new Keyframe(0f, prizeRest), new Keyframe(0.38f, prizeRest), new Keyframe(0.72f, prizeUp, Ease.OutBack))
                .Key("prize", BoneProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(0.38f, 0.3f), new Keyframe(0.72f, 1f, Ease.OutBack))
                .Key("prize", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.38f, 0f), new Keyframe(0.48f, 1f));
            close.Key("prize", BoneProperty.Y, new Keyframe(0f, prizeUp), new Keyframe(0.25f, prizeRest, Ease.InBack))
                .Key("prize", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.25f, 0.3f, Ease.InQuad))
                .Key("prize", BoneProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.2f, 0f));
        }
        rig.AddAnimation(open).AddAnimation(close);

        // Shakes for 0.3 s, then shrinks and fades to nothing. No other clip keys the body's
        // alpha, so the egg needs ResetPose before it is shown again.
        rig.AddAnimation(new KeyframeAnimation(LoseAnimation, 0.5f)
            .Key("body", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.06f, -10f), new Keyframe(0.12f, 10f), new Keyframe(0.18f, -8f),
                new Keyframe(0.24f, 6f), new Keyframe(0.3f, 0f))
            .Key("body", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.3f, 1f), new Keyframe(0.45f, 0.85f, Ease.InQuad))
            .Key("body", BoneProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.3f, 1f), new Keyframe(0.45f, 0f)));

        // Needs the finished rig, and must exist before SetLevel, which sets the skin through it.
        _animator = new SkeletonAnimator(rig, this);
        SetLevel(1);
    }

    public SkeletonAnimator Animator => _animator;
    public UiElement? Prize { get; }
    /// <summary>
    /// Holds the clamped level, so it can differ from the number passed to SetLevel.
    /// </summary>
    public int Level { get; private set; }
    /// <summary>The skin the egg wears now.</summary>
    public string? CurrentSkin => _animator.Skeleton.Skin?.Name;

    /// <summary>
    /// Does not clamp: a level outside 1 to Levels gives a name that has no skin.
    /// </summary>
    public static string SkinName(int level) => "Egg" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Dresses the egg for a streak level (clamped to the three eggs there are).</summary>
    public void SetLevel(int level)
    {
        // A level of 0 or less becomes 1, and one past the end becomes the last egg.
        Level = Math.Clamp(level, 1, Levels);
        _animator.SetSkin(SkinName(Level));
    }

    /// <summary>Back to a whole, closed egg at rest.</summary>
    public void ResetPose() => _animator.ResetPose();

    /// <summary>
    /// The result can be null, so callers that need the clip's length must allow for that.
    /// </summary>
    public TrackEntry? Play(string animation, bool loop = false) => _animator.Play(animation, loop);

    /// <summary>The shell halves of a level's egg.</summary>
    public static TextureData Half(int level, bool top)
    {
        var (shell, spots) = Colours[Math.Clamp(level, 1, Levels) - 1];
        return EggPictures.Half(top, shell, spots);
    }
}
