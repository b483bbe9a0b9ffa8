/*
 * Draws the running challenge as a main-menu button and reports taps and the end of its time.
 * DailyChallengeIconLoader drives it: Show sets picture and name and begins listening, Setup draws
 * the progress and starts the countdown, PlayCollect animates newly won items, and Release ends
 * the listening. Setup has to come before PlayCollect, which builds on the goal and count stored
 * there. In between, the icon refreshes itself from the event bus on a collected reward and on
 * connection changes.
 */
namespace Trivo.Game.Live.DailyChallenge;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The daily challenge on the main menu: its item, progress toward the current milestone and the
/// time left; the items of a won level land on it. A tap opens the challenge's explanation (the
/// no-connection notice while offline).
/// </summary>
public sealed class DailyChallengeMainMenuIconUI : Button
{
    public const float Width = 100f, Height = 190f;
    private const float BarWidth = 92f;
    private readonly Image _picture;
    private readonly ProgressBar _bar;
    private readonly Text _barLabel;
    private readonly Text _timer;
    private readonly Text _collect;
    private readonly Image _offline;
    private readonly Text _title;
    private readonly ChallengeCountdown _countdown;
    /// <summary>
    /// Kept in fields so that Release removes the same delegates that Listen added.
    /// </summary>
    private readonly Action<EventData> _onReward;
    private readonly Action<EventData> _onConnection;
    /// <summary>
    /// _goal is 0 until the first Setup and at least 1 afterwards, which DrawBar needs as its
    /// divisor. _current is not clamped and may pass the goal.
    /// </summary>
    private int _goal, _current;
    private bool _listening;

    public DailyChallengeMainMenuIconUI()
    {
        Name = "DailyChallengeIcon";
        SizeDelta = new Vector2(Width, Height);
        Color = Color.Clear;
        EdgeColor = null;
        EdgeHeight = 0f;
        Label.Content = "";
        _onReward = _ => Setup(GameState.Instance.ActivePlayerProfile);
        _onConnection = _ => RefreshOffline();
        _picture = Add(PopupLook.Icon(PopupIcons.Coin, 76f, new Vector2(0f, 0f), Anchors.Top, Anchors.Top));
        // The name in two lines at the size of the other side icons' names: on one line it had to shrink to fit the column.
        _title = Add(UiLook.Label("", Palette.CaptionSize - 6f).OnColour(2f));
        _title.Anchor = Anchors.Top;
        _title.Pivot = Anchors.Top;
        _title.AnchoredPosition = new Vector2(0f, 70f);
        _title.SizeDelta = new Vector2(Width + 8f, 52f);
        _title.WordWrap = true;
        _title.BestFit = true;
        _title.MinFontSize = 18f;
        _bar = Add(new ProgressBar
        {
            Name = "Bar",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -38f),
            Size = new Vector2(BarWidth, 24f),
            CornerRadius = 13f,
            Color = Palette.Ink.WithAlpha(0.6f),
            Inset = 3f,
            FillEnd = FillEnd.Round,
            FillColor = Palette.Star,
            Label = UiLook.Label("", 15f).OnColour(2f),
        });
        _barLabel = _bar.Label!;
        _barLabel.SizeDelta = new Vector2(BarWidth, 24f);
        var timerBack = Add(new Image { Name = "TimerBack", Anchor = Anchors.Bottom, Pivot = Anchors.Bottom, SizeDelta = new Vector2(Width, 32f), CornerRadius = 16f, Color = Palette.Ink.WithAlpha(0.55f), RaycastTarget = false });
        _timer = timerBack.Add(UiLook.Label("", 16f).OnColour(2f));
        _timer.SizeDelta = new Vector2(Width - 8f, 30f);
        _timer.BestFit = true;
        _timer.MinFontSize = 12f;
        _collect = Add(UiLook.Label("", Palette.BodySize).OnColour(3f));
        _collect.Anchor = Anchors.TopRight;
        _collect.AnchoredPosition = new Vector2(-10f, 16f);
        _collect.SizeDelta = new Vector2(70f, 40f);
        _collect.Visible = false;
        // Covers the icon but is no raycast target, so a tap still reaches the button and the
        // loader can open the no-connection popup.
        _offline = Add(UiLook.Stretch(new Image { Name = "Offline", CornerRadius = 24f, Color = Palette.Ink.WithAlpha(0.7f), RaycastTarget = false, Visible = false }, 0f, 0f, 0f, 0f));
        var offline = _offline.Add(UiLook.Label("Offline", Palette.CaptionSize - 4f).OnColour(2f));
        offline.SizeDelta = new Vector2(Width, 30f);
        _countdown = new ChallengeCountdown(_timer);
        // The lambda reads the event only when the time runs out, since the loader subscribes
        // after this constructor has finished.
        _countdown.OnTimeOut += () => OnTimeOut?.Invoke();
        OnClick = () => Tapped?.Invoke();
    }

    public event Action? Tapped;
    public event Action? OnTimeOut;
    public string BarText => _barLabel.Content;
    public Text Title => _title;
    /// <summary>The challenge item's picture.</summary>
    public Image Picture => _picture;
    public string TimerText => _timer.Content;
    public bool ShowsOffline => _offline.Visible;

    /// <summary>
    /// Leaves bar and timer to Setup. The offline state is read here because the listeners hear
    /// only of later changes.
    /// </summary>
    public void Show(DailyChallengeDescriptor challenge)
    {
        DailyChallengeArt.ShowOn(_picture, challenge, PopupIcons.Coin);
        _title.Content = DailyChallengeArt.Title(challenge.Type);
        Listen();
        RefreshOffline();
    }

    /// <summary>
    /// A goal of 0, which the manager gives for a level past the ladder, is raised to 1 so that
    /// DrawBar can divide by it.
    /// </summary>
    public void Setup(int goal, int current, bool finished)
    {
        _goal = Math.Max(1, goal);
        _current = current;
        DrawBar(current);
        if (finished) _countdown.MarkFinished();
        else _countdown.Start();
    }

    /// <summary>The difference lands on the icon: the count pops, then the bar moves up.</summary>
    public void PlayCollect(int diff)
    {
        // The count moves at once while the bar waits: after Setup(10, 4, false), PlayCollect(3)
        // makes _current 7, but the bar reads 4/10 until the sequence redraws it.
        _current += diff;
        // A local copy, so a later Setup or PlayCollect does not change what this sequence draws.
        int target = _current;
        _collect.Content = "+" + diff.ToString(CultureInfo.InvariantCulture);
        _collect.Visible = true;
        _collect.LocalScale = new Vector2(0.2f);
        // Targets the icon so that KillTweens in Release ends it. The pop takes 0.3 s, the
        // picture's return 0.15 s and the pause 1.55 s, so the bar moves at 2 s and the count is
        // gone at 2.2 s.
        Tween.Sequence().SetTarget(this)
            .Append(_collect.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack))
            .Join(_picture.ScaleTo(1.15f, 0.15f))
            .Append(_picture.ScaleTo(1f, 0.15f))
            .AppendInterval(1.55f)
            .AppendCallback(() => DrawBar(target))
            .Append(_collect.FadeTo(0f, 0.2f))
            .AppendCallback(() =>
            {
                // Alpha returns to 1 because PlayCollect itself resets only text, visibility and
                // scale.
                _collect.Visible = false;
                _collect.Alpha = 1f;
            });
    }

    /// <summary>
    /// The cast keeps the fraction: 4 of 10 gives 0.4, where integer division would give 0. Only
    /// the label is clamped, so 12 of 10 reads 10/10.
    /// </summary>
    private void DrawBar(int value)
    {
        _bar.Value = value / (float)_goal;
        _barLabel.Content = Math.Clamp(value, 0, _goal).ToString(CultureInfo.InvariantCulture) + "/" + _goal.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshOffline() => _offline.Visible = !WeeklyProfileRules.IsConnected();

    private void Listen()
    {
        // Show can run again on a menu entry or when the next challenge takes over; without this
        // flag the handlers would be registered twice.
        if (_listening) return;
        _listening = true;
        var bus = EventManager.Instance;
        bus.Listen(Events.UIEvents.DailyChallengeRewardCollected, _onReward);
        bus.Listen(Events.NetworkEvents.ConnectionAcked, _onConnection);
        bus.Listen(Events.NetworkEvents.Disconnected, _onConnection);
    }

    /// <summary>Answers a collected reward with the active profile's progress.</summary>
    public void Setup(PlayerProfile profile)
    {
        if (DailyChallengeManager.Instance is not { IsDailyChallengeOngoing: true } m) return;
        Setup(m.GetCurrentLevelGoal(profile), m.GetProgressInCurrentLevel(profile), m.IsDailyChallengeComplete);
    }

    public void Release()
    {
        // Countdown and tweens are stopped before the check below, so this happens even if Show
        // never ran.
        _countdown.Stop();
        this.KillTweens();
        if (!_listening) return;
        // Cleared so that a second Release leaves the bus alone and a later Show can listen again.
        _listening = false;
        var bus = EventManager.Instance;
        bus.RemoveListener(Events.UIEvents.DailyChallengeRewardCollected, _onReward);
        bus.RemoveListener(Events.NetworkEvents.ConnectionAcked, _onConnection);
        bus.RemoveListener(Events.NetworkEvents.Disconnected, _onConnection);
    }
}
