/*
 * Shows a duck dash streak from 0 to Steps as a bar with one egg marker per step and, above it, an
 * egg with its reward. The constructor builds all the parts once; Init and Show then put them into
 * the state of a level and undo whatever an earlier loss animation moved. LoseDuckAnimation starts
 * from the level and bar value that Show left, so one of those two must run first. SetValue is the
 * one place that turns the value into bar fill and marker looks, both for a jump and for each
 * tween step.
 */
namespace Trivo.Game.Level.Continue;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The duck dash streak: a bar of three steps, each marked by its egg. On the level-loss screens
/// (<see cref="Init"/>) the egg of the streak stands above the bar with what it would have hatched;
/// losing shakes it to pieces, drains the bar and takes the reward away.
/// </summary>
public sealed class DuckDashSliderUI : UiElement
{
    public const int Steps = GameRules.MaxDuckDashLevel;
    public const float Width = 420f;
    public const float Height = 110f;
    /// <summary>How far the egg view reaches above the bar when it shows.</summary>
    public const float EggViewHeight = 200f;
    private const float TrackWidth = 360f, TrackHeight = 30f;
    /// <summary>
    /// Used both when the parts are built and in Show, so a replay puts the egg and its broken copy
    /// back where they started.
    /// </summary>
    private const float EggX = -84f, FailY = -6f;
    private static readonly Color TrackColour = Color.Hex("#DCE3F2");
    private static readonly Color Unreached = new(0.8f, 0.84f, 0.92f, 0.75f);

    private readonly ProgressBar _bar;
    /// <summary>
    /// Index i holds the marker of level i + 1. SetValue casts each child of a marker to Image, so
    /// nothing else may be added to one.
    /// </summary>
    private readonly UiElement[] _markers = new UiElement[Steps];
    private readonly UiElement _eggView;
    private readonly DuckEggView _egg;
    private readonly UiElement _failIcon;
    private readonly Image _failTop, _failBottom;
    private readonly UiElement[] _rewardObjects = new UiElement[Steps];
    private int _currentDuckDashLevel;
    /// <summary>
    /// Kept within 0 to Steps by SetValue; fractions occur while the bar drains.
    /// </summary>
    private float _value;

    public DuckDashSliderUI()
    {
        Name = "DuckDashSliderUI";
        SizeDelta = new Vector2(Width, Height);
        _bar = Add(new ProgressBar
        {
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(20f, 0f),
            Size = new Vector2(TrackWidth, TrackHeight),
            Color = TrackColour,
            CornerRadius = TrackHeight / 2f,
            FillColor = Palette.Coin,
            FillEdgeColor = Palette.CoinRim,
            FillEdgeHeight = 5f,
        });
        for (int i = 0; i < Steps; i++)
        {
            // The 20 matches the bar's left offset, and each marker sits 6 short of the end of its
            // step. With three steps the centres fall at 134, 254 and 374. The multiplication by
            // the float width comes first, so the division is not an integer one.
            var marker = Add(new UiElement
            {
                Name = "Egg" + (i + 1).ToString(CultureInfo.InvariantCulture),
                Anchor = Anchors.Left,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2(20f + TrackWidth * (i + 1) / Steps - 6f, -6f),
                SizeDelta = new Vector2(58f, 72f),
            });
            marker.Add(Stretched(new Image { Name = "Bottom", Texture = DuckEggView.Half(i + 1, false), RaycastTarget = false }));
            marker.Add(Stretched(new Image { Name = "Top", Texture = DuckEggView.Half(i + 1, true), RaycastTarget = false }));
            _markers[i] = marker;
        }

        _eggView = Add(new UiElement
        {
            Name = "EggView",
            Anchor = Anchors.Top,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, 4f),
            SizeDelta = new Vector2(Width, EggViewHeight),
            Visible = false,
        });
        _egg = _eggView.Add(new DuckEggView(new Vector2(150f, 190f)) { Anchor = Anchors.Center, AnchoredPosition = new Vector2(EggX, 0f) });
        _failIcon = _eggView.Add(new UiElement { Name = "FailIcon", Anchor = Anchors.Center, AnchoredPosition = new Vector2(EggX, FailY), SizeDelta = new Vector2(112f, 140f), Visible = false });
        _failBottom = _failIcon.Add(Stretched(new Image { Name = "Bottom", RaycastTarget = false }));
        _failTop = _failIcon.Add(Stretched(new Image { Name = "Top", RaycastTarget = false, Pivot = new Vector2(0.8f, 0.5f) }));
        _failTop.AnchoredPosition = new Vector2(22f, -24f);
        _failTop.Rotation = 28f;
        var cross = _failIcon.Add(PopupLook.Icon(PopupIcons.Cross.Tinted(Palette.Close), 56f, new Vector2(-2f, -2f), Anchors.BottomRight, Anchors.BottomRight));
        cross.Name = "Cross";
        // One reward per level, stored at level - 1 and hidden until Show picks one.
        for (int i = 0; i < Steps; i++) _rewardObjects[i] = _eggView.Add(RewardObject(i + 1));
        SetValue(0f);
    }

    public float Value => _value;
    public int CurrentDuckDashLevel => _currentDuckDashLevel;
    public DuckEggView Egg => _egg;
    public bool EggShown => _eggView.Visible;
    public UiElement FailIcon => _failIcon;
    public IReadOnlyList<UiElement> RewardObjects => _rewardObjects;

    /// <summary>Shows the streak held for this level with its egg and reward; returns it (0 when there is none, and the egg hides).</summary>
    public int Init() => Show(ActivePlayer.Profile?.BackupDuckDashLevel ?? 0);

    /// <summary>Shows the egg and bar of a streak level (0 hides the egg); returns the level shown.</summary>
    public int Show(int streak)
    {
        // Stops a loss animation still under way before anything is reset; otherwise its later
        // steps would drain the bar or move the egg after the new level is shown. The three
        // targets cover the main sequence, the broken egg and the whole egg.
        App.Tweens.KillTarget(this);
        App.Tweens.KillTarget(_failIcon);
        App.Tweens.KillTarget(_egg);
        _egg.AnchoredPosition = new Vector2(EggX, 0f);
        _failIcon.AnchoredPosition = new Vector2(EggX, FailY);
        // Levels outside the range are pulled in: with three steps, 5 shows as 3 and -1 as 0.
        int level = Math.Clamp(streak, 0, Steps);
        _currentDuckDashLevel = level;
        foreach (var reward in _rewardObjects) reward.Visible = false;
        _failIcon.Visible = false;
        _egg.ResetPose();
        // Level 0 has no egg or reward, and going on would index the rewards at -1.
        if (level == 0)
        {
            _eggView.Visible = false;
            _egg.Animator.Stop();
            SetValue(0f);
            return 0;
        }
        _eggView.Visible = true;
        _egg.SetLevel(level);
        _egg.Play(DuckEggView.IdleAnimation, loop: true);
        _failTop.Texture = DuckEggView.Half(level, true);
        _failBottom.Texture = DuckEggView.Half(level, false);
        _rewardObjects[level - 1].Visible = true;
        SetValue(level);
        return level;
    }

    public void SetValue(float value)
    {
        // The bar takes a fraction, so with three steps a value of 2 fills two thirds of it.
        _value = Math.Clamp(value, 0f, Steps);
        _bar.Value = _value / Steps;
        for (int i = 0; i < Steps; i++)
        {
            // The small tolerance lets a tweened value just short of a whole step still count. At
            // 2 the first two markers are lit; while draining from 3, the third greys once the
            // value drops below 2.999.
            bool reached = _value >= i + 1 - 0.001f;
            var tint = reached ? Color.White : Unreached;
            foreach (var half in _markers[i].Children) ((Image)half).Color = tint;
            _markers[i].LocalScale = new Vector2(reached ? 1f : 0.86f);
        }
    }

    /// <summary>The streak is lost: after half a second the egg breaks and the bar drains over half a second, then its reward goes.</summary>
    public Tween LoseDuckAnimation(Action? onEnd = null)
    {
        // Copied now so the closing callback hides the reward of the level that was lost, even if
        // the field changes meanwhile. The drain's start value is likewise read here, when the
        // sequence is built.
        int level = _currentDuckDashLevel;
        var sequence = Tween.Sequence().SetTarget(this)
            .AppendInterval(0.5f)
            .AppendCallback(Break)
            .Append(Tween.Float(_value, 0f, 0.5f, SetValue))
            .AppendCallback(() =>
            {
                // At level 0 there is no reward to hide and the index would be -1; the sequence
                // still runs to its end and reports to onEnd.
                if (level <= 0) return;
                _rewardObjects[level - 1].Visible = false;
                // With its reward gone the broken egg takes the middle.
                _failIcon.MoveTo(new Vector2(0f, FailY), 0.3f).SetEase(Ease.OutQuad);
                _egg.MoveTo(new Vector2(0f, 0f), 0.3f).SetEase(Ease.OutQuad);
            });
        // The moves to the middle are tweens of their own, so onEnd does not wait for them: it
        // comes about one second after the start, while they still run.
        if (onEnd != null) sequence.OnComplete(onEnd);
        return sequence;
    }

    private void Break()
    {
        // Without a streak the egg view is hidden and there is nothing to break.
        if (!_eggView.Visible) return;
        _egg.Play(DuckEggView.LoseAnimation);
        _failIcon.Visible = true;
        _failIcon.Alpha = 0f;
        _failIcon.LocalScale = new Vector2(0.7f);
        // Runs apart from the main sequence, under its own target so that Show can stop it. The
        // broken egg appears 0.3 seconds into the lose animation and has settled after 0.6.
        Tween.Sequence().SetTarget(_failIcon)
            .AppendInterval(0.3f)
            .Append(_failIcon.FadeTo(1f, 0.15f))
            .Join(_failIcon.ScaleTo(Vector2.One, 0.3f).SetEase(Ease.OutBack));
    }

    /// <summary>What the egg of a level hatches at the next level's start: that many wands and hourglasses.</summary>
    private static UiElement RewardObject(int level)
    {
        var box = new Image
        {
            Name = "Reward" + level.ToString(CultureInfo.InvariantCulture),
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(90f, 6f),
            SizeDelta = new Vector2(180f, 92f),
            Color = PopupLook.Well,
            CornerRadius = 26f,
            RaycastTarget = false,
            Visible = false,
        };
        // Both badges carry the same count, so level 2 gives "x2" on the wand and on the
        // hourglass.
        string count = "x" + level.ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < 2; k++)
        {
            var icon = box.Add(PopupLook.Icon(k == 0 ? PopupIcons.Wand : PopupIcons.Hourglass, 66f, new Vector2(k == 0 ? -40f : 40f, -4f), Anchors.Center));
            var badge = icon.Add(PopupLook.Badge(count, new Vector2(50f, 32f), out _));
            badge.AnchoredPosition = new Vector2(-4f, -2f);
        }
        return box;
    }

    /// <summary>
    /// Anchors on opposite corners with a zero size delta make the image fill its parent, whatever
    /// the parent's size.
    /// </summary>
    private static Image Stretched(Image image)
    {
        image.AnchorMin = Anchors.TopLeft;
        image.AnchorMax = Anchors.BottomRight;
        image.SizeDelta = Vector2.Zero;
        return image;
    }
}
