/*
 * Shows the egg reward of a win streak and places its pick-ups. The constructor builds the egg
 * from UI parts bound to a skeleton, with one skin and one animation for each entry of Skins.
 * Activate has to run first, because it copies the streak level from BoosterInventory into the
 * field that SpawnObjects and Play test. SpawnObjects then drops hidden pick-ups into the pile,
 * and Play runs the animation, whose flash event makes them visible. At level 0 neither does
 * anything and the element stays hidden.
 */
namespace Trivo.Game.Level.Interface;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Items;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The win-streak reward at the start of a level: an egg (coloured by the streak level) wobbles,
/// cracks open with a flash, and the hidden wand and hourglass pick-ups in the pile shimmer into
/// sight at the flash.
/// </summary>
public sealed class DuckDash : UiElement
{
    /// <summary>
    /// The number filled in is the streak level counted from 1, so level 2 plays "egg2" with skin
    /// "Egg2". The constructor registers the names and Play looks them up, so both must format them
    /// alike.
    /// </summary>
    public const string EggNameFormat = "egg{0}";
    public const string SkinNameFormat = "Egg{0}";
    public const string FlashEvent = "flash";
    public const float EggSeconds = 3.2f;

    /// <summary>
    /// Index 0 belongs to streak level 1. The length decides how many skins and animations the
    /// constructor builds and the highest egg Play can pick, so a new pair here extends all of them
    /// together.
    /// </summary>
    private static readonly (Color Shell, Color Spots)[] Skins =
    [
        (Color.Hex("#FFE7B8"), Color.Hex("#6FB8F0")),
        (Color.Hex("#BFF0D4"), Color.Hex("#FF9A2E")),
        (Color.Hex("#FFD84D"), Color.Hex("#9B4DFF")),
    ];

    private readonly UiElement _eggAnimation;
    private readonly SkeletonAnimator _animator;
    private readonly Text _caption;
    private int _duckDashLevel;

    /// <summary>Paints the eggs of every streak level ahead of the first level screen (the level warm-up).</summary>
    public static void PaintPictures()
    {
        // Requests the same halves in the same colours as the constructor does. The results are
        // dropped here, so this helps only as far as EggPictures keeps what it has painted.
        foreach (var (shell, spots) in Skins)
        {
            EggPictures.Half(true, shell, spots);
            EggPictures.Half(false, shell, spots);
        }
    }

    public DuckDash()
    {
        Name = "DuckDash";
        SizeDelta = new Vector2(420f, 460f);
        Visible = false;
        // The egg has its own child element so that Activate can show the element while the egg
        // itself waits for Play. The "root" bone drives this child, so the closing fade changes
        // its alpha and not that of the DuckDash element.
        _eggAnimation = Add(new UiElement { Name = "Egg", SizeDelta = new Vector2(420f, 460f) });
        var flash = _eggAnimation.Add(new Image { Name = "Flash", SizeDelta = new Vector2(300f, 300f), CornerRadius = 150f, Color = UiLook.Star.WithAlpha(0.9f), RaycastTarget = false });
        var rays = _eggAnimation.Add(new Image { Name = "Rays", SizeDelta = new Vector2(360f, 360f), Texture = StarPicture.Get(), Color = Color.White.WithAlpha(0.85f), RaycastTarget = false });
        // The pivot lies near the lower end, so the egg rocks on its base and also grows from
        // there instead of from its middle.
        var body = _eggAnimation.Add(new UiElement { Name = "Body", AnchoredPosition = new Vector2(0f, 10f), SizeDelta = new Vector2(160f, 200f), Pivot = new Vector2(0.5f, 0.9f) });
        // Both halves stretch over the whole body rectangle (anchors from corner to corner, no
        // extra size), so the two pictures meet at the crack without offsets of their own. The top
        // half has an off-centre pivot to the right, which makes it tip over sideways as it flies
        // off.
        var bottom = body.Add(new Image { Name = "Bottom", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero, RaycastTarget = false });
        var top = body.Add(new Image { Name = "Top", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero, Pivot = new Vector2(0.8f, 0.5f), RaycastTarget = false });
        var ribbon = _eggAnimation.Add(new Image
        {
            Name = "Ribbon",
            Anchor = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -40f),
            SizeDelta = new Vector2(300f, 72f),
            Color = UiLook.Ribbon,
            EdgeColor = UiLook.RibbonEdge,
            EdgeHeight = 6f,
            CornerRadius = 26f,
            Shadow = UiShadow.Panel,
            RaycastTarget = false,
        });
        _caption = ribbon.Add(UiLook.Label("Duck Dash!", UiLook.Body, Color.White));
        _caption.OutlineWidth = 3f;
        _caption.OutlineColor = UiLook.Text;

        var rig = new Skeleton()
            .AddBone("root", _eggAnimation).AddBone("body", body).AddBone("top", top).AddBone("bottom", bottom)
            .AddBone("flash", flash).AddBone("rays", rays).AddBone("ribbon", ribbon);
        // Every egg shares the same bones; a skin only swaps the two shell pictures, and the
        // animation differs by its level.
        for (int i = 0; i < Skins.Length; i++)
        {
            var (shell, spots) = Skins[i];
            rig.AddSkin(new Skin(string.Format(CultureInfo.InvariantCulture, SkinNameFormat, i + 1))
                .Set("top", new SkinAttachment(EggPictures.Half(true, shell, spots)))
                .Set("bottom", new SkinAttachment(EggPictures.Half(false, shell, spots))));
            rig.AddAnimation(EggAnimation(i + 1));
        }
        _animator = new SkeletonAnimator(rig, this);
    }

    /// <summary>The egg of a streak level: higher levels wobble more before they crack.</summary>
    private static KeyframeAnimation EggAnimation(int level)
    {
        // Largest tilt in degrees: 12 at level 1, 16 at level 2, 20 at level 3. The swings below
        // die down to 80% and then 50% of it, so level 3 goes 20, 16, 10 and comes to rest at 1.8
        // s.
        float wobble = 8f + 4f * level;
        // The shell opens just after the wobble has settled at 1.8 s. Shell and flash keys are
        // offsets from this moment and the last falls at 2.6 s, before the whole egg starts to
        // fade at 2.7 s. The fade and the end of the rays at 2.8 s are fixed times, so a later
        // crack needs those moved as well to keep the keys in order.
        float crack = 1.9f;
        return new KeyframeAnimation(string.Format(CultureInfo.InvariantCulture, EggNameFormat, level), EggSeconds)
            .Key("root", BoneProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(2.7f, 1f), new Keyframe(EggSeconds, 0f))
            .Key("body", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.35f, 1.1f, Ease.OutBack), new Keyframe(0.45f, 1f))
            .Key("body", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.6f, 0f), new Keyframe(0.8f, -wobble, Ease.InOutSine),
                new Keyframe(1.0f, wobble, Ease.InOutSine), new Keyframe(1.2f, -wobble * 0.8f, Ease.InOutSine), new Keyframe(1.4f, wobble * 0.8f, Ease.InOutSine),
                new Keyframe(1.6f, -wobble * 0.5f, Ease.InOutSine), new Keyframe(1.8f, 0f, Ease.InOutSine))
            .Key("top", BoneProperty.Y, new Keyframe(0f, 0f), new Keyframe(crack, 0f), new Keyframe(crack + 0.45f, -150f, Ease.OutQuad))
            .Key("top", BoneProperty.X, new Keyframe(0f, 0f), new Keyframe(crack, 0f), new Keyframe(crack + 0.45f, 70f, Ease.OutQuad))
            .Key("top", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(crack, 0f), new Keyframe(crack + 0.45f, 50f, Ease.OutQuad))
            .Key("top", BoneProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(crack + 0.25f, 1f), new Keyframe(crack + 0.6f, 0f))
            .Key("flash", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(crack, 0f), new Keyframe(crack + 0.25f, 1.3f, Ease.OutQuad), new Keyframe(crack + 0.7f, 1.6f))
            .Key("flash", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(crack, 0f), new Keyframe(crack + 0.1f, 1f), new Keyframe(crack + 0.7f, 0f))
            .Key("rays", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(crack, 0f), new Keyframe(crack + 0.3f, 1f, Ease.OutBack))
            .Key("rays", BoneProperty.Rotation, (0f, 0f), (crack, 0f), (EggSeconds, 60f))
            .Key("rays", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(crack, 0f), new Keyframe(crack + 0.2f, 0.9f), new Keyframe(2.8f, 0f))
            .Key("ribbon", BoneProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.3f, 0f), new Keyframe(0.55f, 1.1f, Ease.OutBack), new Keyframe(0.65f, 1f))
            .Event(crack, FlashEvent);
    }

    public int DuckDashLevel => _duckDashLevel;
    public SkeletonAnimator Animator => _animator;
    public bool IsPlaying => _animator.IsPlaying;

    /// <summary>Takes the streak level backed up for this level; with none the element stays hidden.</summary>
    public void Activate()
    {
        // The level is copied once, so a later change in BoosterInventory does not reach
        // SpawnObjects or Play until Activate runs again.
        _duckDashLevel = BoosterInventory.DuckDashLevel;
        _eggAnimation.Visible = false;
        Visible = _duckDashLevel != 0;
    }

    /// <summary>One wand and one hourglass pick-up per streak level, dropped into the pile unseen.</summary>
    public void SpawnObjects()
    {
        var world = World.Instance;
        // Drops nothing without a streak, a world or a spawn handler. The level is passed on
        // unclamped as the number of pick-ups: level 2 gives two wands and two hourglasses.
        if (_duckDashLevel <= 0 || world?.SpawnHandler == null) return;
        world.SpawnHandler.SpawnBoosterObjects(world.BoxRect, BoosterType.MagicWand, _duckDashLevel, spawnHidden: true);
        world.SpawnHandler.SpawnBoosterObjects(world.BoxRect, BoosterType.HourGlass, _duckDashLevel, spawnHidden: true);
    }

    public void Play()
    {
        if (_duckDashLevel <= 0) return;
        SoundManager.i?.PlayOneShot(SoundName.DuckdashEggOpening);
        // Only the look is limited to the eggs that exist: with three skins, a level of 5 plays
        // "egg3".
        int level = Math.Clamp(_duckDashLevel, 1, Skins.Length);
        Visible = true;
        _eggAnimation.Visible = true;
        BringToFront();
        _animator.SetSkin(string.Format(CultureInfo.InvariantCulture, SkinNameFormat, level));
        var entry = _animator.Play(string.Format(CultureInfo.InvariantCulture, EggNameFormat, level));
        if (entry == null) return;
        // The pick-ups appear at the crack, 1.9 s into the animation, and not when it ends.
        entry.Event = (_, name) => { if (name == FlashEvent) RevealPickUps(); };
        // Hides the whole element, which is why Play sets Visible again at each start.
        entry.End = _ => Visible = false;
    }

    private static void RevealPickUps()
    {
        // The world is looked up when the flash comes, not when Play starts, so a level that has
        // gone by then is simply skipped. Each booster object directly among the world's objects
        // is shown, whether or not SpawnObjects dropped it.
        var objects = World.Instance?.Objects;
        if (objects == null) return;
        foreach (var child in objects.Children)
            if (child.GetBehaviour<BoosterObject>() is { } booster) booster.Show(true);
    }
}
