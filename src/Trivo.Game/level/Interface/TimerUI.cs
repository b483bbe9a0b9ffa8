/*
 * Shows a Timer's remaining time and switches between normal, ticking and frozen looks. SetTimer
 * supplies the clock, and StartUpdate registers Step, which reads the time on each update and
 * rewrites the label only when the whole second changes. Step also starts the ticking, but ending
 * it is left to StopUpdate, SetFrozen and SetNormal. Two animators share this element: one shakes
 * the icon and pulses the panel, the other moves the snowflakes.
 */
namespace Trivo.Game.Level.Interface;

using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Items;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The level clock in the top bar: an hourglass and the minutes and seconds left. In the last 14
/// seconds it ticks (the hourglass shakes, the panel pulses, the numbers turn red); while frozen it
/// turns icy, snowflakes circle it and the numbers stand still.
/// </summary>
public sealed class TimerUI : Image
{
    /// <summary>
    /// Compared with whole seconds, so ticking begins once the time left drops below 15.
    /// </summary>
    public const int TickFrom = 14;
    public const string ClockTickTick = "ClockTickTick";
    public const string Frost = "Frost";
    public static readonly Color FrozenColor = Color.Hex("#DDF3FF");
    public static readonly Color FrozenText = Color.Hex("#2A6DBA");

    private readonly Text _label;
    private readonly Image _icon;
    private readonly TextureData _normal;
    private readonly TextureData _frozen;
    private readonly UiElement _particleSystem;
    private readonly SkeletonAnimator _animator;
    private readonly SkeletonAnimator _frost;
    /// <summary>
    /// One delegate is kept for both registering and unregistering, so the two calls name the same
    /// callback.
    /// </summary>
    private readonly FrameCallback _step;
    /// <summary>
    /// Eight characters are enough: the longest text UpdateText writes has six, as in "100:00".
    /// </summary>
    private readonly char[] _buffer = new char[8];
    private Timer? _timer;
    /// <summary>
    /// The starting value means that no time has been drawn yet, so the first reading always counts
    /// as a change.
    /// </summary>
    private int _shown = int.MinValue;
    private bool _updating;
    private bool _frozenLook;

    public TimerUI()
    {
        _step = Step;
        Name = "TimerUI";
        SizeDelta = new Vector2(196f, 76f);
        Color = UiLook.Panel;
        CornerRadius = 38f;
        Shadow = UiShadow.Panel;
        RaycastTarget = false;
        _normal = BoosterIcons.Get(BoosterType.HourGlass);
        _frozen = BoosterIcons.FrozenHourGlass;
        _icon = Add(new Image
        {
            Name = "Icon",
            Anchor = Anchors.Left,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(38f, 0f),
            SizeDelta = new Vector2(60f, 60f),
            Texture = _normal,
            PreserveAspect = true,
            RaycastTarget = false,
        });
        _label = Add(UiLook.Label("0:00", UiLook.Counter));
        _label.AnchorMin = new Vector2(0.34f, 0f);

        _particleSystem = Add(new UiElement { Name = "Frost", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero, Visible = false });
        var frostRig = new Skeleton();
        var frost = new KeyframeAnimation(Frost, 2.4f);
        // Offsets from the panel's centre, mostly near or beyond its edge so that the flakes frame
        // the numbers.
        Vector2[] spots = [new(-92f, -30f), new(-20f, -40f), new(70f, -36f), new(96f, 18f), new(8f, 40f), new(-80f, 34f)];
        for (int i = 0; i < spots.Length; i++)
        {
            var flake = _particleSystem.Add(new Image
            {
                Name = "Flake" + i,
                Anchor = Anchors.Center,
                AnchoredPosition = spots[i],
                SizeDelta = new Vector2(i % 2 == 0 ? 26f : 20f),
                Texture = BoosterIcons.Snow,
                PreserveAspect = true,
                RaycastTarget = false,
            });
            string bone = flake.Name;
            frostRig.AddBone(bone, flake);
            float phase = i * 0.4f;
            frost.Key(bone, BoneProperty.Rotation, (0f, 0f), (2.4f, i % 2 == 0 ? 120f : -120f))
                .Key(bone, BoneProperty.Y, new Keyframe(0f, spots[i].Y), new Keyframe(1.2f, spots[i].Y + 6f, Ease.InOutSine), new Keyframe(2.4f, spots[i].Y, Ease.InOutSine))
                .Key(bone, BoneProperty.Alpha, new Keyframe(0f, 0.55f + 0.1f * (i % 3)), new Keyframe(0.6f + phase, 1f, Ease.InOutSine), new Keyframe(2.4f, 0.55f + 0.1f * (i % 3), Ease.InOutSine));
        }
        frostRig.AddAnimation(frost);
        _frost = new SkeletonAnimator(frostRig, this);

        // The panel bone is this element. Shake and pulse are over by 0.4 seconds and the rest of
        // the one-second loop is still, which gives one beat per second.
        var rig = new Skeleton().AddBone("panel", this).AddBone("icon", _icon).AddBone("label", _label)
            .AddAnimation(new KeyframeAnimation(ClockTickTick, 1f)
                .Key("icon", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.08f, -14f), new Keyframe(0.16f, 12f), new Keyframe(0.24f, -8f), new Keyframe(0.32f, 0f))
                .Key("panel", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.12f, 1.08f, Ease.OutQuad), new Keyframe(0.4f, 1f, Ease.InOutSine), new Keyframe(1f, 1f)));
        _animator = new SkeletonAnimator(rig, this);
    }

    public Text Label => _label;
    public Image Icon => _icon;
    /// <summary>Shown when time is added; set up by the level screen.</summary>
    public HourGlassUI HourGlass { get; set; } = null!;
    public bool IsUpdating => _updating;
    public bool IsFrozen => _frozenLook;
    /// <summary>Whether the last-seconds ticking runs.</summary>
    public bool IsTicking { get; private set; }
    public int ShownSeconds => _shown;

    public void SetTimer(Timer timer) => _timer = timer;

    public void StartUpdate()
    {
        // Guards against registering Step twice.
        if (_updating) return;
        _updating = true;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    public void StopUpdate()
    {
        if (_updating)
        {
            _updating = false;
            UpdateManager.Instance?.UnregisterUpdate(_step);
        }
        // Runs even when updating was already off, so the looping sound cannot outlast the clock.
        StopTicking();
    }

    private void Step()
    {
        // A frozen display stands still even if the level resumes under it.
        if (_timer == null || _frozenLook) return;
        // The cast drops the fraction: 14.9 gives 14, and anything between -1 and 0 gives 0, so
        // the display can still reach "0:00".
        int t = (int)_timer.TimeLeft;
        if (t < 0) return;
        if (t != _shown) UpdateText(t);
        if (t > 0 && t <= TickFrom && !IsTicking) StartTicking();
    }

    /// <summary>"2:05" for 125 seconds; only rebuilt when the second changes.</summary>
    public void UpdateText(int seconds)
    {
        // Stores the value as given, while the text uses it clamped to zero: -3 is remembered as
        // -3 but drawn as "0:00".
        _shown = seconds;
        int s = Math.Max(0, seconds);
        int minutes = s / 60, rest = s % 60;
        int n = 0;
        // Leading digits are written only when needed: 754 seconds is 12 minutes and 34 seconds,
        // so this line is skipped and the text is "12:34". From 1000 minutes on, the thousands
        // digit is dropped.
        if (minutes >= 100) _buffer[n++] = (char)('0' + minutes / 100 % 10);
        if (minutes >= 10) _buffer[n++] = (char)('0' + minutes / 10 % 10);
        _buffer[n++] = (char)('0' + minutes % 10);
        _buffer[n++] = ':';
        _buffer[n++] = (char)('0' + rest / 10);
        _buffer[n++] = (char)('0' + rest % 10);
        _label.Content = new string(_buffer, 0, n);
        _label.Color = _frozenLook ? FrozenText : seconds <= TickFrom ? UiLook.Danger : UiLook.Text;
    }

    private void StartTicking()
    {
        IsTicking = true;
        // The sound loops until StopTicking stops it by the same name.
        SoundManager.i?.Play(SoundName.TimerTicking, playAsSFX: true, volumeScale: 1f, isLooping: true, cache: false);
        _animator.Play(ClockTickTick, loop: true);
    }

    private void StopTicking()
    {
        if (!IsTicking) return;
        IsTicking = false;
        SoundManager.i?.Stop(SoundName.TimerTicking);
        _animator.ResetPose();
    }

    public void SetFrozen()
    {
        // While this is set Step returns early, so neither the number nor the ticking can start
        // again until SetNormal.
        _frozenLook = true;
        _icon.Texture = _frozen;
        Color = FrozenColor;
        _label.Color = FrozenText;
        _particleSystem.Visible = true;
        _frost.Play(Frost, loop: true);
        StopTicking();
        // StopTicking resets the pose only if ticking was on; this covers the other case.
        _animator.ResetPose();
    }

    public void SetNormal()
    {
        _frozenLook = false;
        _icon.Texture = _normal;
        Color = UiLook.Panel;
        _particleSystem.Visible = false;
        _frost.ResetPose();
        // If the time is still within the last seconds, the next Step starts the ticking afresh.
        StopTicking();
        _animator.ResetPose();
        // Recolours here because Step leaves the label alone until the second changes. Without the
        // check, the starting value would count as below TickFrom and turn the untouched label
        // red.
        if (_shown != int.MinValue) _label.Color = _shown <= TickFrom ? UiLook.Danger : UiLook.Text;
    }
}
