namespace Trivo.Game.Live.StarRally.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// What the Star Rally is, for a player not in the running rally yet, with its time left. Join starts a
/// level (its first stars put the player on a leaderboard); Later closes. Opened with
/// <see cref="RankedEventOnboardingPopupData"/> (the event type; the rally's times come from the profile).
/// </summary>
public sealed class RankedEventOnboardingPopup : BasePopup
{
    public const string Info = "Win levels to collect stars and race other players up the leaderboard.";
    public const string StreakInfo = "Win in a row to multiply your stars, up to x10!";

    private CountdownTimer _timer = null!;
    private Text _time = null!;
    private RankedEventType _type = RankedEventType.StarRally;

    public RankedEventOnboardingPopup()
    {
        Type = PopupType.RankedEventOnboarding;
        Animation = AnimationStyle.Drop;
    }

    public Button JoinButton { get; private set; } = null!;
    public Button LaterButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public string TimeText => _time.Content;

    public override UiElement? MoveOnButton => JoinButton;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(860f, "Star Rally", out _);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        Text info, streak;
        UiElement clock;
        body.Add(new PanelColumn
        {
            Top = 90f, Bottom = 40f, Spacing = 16f,
            Children =
            {
                PopupLook.Icon(PopupIcons.Star, 190f),
                (info = PopupLook.Line(Info, Palette.BodySize, 130f)),
                (streak = PopupLook.Line(StreakInfo, Palette.CaptionSize + 2f, 90f, PopupLook.Subtle)),
                (clock = new UiElement { Name = "TimeLeft", SizeDelta = new Vector2(360f, 64f) }),
                Spacer.Push(),
                new ButtonRow
                {
                    Children =
                    {
                        (LaterButton = PopupLook.SecondaryButton("Later", Close, 220f)),
                        (JoinButton = PopupLook.PrimaryButton("Join", OnClickJoin, 240f)),
                    },
                },
            },
        });
        info.WordWrap = true;
        streak.WordWrap = true;
        var well = clock.Add(UiLook.Stretch(new Image { Name = "Well", Color = PopupLook.Well, CornerRadius = 32f, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        well.Add(PopupLook.Icon(PopupIcons.Clock, 46f, new Vector2(42f, 0f), Anchors.Left, Anchors.Center));
        _time = well.Add(PopupLook.Label(CountdownTimer.InitialText, Palette.BodySize));
        _time.Anchor = Anchors.Center;
        _time.SizeDelta = new Vector2(240f, 56f);
        _time.AnchoredPosition = new Vector2(24f, 0f);
        _time.BestFit = true;
        _time.MinFontSize = 20f;

        _timer = new Node("RallyOnboardingTimer", Node).AddBehaviour<CountdownTimer>();
        _timer.TextTarget = t => _time.Content = t == CountdownTimer.InitialText || t == CountdownTimer.FinishedText ? t : "Ends in " + t;
        _timer.OnTimerExpiry += Close;
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        _type = (data as RankedEventOnboardingPopupData)?.Type ?? RankedEventType.StarRally;
        SoundManager.i?.PlayOneShot(SoundName.GenericPop);
        _timer.Cleanup();
        _timer.MarkInitial();
        if (ActivePlayer.Profile is { } p) p.CanShowOnboardingInSession = false;
        WhenShown(StartCountdown);
    }

    private void StartCountdown()
    {
        if (ActivePlayer.Profile is not { } p || p.FindRankedEventIndex(_type) < 0) return;
        var rally = p.GetPlayerStatusForRankedEvent(_type);
        _timer.SetupWithDuration(rally.EventStartTime, RankedEventsHelper.GetEventDuration(_type));
    }

    /// <summary>
    /// Join: play a level now; its stars reach the server through the rally's sync, which puts the player
    /// on a leaderboard with the first of them. Offline a level would not count, so the player is told
    /// to connect instead.
    /// </summary>
    public void OnClickJoin()
    {
        if (!NoInternetPopup.IsConnected())
        {
            Close();
            PopupManager.Instance?.Open(PopupType.NoInternet);
            return;
        }
        // Stars won before the rally's status was known go now.
        SyncManager.Instance?.Sync();
        Close();
        EventManager.Instance.Dispatch(Events.UIEvents.StartGameFromNonMenu);
    }

    protected override void OnDeactivated() => _timer?.Cleanup();
}
