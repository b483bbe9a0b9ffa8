/*
 * Builds a four-stage meter whose movement comes from named keyframe animations. The constructor
 * creates the bar, star and pills, binds them as bones of one rig and registers a fill and a drain
 * animation for each stage. ShowCurrentStreak and ResetStreak mark a pill as selected, then have a
 * state name played. While it plays, the animated fill value reaches the bar through FillBone and
 * SetFill, and timed events come back to OnAnimationEvent, which starts the drain sound, clears
 * the selection after a drain and tells the owner it is done.
 */
namespace Trivo.Game.Live.Streaks;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The Star Rally win streak as a meter: a star, a bar that fills in four stages and the multiplier
/// of each stage (x2, x4, x6, x10) under it, the reached one picked out. It fills to the current
/// streak and drains when the streak is lost.
/// </summary>
public sealed class WinStreakPanelUI : UiElement
{
    public const string InitialState = "InitalState";
    /// <summary>
    /// Both event names are matched as strings in OnAnimationEvent, so the animations must raise
    /// exactly these.
    /// </summary>
    public const string DoneEvent = "OnAnimationDone";
    public const string DepletingEvent = "Depleting";
    public const float Width = 500f;
    public const float Height = 190f;
    /// <summary>
    /// The length sets the number of pills, ticks and bar stages, but StreakState, ResetState,
    /// StateFor and the selection code cap the stage at a literal 4. Adding or removing a
    /// multiplier means changing those caps too.
    /// </summary>
    public static readonly int[] Multipliers = [2, 4, 6, 10];
    /// <summary>
    /// TrackY is the shared centre line of the bar, star and ticks; the track runs from x 120 to
    /// 454.
    /// </summary>
    private const float TrackLeft = 120f, TrackWidth = 334f, TrackHeight = 30f, TrackY = 62f;
    private static readonly Color PillOff = Color.Hex("#DCE3F2");

    private readonly ProgressBar _bar;
    private readonly Image _star;
    private readonly Image[] _pills = new Image[Multipliers.Length];
    private readonly Text[] _valueTexts = new Text[Multipliers.Length];
    /// <summary>
    /// Mirrors the look of the pills; SetSelected writes both together so IsSelected agrees with
    /// what is drawn.
    /// </summary>
    private readonly bool[] _selected = new bool[Multipliers.Length];
    private readonly SkeletonAnimator _animator;
    private bool _activated;

    public WinStreakPanelUI()
    {
        Name = "WinStreakPanelUI";
        SizeDelta = new Vector2(Width, Height);
        var well = Add(new Image { Name = "Well", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero, Color = PopupLook.Well, CornerRadius = 30f, RaycastTarget = false });
        var meter = well.Add(new UiElement { Name = "Meter", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero });
        _bar = meter.Add(new ProgressBar
        {
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(TrackLeft, TrackY),
            Size = new Vector2(TrackWidth, TrackHeight),
            Color = PillOff,
            CornerRadius = TrackHeight / 2f,
            BorderWidth = 3f,
            BorderColor = Color.Hex("#C5CEE0"),
            FillEnd = FillEnd.Round,
            FillColor = Palette.Star,
            FillColor2 = Palette.Coin,
            FillEdgeColor = Palette.CoinRim,
            FillEdgeHeight = 5f,
        });
        _star = meter.Add(PopupLook.Icon(PopupIcons.Star, 104f, new Vector2(64f, TrackY), Anchors.TopLeft));
        for (int i = 0; i < Multipliers.Length; i++)
        {
            // Right end of stage i on the track. Tick and pill sit 14 to its left: the last stage
            // ends at 454, so its pill is centred at 440 and spans 400 to 480, inside the 500 wide
            // panel.
            float x = TrackLeft + TrackWidth * (i + 1) / Multipliers.Length;
            meter.Add(new Image
            {
                Name = "Tick",
                Anchor = Anchors.TopLeft,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2(x - 14f, TrackY),
                SizeDelta = new Vector2(5f, TrackHeight - 10f),
                CornerRadius = 2.5f,
                Color = Color.White.WithAlpha(0.8f),
                RaycastTarget = false,
            });
            _pills[i] = meter.Add(new Image
            {
                Name = "Value" + i.ToString(CultureInfo.InvariantCulture),
                Anchor = Anchors.TopLeft,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2(x - 14f, 136f),
                SizeDelta = new Vector2(80f, 54f),
                CornerRadius = 27f,
                RaycastTarget = false,
            });
            _valueTexts[i] = _pills[i].Add(PopupLook.Label("x" + Multipliers[i].ToString(CultureInfo.InvariantCulture), Palette.CounterSize * 0.8f));
        }

        // The bar must exist by now, because the fill bone writes to it through SetFill.
        var rig = new Skeleton().AddBone("fill", new FillBone(this)).AddBone("star", _star).AddBone("meter", meter);
        for (int i = 0; i < Multipliers.Length; i++) rig.AddBone(PillBone(i), _pills[i]);
        // Holds the bar empty and raises no done event, so showing a streak of 0 does not invoke
        // the callback.
        rig.AddAnimation(new KeyframeAnimation(InitialState, 0.05f).Key("fill", BoneProperty.ScaleX, (0f, 0f), (0.05f, 0f)));
        for (int i = 0; i < Multipliers.Length; i++)
        {
            // The share of the bar before and after this stage: for i = 2 the fill runs from 0.5
            // to 0.75.
            float from = (float)i / Multipliers.Length, to = (float)(i + 1) / Multipliers.Length;
            // The pill starts to swell at 0.45 s, just before the fill arrives at 0.5 s, and
            // settles at 1.12, the size from which the drain of the same stage starts.
            rig.AddAnimation(new KeyframeAnimation(StreakState(i + 1), 0.8f)
                .Key("fill", BoneProperty.ScaleX, new Keyframe(0f, from), new Keyframe(0.5f, to, Ease.OutQuad))
                .Key("star", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.25f, 1.25f, Ease.OutQuad), new Keyframe(0.55f, 1f, Ease.OutBack))
                .Key(PillBone(i), BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.45f, 1f), new Keyframe(0.6f, 1.3f, Ease.OutQuad), new Keyframe(0.8f, 1.12f, Ease.InOutSine))
                .Event(0.8f, DoneEvent));
            // The meter shakes while the fill holds at the lost stage until 0.25 s, then empties
            // by 1.0 s. The depleting event comes at 0.2 s, so its sound leads the drain slightly,
            // and done waits for the star to recover at 1.1 s.
            rig.AddAnimation(new KeyframeAnimation(ResetState(i + 1), 1.1f)
                .Key("meter", BoneProperty.X, new Keyframe(0f, 0f), new Keyframe(0.06f, -8f), new Keyframe(0.12f, 8f), new Keyframe(0.18f, -6f),
                    new Keyframe(0.24f, 5f), new Keyframe(0.3f, 0f))
                .Key("fill", BoneProperty.ScaleX, new Keyframe(0f, to), new Keyframe(0.25f, to), new Keyframe(1.0f, 0f, Ease.InQuad))
                .Key("star", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.3f, 0.85f, Ease.OutQuad), new Keyframe(1.1f, 1f, Ease.OutBack))
                .Key(PillBone(i), BoneProperty.Scale, new Keyframe(0f, 1.12f), new Keyframe(0.3f, 1.12f), new Keyframe(0.6f, 1f, Ease.InQuad))
                .Event(0.2f, DepletingEvent)
                .Event(1.1f, DoneEvent));
        }
        _animator = new SkeletonAnimator(rig, this);
        _animator.State.Event += OnAnimationEvent;
    }

    /// <summary>Called by the end of a fill or a drain.</summary>
    public Action? OnAnimationDoneCallback { get; set; }
    public SkeletonAnimator Animator => _animator;
    /// <summary>The state last played ("Streak4x", "StarReset10x", "InitalState"...).</summary>
    public string? CurrentState { get; private set; }
    public float FillAmount { get; private set; }
    public bool IsSelected(int index) => _selected[index];

    /// <summary>"Streak2x", "Streak4x", "Streak6x" or "Streak10x" for the stages 1 to 4.</summary>
    public static string StreakState(int stage) => "Streak" + Multipliers[Math.Clamp(stage, 1, 4) - 1].ToString(CultureInfo.InvariantCulture) + "x";
    /// <summary>
    /// Used both to register and to play a drain, so the names agree. Stage 3 gives "StarReset6x";
    /// a stage outside 1 to 4 is clamped, so 0 gives "StarReset2x".
    /// </summary>
    public static string ResetState(int stage) => "StarReset" + Multipliers[Math.Clamp(stage, 1, 4) - 1].ToString(CultureInfo.InvariantCulture) + "x";

    /// <summary>The state that shows a streak of <paramref name="n"/> wins (the meter is full from four on).</summary>
    public static string StateFor(int n) => n <= 0 ? InitialState : StreakState(Math.Min(n, 4));

    /// <summary>Fills the meter to a streak of <paramref name="n"/> wins and picks out its multiplier.</summary>
    public void ShowCurrentStreak(int n)
    {
        EnsureActivated();
        Play(StateFor(n));
        // At most one pill is picked: a streak of 3 picks index 2 (x6), 7 picks index 3 (x10), and
        // 0 picks none.
        for (int i = 0; i < _selected.Length; i++) SetSelected(i, n >= 1 && i == Math.Min(n, 4) - 1);
        SoundManager.i?.PlayOneShot(SoundName.StarRallyMeterProgress);
    }

    /// <summary>Drains the meter from the streak that was lost; with none, reports done at once.</summary>
    public void ResetStreak(int previous)
    {
        EnsureActivated();
        if (previous <= 0)
        {
            // No animation runs here to raise the done event, so the callback is invoked directly,
            // before ResetStreak returns.
            OnAnimationDoneCallback?.Invoke();
            return;
        }
        // The lost multiplier stays lit while the meter drains; the done event clears it.
        for (int i = 0; i < _selected.Length; i++) SetSelected(i, i == Math.Min(previous, 4) - 1);
        Play(ResetState(Math.Min(previous, 4)));
    }

    private void Play(string state)
    {
        CurrentState = state;
        // A stage's animation moves just its own pill, so one left at 1.12 by an earlier stage
        // would stay enlarged without this reset.
        _animator.ResetPose();
        _animator.Play(state);
    }

    private void OnAnimationEvent(TrackEntry entry, string name)
    {
        if (name == DepletingEvent) SoundManager.i?.PlayOneShot(SoundName.StarRallyMeterDepleting);
        else if (name == DoneEvent)
        {
            // Fills and drains share the done event, so the name prefix from ResetState tells them
            // apart. The selection is cleared before the callback, so a streak shown from within
            // the callback keeps its pick.
            if (entry.Animation.Name.StartsWith("StarReset", StringComparison.Ordinal))
                for (int i = 0; i < _selected.Length; i++) SetSelected(i, false);
            OnAnimationDoneCallback?.Invoke();
        }
    }

    /// <summary>Every multiplier starts out unpicked the first time the panel is used.</summary>
    private void EnsureActivated()
    {
        if (_activated) return;
        _activated = true;
        // The constructor leaves the pills without their off colours. When ResetStreak returns
        // early for a streak of 0, this is what paints them.
        for (int i = 0; i < _selected.Length; i++) SetSelected(i, false);
    }

    /// <summary>
    /// Pills switch back and forth, so the off branch also removes the edge colour and text outline
    /// that a selected pill carries.
    /// </summary>
    private void SetSelected(int i, bool selected)
    {
        _selected[i] = selected;
        var text = _valueTexts[i];
        if (selected)
        {
            _pills[i].Color = Palette.Ribbon;
            _pills[i].EdgeColor = Palette.RibbonEdge;
            _pills[i].EdgeHeight = 5f;
            text.OnColour(3f);
        }
        else
        {
            _pills[i].Color = PillOff;
            _pills[i].EdgeColor = null;
            text.Color = PopupLook.Subtle;
            text.OutlineWidth = 0f;
        }
    }

    private void SetFill(float amount)
    {
        // Clamped so that a value past either end, such as 1.2, still gives a full bar and
        // FillAmount equals what the bar was given.
        FillAmount = Math.Clamp(amount, 0f, 1f);
        _bar.Value = FillAmount;
    }

    private static string PillBone(int i) => "value" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The meter's fill as a bone: its x scale is the filled share, drawn as a width so the rounded ends stay round.</summary>
    private sealed class FillBone(WinStreakPanelUI panel) : IBoneTarget
    {
        /// <summary>
        /// Uniform scale counts as the fill too; other properties read as 0 and are ignored when
        /// set.
        /// </summary>
        public float Get(BoneProperty property) => property is BoneProperty.ScaleX or BoneProperty.Scale ? panel.FillAmount : 0f;

        public void Set(BoneProperty property, float value)
        {
            if (property is BoneProperty.ScaleX or BoneProperty.Scale) panel.SetFill(value);
        }

        /// <summary>
        /// The fill has no skin to swap, so attachments are ignored.
        /// </summary>
        public void Attach(SkinAttachment attachment) { }
    }
}
