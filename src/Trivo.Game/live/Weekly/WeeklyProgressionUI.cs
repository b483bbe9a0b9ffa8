/*
 * Draws the weekly bar from a running total of collectables, counts down to the end of the week
 * and animates the gain of a won level. EnableProgression sets the state, starts the listeners and
 * schedules the timer, while UpdateUI turns the total into the current milestone's own count.
 * UpdateWeekTimer hands over to TurnOver when the week's end is reached, which loads the new theme
 * and redraws. UpdateProgression expects EnableProgression to have shown the old total first and
 * animates from there, with _animating holding off clicks and theme redraws. Rewards shown here
 * were already saved by WeeklyProfileRules, so the bar only displays them. Release has to be
 * called at the end to give back the timer and the listeners.
 */
namespace Trivo.Game.Live.Weekly;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The weekly event's bar on the main menu: the week's collectable, progress towards the current
/// milestone and its reward, the time left in the week. Locked before level 11, "offline" without
/// a connection, a countdown to the next week once every milestone is paid. After a won level it
/// plays the collectables flying in and the bar filling, paying out the milestone it reaches.
/// </summary>
public sealed class WeeklyProgressionUI : UiElement, IPointerClickHandler
{
    public const float Width = 300f;
    public const float Height = 118f;
    public const int MaxFlyingCollectables = 5;
    private const float BarWidth = 150f, BarHeight = 30f;

    private readonly Image _background;
    private readonly Image _collectableIcon;
    private readonly ProgressBar _slider;
    private readonly Text _sliderLabel;
    private readonly UiElement _bottomPanel;
    private readonly Image _rewardIcon;
    private readonly Text _rewardText;
    private readonly Badge _badge;
    private readonly Text _badgeLabel;
    private readonly Image _badgeGlyph;
    private readonly Image _timerObject;
    private readonly Text _timerText;
    private readonly Text _nextTimerText;
    private readonly UiElement _lockedObject;
    private readonly Image _noInternet;
    private readonly Badge _twiceObject;
    private readonly Text _twiceLabel;
    /// <summary>
    /// Made once in the constructor and reused for each win; FlyIn puts them back at their starting
    /// places.
    /// </summary>
    private readonly Image[] _flying = new Image[MaxFlyingCollectables];
    /// <summary>
    /// Kept in a field, as is _onConnection, so that registering and unregistering pass the same
    /// delegate object.
    /// </summary>
    private readonly FrameCallback _weekTimer;
    private readonly Action<EventData> _onConnection;
    /// <summary>
    /// Both count within the current milestone, while _currentProgressionValue is the week's
    /// running total: with totals 10 and 30, a progress of 14 is value 4 of max 20. The max starts
    /// at 1 and is never set lower, so SetSliderValue cannot divide by zero.
    /// </summary>
    private float _sliderMax = 1f, _sliderValue;
    private ushort _currentProgressionValue;
    /// <summary>
    /// Set by EnableProgression when the bar is unlocked; UpdateWeekTimer counts down to it.
    /// </summary>
    private DateTimeOffset _weeklyEventEndTimeOffset;
    private bool _locked, _completed, _animating, _registered, _listening, _turningOver;
    /// <summary>
    /// The week end whose turnover has already run; null before the first one. TurnOver compares it
    /// with the end the bar now holds.
    /// </summary>
    private DateTimeOffset? _turnedOverAt;
    private Sequence? _sequence;

    public WeeklyProgressionUI()
    {
        Name = "WeeklyProgression";
        SizeDelta = new Vector2(Width, Height);
        _weekTimer = UpdateWeekTimer;
        _onConnection = _ => Refresh();
        // The background takes the pointer for the whole bar; the collectable, the timer, the
        // offline cover and the flying images switch RaycastTarget off so that they do not catch
        // the click.
        _background = Add(UiLook.Stretch(new Image { Name = "Background", CornerRadius = 28f, Shadow = UiShadow.Panel, RaycastTarget = true, BorderWidth = 4f, BorderColor = Color.White.WithAlpha(0.8f) }, 0f, 0f, 0f, 0f));
        _collectableIcon = Add(new Image { Name = "Collectable", Anchor = Anchors.Left, Pivot = Anchors.Center, AnchoredPosition = new Vector2(52f, 4f), SizeDelta = new Vector2(92f, 92f), RaycastTarget = false });

        _slider = Add(new ProgressBar
        {
            Name = "Slider",
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(96f, 14f),
            Size = new Vector2(BarWidth, BarHeight),
            CornerRadius = BarHeight / 2f,
            Inset = 3f,
            FillEnd = FillEnd.Round,
            Label = UiLook.Label("", Palette.CaptionSize - 4f).OnColour(2f),
        });
        _sliderLabel = _slider.Label!;
        _sliderLabel.SizeDelta = new Vector2(BarWidth, BarHeight);

        _bottomPanel = Add(new UiElement { Name = "BottomPanel", Anchor = Anchors.Right, Pivot = Anchors.Center, AnchoredPosition = new Vector2(-30f, 6f), SizeDelta = new Vector2(64f, 90f) });
        _rewardIcon = _bottomPanel.Add(PopupLook.Icon(PopupIcons.Coin, 54f, new Vector2(0f, 14f), Anchors.Top, Anchors.Top));
        _rewardText = _bottomPanel.Add(UiLook.Label("", Palette.CaptionSize - 6f).OnColour(2f));
        _rewardText.Anchor = Anchors.Bottom;
        _rewardText.Pivot = Anchors.Bottom;
        _rewardText.SizeDelta = new Vector2(74f, 28f);
        _rewardText.BestFit = true;
        _rewardText.MinFontSize = 14f;
        _badge = _rewardIcon.Add(new Badge { Name = "Unlimited", Anchor = Anchors.TopRight, Pivot = Anchors.Center, AnchoredPosition = new Vector2(-4f, 6f), Size = new Vector2(36f, 24f), Color = Palette.Close, FontSize = 16f, Outline = 1f, Visible = false });
        _badgeLabel = _badge.Label;
        _badgeLabel.SizeDelta = new Vector2(36f, 24f);
        // The glyph sits in the badge together with the label and starts hidden; ShowBadgeText
        // decides which of the two is seen.
        _badgeGlyph = _badge.Add(InfinityImage(new Vector2(28f, 14f)));

        _timerObject = Add(new Image { Name = "Timer", Anchor = Anchors.Bottom, Pivot = Anchors.Center, AnchoredPosition = new Vector2(-6f, 2f), SizeDelta = new Vector2(150f, 34f), CornerRadius = 17f, Color = Palette.Ink.WithAlpha(0.7f), RaycastTarget = false });
        _timerText = _timerObject.Add(UiLook.Label("", Palette.CaptionSize - 6f).OnColour(1f));
        _timerText.SizeDelta = new Vector2(140f, 30f);
        _nextTimerText = Add(UiLook.Label("", Palette.CaptionSize - 2f).OnColour(2f));
        _nextTimerText.Anchor = Anchors.Left;
        _nextTimerText.Pivot = Anchors.Left;
        _nextTimerText.AnchoredPosition = new Vector2(100f, 0f);
        _nextTimerText.SizeDelta = new Vector2(190f, 80f);
        _nextTimerText.WordWrap = true;

        _lockedObject = Add(new UiElement { Name = "Locked", Anchor = Anchors.Left, Pivot = Anchors.Left, AnchoredPosition = new Vector2(96f, 0f), SizeDelta = new Vector2(190f, 90f), Visible = false });
        _lockedObject.Add(PopupLook.Icon(PopupIcons.Lock, 40f, new Vector2(0f, 0f), Anchors.Left, Anchors.Left));
        var lockedText = _lockedObject.Add(UiLook.Label("Weekly items\nfrom level " + (WeeklyProfileRules.UnlockLevel + 1).ToString(CultureInfo.InvariantCulture), Palette.CaptionSize - 6f).OnColour(2f));
        lockedText.Anchor = Anchors.Left;
        lockedText.Pivot = Anchors.Left;
        lockedText.AnchoredPosition = new Vector2(46f, 0f);
        lockedText.SizeDelta = new Vector2(146f, 80f);

        _twiceObject = Add(new Badge { Name = "Twice", Anchor = Anchors.TopLeft, Pivot = Anchors.Center, AnchoredPosition = new Vector2(52f, 8f), Size = new Vector2(100f, 28f), Color = Palette.Close, FontSize = 16f, Outline = 1f, Visible = false });
        _twiceLabel = _twiceObject.Label;
        _twiceLabel.SizeDelta = new Vector2(96f, 26f);

        _noInternet = Add(UiLook.Stretch(new Image { Name = "NoInternet", CornerRadius = 28f, Color = Palette.Ink.WithAlpha(0.8f), RaycastTarget = false, Visible = false }, 0f, 0f, 0f, 0f));
        _noInternet.Add(PopupLook.Icon(PopupIcons.Bang.Tinted(Palette.Close), 44f, new Vector2(-78f, 0f), Anchors.Center, Anchors.Center));
        var offline = _noInternet.Add(UiLook.Label("Offline", Palette.CaptionSize).OnColour(2f));
        offline.SizeDelta = new Vector2(140f, 40f);
        offline.AnchoredPosition = new Vector2(10f, 0f);

        for (int i = 0; i < _flying.Length; i++)
            _flying[i] = Add(new Image { Name = "Flying", Anchor = Anchors.Left, Pivot = Anchors.Center, SizeDelta = new Vector2(70f, 70f), RaycastTarget = false, Visible = false });
    }

    public ushort CurrentProgressionValue => _currentProgressionValue;
    public bool IsLocked => _locked;
    public bool IsCompleted => _completed;
    public bool IsAnimating => _animating;
    public string SliderText => _sliderLabel.Content;
    /// <summary>
    /// Reads the label that UpdateWeekTimer writes for the same value of _completed.
    /// </summary>
    public string TimerText => _completed ? _nextTimerText.Content : _timerText.Content;
    public string RewardText => _rewardText.Content;
    public string BadgeText => _badge.Visible ? _badgeLabel.Content : "";
    public bool ShowsOffline => _noInternet.Visible;
    public float SliderValue => _sliderValue;
    public float SliderMax => _sliderMax;

    /// <summary>
    /// Looked up on each use, so a profile replaced in GameState is picked up without telling the
    /// bar.
    /// </summary>
    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    /// <summary>Shows the bar at a progress value, or locked.</summary>
    public void EnableProgression(ushort progression, bool locked)
    {
        Visible = true;
        // Listening starts with the first show rather than in the constructor, and again after a
        // Release; Listen ignores repeated calls.
        Listen();
        ApplyTheme();
        _locked = locked;
        _lockedObject.Visible = locked;
        // The locked bar leaves early, so _completed, the week's end and the current value keep
        // what they had from an earlier unlocked show. Code that reads _completed for display or
        // clicks therefore has to test _locked as well.
        if (locked)
        {
            _slider.Visible = false;
            _bottomPanel.Visible = false;
            _timerObject.Visible = false;
            _nextTimerText.Visible = false;
            _noInternet.Visible = false;
            _twiceObject.Visible = false;
            return;
        }
        // Also true without an event week or without a milestone table; the bar and reward then
        // give way to the countdown text.
        _completed = WeeklyProgression.IsWeeklyProgressionCompleted(progression);
        _slider.Visible = !_completed;
        _bottomPanel.Visible = !_completed;
        _nextTimerText.Visible = _completed;
        // Has to be set before UpdateWeekTimer below, which would otherwise count towards the end
        // of the previous week.
        _weeklyEventEndTimeOffset = WeeklyProgression.WeeklyProgressEndTime();
        _currentProgressionValue = progression;
        if (!_completed) UpdateUI(progression);
        bool online = WeeklyProfileRules.IsConnected();
        _noInternet.Visible = !online;
        _timerObject.Visible = online && !_completed;
        // Fills the countdown now, since the registered timer is at least 0.1 s away. If the week
        // is already over this call runs into TurnOver, which may redraw through this same method.
        if (online) UpdateWeekTimer();
        // The connection is tested again when the delay has passed, as it may have dropped
        // meanwhile. Several redraws can each schedule this, and _registered keeps the timer to a
        // single registration.
        App.Routines.Invoke(this, "RegisterTimer", 0.1f, () =>
        {
            if (!WeeklyProfileRules.IsConnected() || _registered) return;
            UpdateManager.Make().RegisterUpdate(_weekTimer);
            _registered = true;
        });
    }

    /// <summary>The bar, the current milestone's reward and the double-collectables countdown for a progress value.</summary>
    public void UpdateUI(ushort progression)
    {
        // The ladder holds running totals but the bar shows one milestone. With totals 10 and 30,
        // a progression of 14 has prev 10 and max 20, so the label reads "4/20"; exactly 10
        // already belongs to the second milestone and reads "0/20".
        ushort prev = WeeklyProgression.PreviousProgressionValue(progression);
        ushort max = WeeklyProgression.CurrentProgressionMax(progression);
        SetSlider(max, progression - prev);
        var type = WeeklyProgression.GetRewardType(progression);
        ushort count = WeeklyProgression.GetRewardCount(progression);
        _rewardIcon.Texture = RewardIcon(type);
        (_badge.Visible, _badgeLabel.Content, _rewardText.Content) = RewardLabels(type, count);
        // Has to follow the assignment above, because it decides from the label's new content.
        ShowBadgeText(_badgeLabel, _badgeGlyph);
        ApplyTheme();
    }

    /// <summary>The badge and text of a milestone reward: "∞" and minutes for the infinite boosters, "2x" for double collectables.</summary>
    public static (bool Badge, string BadgeText, string Text) RewardLabels(RewardItem type, ushort count)
    {
        // A count of 30 gives "30m" with an "∞" badge for InfiniteWand, "30m" without a badge for
        // InfiniteLife, and plain "30" for items outside the listed cases.
        string n = count.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            RewardItem.InfiniteWand or RewardItem.InfiniteHour => (true, "∞", n + "m"),
            RewardItem.Collectable => (true, "2x", n + "m"),
            RewardItem.InfiniteLife => (false, "", n + "m"),
            _ => (false, "", n),
        };
    }

    public const string Infinity = "∞";
    /// <summary>
    /// Drawn on first use and then shared by all bars and other callers; it does not depend on the
    /// week's theme.
    /// </summary>
    private static Trivo.Engine.Rendering.TextureData? s_infinity;

    /// <summary>The "∞" of the infinite boosters, drawn: the game's font has no such letter.</summary>
    public static Image InfinityImage(Vector2 size)
    {
        // Two equal rings mirrored about the middle of a 64 by 32 canvas: 18 and 46 both lie 14
        // from the centre at 32.
        s_infinity ??= new IconPainter(64, 32)
            .Fill(IconPainter.Union(IconPainter.Ring(18f, 16f, 10f, 5f), IconPainter.Ring(46f, 16f, 10f, 5f)), Color.White)
            .ToTexture("weekly/infinity");
        return new Image { Name = "Infinity", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = size, Texture = s_infinity, RaycastTarget = false, Visible = false };
    }

    /// <summary>A badge's text, with the drawn "∞" in its place.</summary>
    public static void ShowBadgeText(Text label, Image glyph)
    {
        bool infinity = label.Content == Infinity;
        glyph.Visible = infinity;
        // The label is made transparent rather than emptied, so its content stays "∞" and
        // BadgeText still reports it.
        label.Alpha = infinity ? 0f : 1f;
    }

    /// <summary>The picture of a reward: the week's collectable for double collectables, else the item's.</summary>
    public static Trivo.Engine.Rendering.TextureData RewardIcon(RewardItem type) => type switch
    {
        RewardItem.Collectable => WeeklyAssetLoader.WeeklyCollectableIcon ?? PopupIcons.Star,
        RewardItem.InfiniteWand => PopupIcons.Item(RewardItem.MagicWand),
        RewardItem.InfiniteHour => PopupIcons.Item(RewardItem.HourGlass),
        _ => PopupIcons.Item(type),
    };

    private void ApplyTheme()
    {
        // Colours and pictures are copied from the loader at this moment, so the method is called
        // again on each redraw and whenever a theme arrives.
        var (top, bottom) = WeeklyAssetLoader.WeeklyBG;
        _background.Color = top;
        _background.Color2 = bottom;
        var (back, fill) = WeeklyAssetLoader.WeeklySliderBG;
        _slider.Color = back;
        _slider.FillColor = fill;
        _collectableIcon.Texture = WeeklyAssetLoader.WeeklyCollectableIcon;
        // The icon is null before the first theme, while a worker draws it, or when drawing
        // failed; the image is hidden then, and a later call shows it once there is a picture.
        _collectableIcon.Visible = WeeklyAssetLoader.WeeklyCollectableIcon != null;
        foreach (var f in _flying) f.Texture = WeeklyAssetLoader.WeeklyCollectableIcon;
    }

    private void SetSlider(float max, float value)
    {
        // CurrentProgressionMax is 0 when there are no milestones; the floor of 1 keeps the
        // division in SetSliderValue valid. The max is set before the value because the value is
        // clamped to it.
        _sliderMax = MathF.Max(1f, max);
        SetSliderValue(value);
    }

    private void SetSliderValue(float value)
    {
        // Values beyond the milestone stop at its end. The fill keeps the fraction while the label
        // rounds, so 3.6 of 20 fills 18 percent and reads "4/20".
        _sliderValue = Math.Clamp(value, 0f, _sliderMax);
        _slider.Value = _sliderValue / _sliderMax;
        _sliderLabel.Content = ((int)MathF.Round(_sliderValue)).ToString(CultureInfo.InvariantCulture) + "/" + ((int)_sliderMax).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"1d 1h", "1h 1m", "1m 1s", "60s"; empty when the time is up.</summary>
    public static string FormatWeekTime(long seconds)
    {
        var c = CultureInfo.InvariantCulture;
        // The limits are exclusive, so an exact unit stays in the smaller one: 86400 reads "24h
        // 0m", 3600 reads "60m 0s" and 60 reads "60s". Only two units are shown and the rest is
        // cut off: 90061 reads "1d 1h".
        if (seconds > 86400) return (seconds / 86400).ToString(c) + "d " + (seconds % 86400 / 3600).ToString(c) + "h";
        if (seconds > 3600) return (seconds / 3600).ToString(c) + "h " + (seconds % 3600 / 60).ToString(c) + "m";
        if (seconds > 60) return (seconds / 60).ToString(c) + "m " + (seconds % 60).ToString(c) + "s";
        return seconds > 0 ? seconds.ToString(c) + "s" : "";
    }

    /// <summary>The double-collectables countdown: "h:mm" over an hour, "s" + "s" up to a minute, else "m:ss".</summary>
    public static string FormatTwiceTime(ulong seconds)
    {
        var c = CultureInfo.InvariantCulture;
        // 5400 reads "1:30" in hours and minutes, and 125 reads "2:05" in minutes and seconds. The
        // limits are exclusive here too: 3600 reads "60:00" and 60 reads "60s".
        if (seconds > 3600) return (seconds / 3600).ToString(c) + ":" + (seconds % 3600 / 60).ToString("00", c);
        if (seconds <= 60) return seconds.ToString(c) + "s";
        return (seconds / 60).ToString(c) + ":" + (seconds % 60).ToString("00", c);
    }

    /// <summary>
    /// Whole seconds left in the week, rounded up: the last second reads "1s" until the week is
    /// really over, and the turnover happens at the end itself, not a second before it.
    /// </summary>
    public static long SecondsLeft(DateTimeOffset end, DateTime utcNow) =>
        (long)Math.Ceiling((end - new DateTimeOffset(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc))).TotalSeconds);

    private void UpdateWeekTimer()
    {
        long remaining = SecondsLeft(_weeklyEventEndTimeOffset, App.Time.Clock.UtcNow);
        // Uses the same profile as Refresh: the copy while a won level's gain is still to be
        // shown, else the active one.
        var holder = GameState.Instance.LastPlayerProfileSoftCopy ?? Profile;
        ulong twice = holder.GetCollectableTwiceTime();
        // The lock is tested here because locking the bar does not unregister a running timer,
        // which would otherwise bring the badge back.
        _twiceObject.Visible = !_locked && !_completed && twice > 0;
        if (twice > 0) _twiceLabel.Content = "2x " + FormatTwiceTime(twice);
        if (remaining <= 0)
        {
            TurnOver();
            return;
        }
        string text = FormatWeekTime(remaining);
        if (_completed) _nextTimerText.Content = "All done!\nNext week in " + text;
        else _timerText.Content = text;
    }

    /// <summary>
    /// The week is over: the new week's number and theme, then the bar redrawn for it. It runs once
    /// per week end: loading a theme that is already in place reports it loaded at once, and that
    /// redraw must not come back here (nor may a later frame, should the end not have moved).
    /// </summary>
    private void TurnOver()
    {
        // The timer is taken off first, even when the guard below returns, so an end that has
        // passed is not looked at again on later updates. A redraw schedules it anew.
        if (_registered) UpdateManager.Instance?.UnregisterUpdate(_weekTimer);
        _registered = false;
        _timerText.Content = "";
        _nextTimerText.Content = "";
        // _turningOver stops the nested call from the redraw, and _turnedOverAt stops a second run
        // for the same end. Once EnableProgression has stored the next week's end the two values
        // differ, and that week can turn over in its time.
        if (_turningOver || _turnedOverAt == _weeklyEventEndTimeOffset) return;
        _turningOver = true;
        _turnedOverAt = _weeklyEventEndTimeOffset;
        try
        {
            // The week number goes into the profile before the theme loads and the bar redraws, so
            // that both work with the new week's progress instead of the old total.
            ushort week = WeeklyProgression.WeeklyProgressionIndex();
            if (week != Profile.WeeklyProgressionIndex) Profile.SetWeeklyProgressionIndex(week);
            WeeklyAssetLoader.Load();
            // A win animation still running is left to finish; a redraw would change the slider
            // under it.
            if (!_animating) Refresh();
        }
        finally
        {
            // Cleared even when loading or redrawing throws, as a flag left set would block later
            // turnovers.
            _turningOver = false;
        }
    }

    /// <summary>Redraws from the profile copy of the last won level when there is one, else from the active profile.</summary>
    public void Refresh()
    {
        var p = GameState.Instance.LastPlayerProfileSoftCopy ?? Profile;
        // The progress may come from the copy, but the lock is decided by the active profile,
        // whose level and week are the current ones.
        EnableProgression(p.WeeklyProgressionProgress, !Profile.IsWeeklyProgressionRunning());
    }

    /// <summary>The week's theme finished loading: redraw with its art.</summary>
    public void OnWeeklyAssetsLoaded()
    {
        // Colours and pictures change even in the middle of an animation; the full redraw, which
        // would reset the slider, waits for a visible bar at rest.
        ApplyTheme();
        if (!_animating && Visible) Refresh();
    }

    /// <summary>
    /// After a won level: the collectables fly in, then the bar fills to <paramref name="progress"/>; a
    /// milestone reached shows its reward (already granted) and the bar goes on into the next.
    /// Returns how long it all takes.
    /// </summary>
    public float UpdateProgression(ushort progress)
    {
        // A sequence from an earlier call would go on driving the same slider and icons.
        _sequence?.Kill();
        _animating = true;
        // The old total, as left by EnableProgression; WeeklyMenu shows the copy's progress before
        // it queues this step.
        ushort c = _currentProgressionValue;
        // A gain of 3 sends three icons and a gain of 12 sends five; the clamp also keeps at least
        // one.
        int shown = FlyingCount(progress - c);
        var seq = Tween.Sequence().SetTarget(this);
        seq.AppendInterval(2f);
        seq.AppendCallback(() =>
        {
            SoundManager.i?.PlayOneShot(SoundName.SpecialItemGoingIn);
            for (int i = 0; i < shown; i++) FlyIn(_flying[i], i);
        });
        // Leaves time for the flights: the fifth icon starts after 0.48 s, flies 0.6 s and shrinks
        // for 0.15 s, so it is gone after 1.23 s and the bar fills afterwards.
        seq.AppendInterval(2f);

        ushort prev = WeeklyProgression.PreviousProgressionValue(c);
        ushort max = WeeklyProgression.CurrentProgressionMax(c);
        // Compares the gain with what the milestone still lacks. At 4 of 20 it lacks 16, so a gain
        // of 11 only fills the bar and a gain of 16 reaches the reward. This matches the test by
        // which AddWeeklyProgressCollectable grants it.
        bool reached = progress - c >= _sliderMax - _sliderValue;
        if (!reached)
        {
            seq.Append(FillTo(progress - prev, 1f));
            // With no reward to show, the copy is dropped while the sequence is being built; the
            // other branch keeps it until the reward callback.
            DropCopy();
        }
        else
        {
            // Read for the old total and captured for the callback: asked at the threshold itself,
            // the ladder would already answer with the next milestone, except past the last.
            var type = WeeklyProgression.GetRewardType(c);
            ushort count = WeeklyProgression.GetRewardCount(c);
            ushort threshold = (ushort)(prev + max);
            seq.Append(FillTo(max, 1f));
            seq.Append(_rewardIcon.ScaleTo(1.35f, 0.2f).SetEase(Ease.OutBack));
            seq.Append(_rewardIcon.ScaleTo(1f, 0.2f));
            seq.AppendCallback(() =>
            {
                // Without a reward collection the flourish is skipped, but the copy is still
                // dropped and the bar still moves on.
                if (RewardCollection.Instance is { } rewards)
                {
                    rewards.PushReward(RewardCollection.Pack(type, count));
                    rewards.SetTrigger(TriggerEvent.WeeklyReward);
                    // AddWeeklyProgressCollectable saved this reward when the level was won;
                    // saving it here again would pay it twice.
                    rewards.Play(_rewardIcon, saveToProfile: false);
                }
                DropCopy();
                if (!WeeklyProgression.IsWeeklyProgressionCompleted(progress))
                {
                    _currentProgressionValue = threshold;
                    // An exact total belongs to the next milestone: with totals 10, 30 and 60, a
                    // threshold of 30 shows the third reward and "0/30".
                    UpdateUI(threshold);
                    SetSliderValue(0f);
                }
                else
                {
                    // The last milestone is paid, so a full redraw swaps the bar for the countdown
                    // to next week.
                    EnableProgression(progress, false);
                    _animating = false;
                }
            });
            if (!WeeklyProgression.IsWeeklyProgressionCompleted(progress))
            {
                // Holds the bar for 1.2 s so the reward can be seen; after the last milestone
                // there is nothing further to fill.
                seq.AppendInterval(1.2f);
                seq.Append(FillTo(progress - threshold, 1f));
            }
        }
        // Runs at the end of both branches; from here on clicks and theme redraws work again and
        // the new total is the starting point for the next gain.
        seq.AppendCallback(() =>
        {
            _animating = false;
            _currentProgressionValue = progress;
        });
        _sequence = seq;
        // WeeklyMenu returns this to the animation queue. The steps add up to 5 s for a plain fill
        // and 7.6 s when a milestone is reached and the bar goes on.
        return seq.Duration;
    }

    /// <summary>How many collectables fly into the bar for a gain: at most five.</summary>
    public static int FlyingCount(int gained) => Math.Clamp(gained, 1, MaxFlyingCollectables);

    private Tween FillTo(float value, float seconds)
    {
        float from = _sliderValue;
        return Tween.Float(0f, 1f, seconds, t =>
        {
            if (t == 0f && value > from) SoundManager.i?.PlayOneShot(SoundName.WeeklySliderProgression);
            // Moves in a straight line: from 4 to 16, a t of 0.5 shows 10.
            SetSliderValue(from + (value - from) * t);
        }).SetTarget(this);
    }

    private void FlyIn(Image icon, int i)
    {
        // Stops a flight left over from an earlier win, which would fight over the icon's position
        // and hide it at its end.
        icon.KillTweens();
        icon.Visible = icon.Texture != null;
        icon.Alpha = 1f;
        icon.LocalScale = new Vector2(0.6f);
        // Starts in a zigzag row below the bar: the five x positions are -40, 6, 52, 98 and 144,
        // with odd icons 40 lower. The flight ends at (52, 4), where the constructor placed the
        // collectable.
        icon.AnchoredPosition = new Vector2(52f + (i - 2) * 46f, -260f - (i % 2) * 40f);
        Tween.Sequence().SetTarget(icon)
            .AppendInterval(i * 0.12f)
            .Append(icon.MoveTo(new Vector2(52f, 4f), 0.6f).SetEase(Ease.InOutSine))
            .Join(icon.ScaleTo(1f, 0.6f))
            .Append(icon.ScaleTo(0.2f, 0.15f))
            .AppendCallback(() => icon.Visible = false);
        _collectableIcon.KillTweens(true);
        Tween.Sequence().SetTarget(_collectableIcon)
            .AppendInterval(i * 0.12f + 0.6f)
            .Append(_collectableIcon.ScaleTo(1.15f, 0.08f))
            .Append(_collectableIcon.ScaleTo(1f, 0.08f));
    }

    private static void DropCopy()
    {
        // Cleared before the event goes out, so listeners that look for the copy find none and
        // fall back to the active profile.
        GameState.Instance.LastPlayerProfileSoftCopy = null;
        EventManager.Instance.Dispatch(Events.UIEvents.RewardCollected, 0);
    }

    /// <summary>The bar is gone for now: an animation in flight ends at the active progress.</summary>
    public void DisableProgression()
    {
        // Cutting the animation short loses no reward, since it is already in the profile; the
        // value jumps to the active total. Unlike DropCopy, this clears the copy without raising
        // RewardCollected.
        if (_animating)
        {
            _sequence?.Kill();
            GameState.Instance.LastPlayerProfileSoftCopy = null;
            _animating = false;
            _currentProgressionValue = Profile.WeeklyProgressionProgress;
        }
        Visible = false;
        StopTimer();
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    /// <summary>Locked: what the event is; online: the reward list; offline: the no-connection notice. Nothing once the week is done.</summary>
    public void OnClick()
    {
        // _completed counts only when the bar is unlocked, because the locked path leaves an older
        // value in it and the locked bar must still open its explanation.
        if (_animating || (!_locked && _completed)) return;
        var popups = PopupManager.Make();
        if (_locked) popups.Open(PopupType.WeeklyOnBoarding, new WeeklyOnBoardingPopupData { OnBoarding = false });
        else if (WeeklyProfileRules.IsConnected()) popups.Open(PopupType.WeeklyReward);
        else popups.Open(PopupType.NoInternet);
    }

    private void Listen()
    {
        // EnableProgression runs on each redraw; without the flag the handlers would pile up and
        // one connection event would redraw several times.
        if (_listening) return;
        _listening = true;
        EventManager.Instance.Listen(Events.NetworkEvents.ConnectionAcked, _onConnection);
        EventManager.Instance.Listen(Events.NetworkEvents.Disconnected, _onConnection);
    }

    private void StopTimer()
    {
        // Also drops a RegisterTimer call still waiting out its 0.1 s, which would otherwise
        // register the timer after it was stopped.
        App.Routines.CancelInvoke(this);
        if (_registered) UpdateManager.Instance?.UnregisterUpdate(_weekTimer);
        _registered = false;
    }

    /// <summary>The menu is going: timers and listeners go with it.</summary>
    public void Release()
    {
        _sequence?.Kill();
        StopTimer();
        // A second Release, or one before the first show, has no listeners to remove. Clearing the
        // flag lets a later EnableProgression listen again.
        if (!_listening) return;
        _listening = false;
        EventManager.Instance.RemoveListener(Events.NetworkEvents.ConnectionAcked, _onConnection);
        EventManager.Instance.RemoveListener(Events.NetworkEvents.Disconnected, _onConnection);
    }
}
