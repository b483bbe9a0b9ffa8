namespace Trivo.Game.Live.StarRally.Menu;

using System.Globalization;
using System.Numerics;
using Packets;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Live.StarRally.Popups;
using Trivo.Game.Ui.Popups;
using Trivo.Protocol;

/// <summary>
/// The Star Rally on the main menu: its star, the time left in the rally, the player's rank while in
/// it, and the no-connection sign while offline. It opens the rally's popup that is due (onboarding,
/// the live leaderboard, or the final one and the results after a rally ended), asks for the rank
/// every ten seconds while the player is in the rally, plays the stars of a counted win flying in,
/// and settles a rally that ended (results, then the next rally).
/// </summary>
public sealed class RankedEventsUI : Button
{
    public const float Width = 100f, Height = 134f;
    public const float RankPollSeconds = 10f;
    /// <summary>The stars fly in at the latest this long after the rank was asked for.</summary>
    public const float StarAnimationLatestSeconds = 5f;
    public const float PopupDelaySeconds = 0.5f;
    public const float TapPopupDelaySeconds = 0.01f;
    public const string Title = "Star Rally";

    private readonly RankedEventType _type;
    private readonly Node _timerNode;
    private readonly CountdownTimer _timer;
    private readonly Image _star;
    private readonly Image _timerBack;
    private readonly Text _timerText;
    private readonly UiElement _noInternetIcon;
    private readonly Image _rankBack;
    private readonly Text _rankText;
    private readonly StarRallyMainMenuAnimator _starsGainedAnimator;
    private readonly Action<EventData> _onConnected, _onDisconnected, _onPopupClosed, _onRank;
    private readonly Action<ulong> _onNewEvent;
    private RankedEvent _data;
    private DateTime _lastStatusRefreshedTime;
    private bool _animatingStarsGained, _needsStarAnimation, _waitingForPopupOpen;
    private bool _internetConnected = true;
    private bool _active;
    private Sequence? _rankPoll, _popupWait, _latestStarAnimation;

    public RankedEventsUI(RankedEventType type = RankedEventType.StarRally)
    {
        _type = type;
        Name = "StarRallyIcon";
        SizeDelta = new Vector2(Width, Height);
        Color = Color.Clear;
        EdgeColor = null;
        EdgeHeight = 0f;
        Label.Content = "";
        Visible = false;
        _onConnected = _ => OnConnectionAcked();
        _onDisconnected = _ => OnDisconnected();
        _onPopupClosed = e => { if (e is EventDataPopup { Popup.Type: PopupType.RankedEventResults }) OnResultsClosed(); };
        _onRank = e => { if (e is EventDataPacket p) OnRankResponse(p.Packet); };
        _onNewEvent = StartNewEvent;

        _star = Add(PopupLook.Icon(PopupIcons.Star, 60f, new Vector2(0f, 30f), Anchors.Top, Anchors.Center));
        _star.Name = "Star";
        var title = Add(UiLook.Label(Title, Palette.CaptionSize - 6f).OnColour(2f));
        title.Name = "Title";
        title.Anchor = Anchors.Top;
        title.Pivot = Anchors.Top;
        title.AnchoredPosition = new Vector2(0f, 54f);
        title.SizeDelta = new Vector2(Width + 12f, 26f);
        title.BestFit = true;
        title.MinFontSize = 16f;
        _rankBack = Add(new Image
        {
            Name = "Rank",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -32f),
            SizeDelta = new Vector2(92f, 24f),
            CornerRadius = 12f,
            Color = Palette.Secondary,
            RaycastTarget = false,
            Visible = false,
        });
        _rankText = _rankBack.Add(UiLook.Label("", 17f).OnColour(2f));
        _rankText.SizeDelta = new Vector2(88f, 24f);
        _rankText.BestFit = true;
        _rankText.MinFontSize = 12f;
        _timerBack = Add(new Image { Name = "TimerBack", Anchor = Anchors.Bottom, Pivot = Anchors.Bottom, SizeDelta = new Vector2(Width, 30f), CornerRadius = 15f, Color = Palette.Ink.WithAlpha(0.55f), RaycastTarget = false });
        _timerText = _timerBack.Add(UiLook.Label("", 16f).OnColour(2f));
        _timerText.SizeDelta = new Vector2(Width - 8f, 28f);
        _timerText.BestFit = true;
        _timerText.MinFontSize = 12f;
        // Offline the strip shows the no-connection sign in place of the time.
        _noInternetIcon = _timerBack.Add(new UiElement { Name = "NoInternet", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero, Visible = false });
        _noInternetIcon.Add(PopupLook.Icon(PopupIcons.Bang.Tinted(Palette.Heart), 24f, new Vector2(16f, 0f), Anchors.Left, Anchors.Center));
        var offline = _noInternetIcon.Add(UiLook.Label("Offline", 16f).OnColour(2f));
        offline.AnchorMin = new Vector2(0.3f, 0f);
        offline.SizeDelta = new Vector2(-4f, 0f);
        _starsGainedAnimator = Add(new StarRallyMainMenuAnimator(_star, ShowRank));

        _timerNode = new Node("StarRallyCountdown");
        _timer = _timerNode.AddBehaviour<CountdownTimer>();
        _timer.TextTarget = text => _timerText.Content = text;
        _timer.OnTimerExpiry += OnTimerExpiry;
        OnClick = OnClickMainMenuIcon;
    }

    // ---- what the menu and the tests read ----

    public bool IsActive => _active;
    public RankedEvent Data => _data;
    public string TimerText => _timerText.Content;
    public string RankText => _rankBack.Visible ? _rankText.Content : "";
    public bool ShowsNoInternet => _noInternetIcon.Visible;
    public bool IsPollingRank => _rankPoll is { IsActive: true };
    public bool NeedsStarAnimation => _needsStarAnimation;
    public bool IsAnimatingStarsGained => _animatingStarsGained;
    public bool IsWaitingForPopupOpen => _waitingForPopupOpen;
    public bool IsWaitingForResults => Results.WaitingForResults;
    /// <summary>Busy: stars flying, results awaited or a popup about to open (the bot waits meanwhile).</summary>
    public bool IsBusy => _active && (_animatingStarsGained || _needsStarAnimation || _waitingForPopupOpen || Results.WaitingForResults);
    public StarRallyMainMenuAnimator StarsGainedAnimator => _starsGainedAnimator;
    /// <summary>The rally popup the icon opened last (none yet this visit).</summary>
    public PopupType? LastPopupOpened { get; private set; }
    public CountdownTimer Countdown => _timer;

    /// <summary>The last rally's results, kept for the run: the final rank and leaderboard outlive a visit to a level.</summary>
    public static StarRallyResults Results => App.State<Held>().Results;

    private sealed class Held
    {
        public readonly StarRallyResults Results = new();
    }

    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    private static bool IsConnected() => NoInternetPopup.IsConnected();
    private UserStateInEvent State() => RankedEventsHelper.GetUserStateInEvent(_data);

    // ---- shown or not ----

    /// <summary>The rally is known and open to the player: the icon shows and listens.</summary>
    public void Activate()
    {
        if (_active) return;
        _active = true;
        Visible = true;
        var bus = EventManager.Instance;
        bus.Listen(Events.NetworkEvents.ConnectionAcked, _onConnected);
        bus.Listen(Events.NetworkEvents.Disconnected, _onDisconnected);
        bus.Listen(Events.UIEvents.PopupClosed, _onPopupClosed);
        bus.Listen(Events.NetworkEvents.RankedEventRankResponse, _onRank);
        Results.NewEventStarted += _onNewEvent;
        _internetConnected = IsConnected();
        ShowConnection();
    }

    /// <summary>Hidden: its routines stop and it stops listening.</summary>
    public void Deactivate()
    {
        if (!_active) return;
        _active = false;
        Visible = false;
        StopRoutines();
        var bus = EventManager.Instance;
        bus?.RemoveListener(Events.NetworkEvents.ConnectionAcked, _onConnected);
        bus?.RemoveListener(Events.NetworkEvents.Disconnected, _onDisconnected);
        bus?.RemoveListener(Events.UIEvents.PopupClosed, _onPopupClosed);
        bus?.RemoveListener(Events.NetworkEvents.RankedEventRankResponse, _onRank);
        Results.NewEventStarted -= _onNewEvent;
    }

    /// <summary>The menu is going away.</summary>
    public void Release()
    {
        Deactivate();
        this.KillTweens();
        if (!_timerNode.IsDestroyed) _timerNode.Destroy();
    }

    private void StopRoutines()
    {
        StopRankPoll();
        _popupWait?.Kill();
        _popupWait = null;
        _waitingForPopupOpen = false;
        _latestStarAnimation?.Kill();
        _latestStarAnimation = null;
        _starsGainedAnimator.Stop();
        _animatingStarsGained = false;
        _timer.Cleanup();
    }

    // ---- the status shown ----

    /// <summary>Shows <paramref name="rankedEvent"/>; with <paramref name="showPopup"/> the due popup opens (entering the menu, not coming back to the home tab).</summary>
    public void UpdateUI(in RankedEvent rankedEvent, bool showPopup)
    {
        _internetConnected = IsConnected();
        ShowConnection();
        _lastStatusRefreshedTime = App.Time.Clock.LocalNow;
        _data = rankedEvent;
        Refresh(showPopup);
    }

    private void Refresh(bool showPopup)
    {
        var state = State();
        StopRankPoll();
        if (state == UserStateInEvent.Onboarded) StartRankPoll();
        var p = Profile;
        _starsGainedAnimator.ShowMultiplier(state == UserStateInEvent.Onboarded ? StarRallyRules.GetStarRallyStarMultiplier(p.StarRallyWinStreak) : 1);
        if (RankedEventsHelper.IsRankedEventOver(_data, UnixTime.NowMilliseconds()))
        {
            RankedEventsHelper.CachedRank = 0;
            ShowRank(0);
            MarkFinished();
            OnTimerExpiry();
            return;
        }
        if (state == UserStateInEvent.NotOnboarded) RankedEventsHelper.CachedRank = 0;
        else if (state == UserStateInEvent.RewardsPending && Results.LastResultRank == 0)
        {
            // A reward waits from a rally whose results this run has not seen yet: ask for them.
            RankedEventsHelper.CachedRank = 0;
            ShowRank(0);
            MarkFinished();
            OnTimerExpiry();
            return;
        }
        ShowRank(RankedEventsHelper.CachedRank);
        if (state == UserStateInEvent.RewardsPending) MarkFinished();
        else _timer.SetupWithDuration(_data.EventStartTime, RankedEventsHelper.GetEventDuration(_type));
        if (!showPopup) return;

        var popups = PopupManager.Make();
        popups.Close(PopupType.RankedEventOnboarding);
        popups.Close(PopupType.RankedEventLeaderboard);
        if (state == UserStateInEvent.Onboarded)
        {
            int prev = StarRallyRules.GetStarRallyStarMultiplier(p.BackupStarRallyWinStreak);
            int cur = StarRallyRules.GetStarRallyStarMultiplier(p.StarRallyWinStreak);
            // The last level's stars (or a lost streak) fly in once the rank is known.
            if (p.StarRallyStarsEarnedInLastLevel > 0 || (cur == 1 && prev > 1))
            {
                _needsStarAnimation = true;
                // The rank was just asked for: the stars fly in when it comes, or a little later without it.
                ScheduleLatestStarAnimation();
                return;
            }
        }
        _needsStarAnimation = false;
        AllowPopupsOnTenthLevel(p);
        OpenDuePopupAfter(PopupDelaySeconds);
    }

    private void MarkFinished()
    {
        _timer.Cleanup();
        _timer.MarkFinished();
    }

    /// <summary>Every tenth level shows the leaderboard or the onboarding again in this run.</summary>
    private static void AllowPopupsOnTenthLevel(PlayerProfile p)
    {
        if (p.CurrentLevel % 10 != 0) return;
        p.CanShowLeaderboardInSession = true;
        p.CanShowOnboardingInSession = true;
    }

    private void ShowRank(int rank)
    {
        _rankBack.Visible = rank > 0;
        _rankText.Content = rank > 0 ? "Rank " + rank.ToString(CultureInfo.InvariantCulture) : "";
    }

    private void ShowConnection()
    {
        _noInternetIcon.Visible = !_internetConnected;
        _timerText.Visible = _internetConnected;
    }

    // ---- the player's tap ----

    public void OnClickMainMenuIcon()
    {
        if (!_active) return;
        if (!IsConnected())
        {
            PopupManager.Make().Open(PopupType.NoInternet);
            return;
        }
        if (_animatingStarsGained || Results.WaitingForResults || _waitingForPopupOpen) return;
        if (RankedEventsHelper.IsRankedEventOver(_data, UnixTime.NowMilliseconds()))
        {
            OnTimerExpiry();
            return;
        }
        var p = Profile;
        p.CanShowLeaderboardInSession = true;
        p.CanShowOnboardingInSession = true;
        OpenDuePopupAfter(TapPopupDelaySeconds);
    }

    // ---- the popup that is due ----

    private void OpenDuePopupAfter(float seconds)
    {
        _popupWait?.Kill();
        _waitingForPopupOpen = true;
        _popupWait = Tween.DelayedCall(seconds, () =>
        {
            _popupWait = null;
            _waitingForPopupOpen = false;
            OpenDuePopup();
        });
        _popupWait.SetTarget(this);
    }

    private void OpenDuePopup()
    {
        if (!_active || !IsConnected()) return;
        var p = Profile;
        var popups = PopupManager.Make();
        var state = State();
        LastPopupOpened = state switch
        {
            UserStateInEvent.RewardsPending when Results.LastResultRank != 0 => Results.LastLeaderboard is { Players.Length: > 0 } ? PopupType.RankedEventLeaderboard : PopupType.RankedEventResults,
            UserStateInEvent.Onboarded when p.CanShowLeaderboardInSession => PopupType.RankedEventLeaderboard,
            UserStateInEvent.NotOnboarded when p.CanShowOnboardingInSession => PopupType.RankedEventOnboarding,
            _ => LastPopupOpened,
        };
        switch (state)
        {
            case UserStateInEvent.RewardsPending when Results.LastResultRank != 0:
                if (Results.LastLeaderboard is { Players.Length: > 0 } final)
                {
                    RankedEventsHelper.CachedLeaderboard = final;
                    popups.Open(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData
                    {
                        Type = _type,
                        FinalState = true,
                        FinalRank = Results.LastResultRank,
                        LastStatusRefreshTime = _lastStatusRefreshedTime,
                    }, PopupPriority.RankedEvents);
                }
                else popups.Open(PopupType.RankedEventResults, new RankedEventResultsPopupData { Type = _type, Rank = Results.LastResultRank }, PopupPriority.RankedEvents);
                break;
            case UserStateInEvent.Onboarded when p.CanShowLeaderboardInSession:
                popups.Open(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData
                {
                    Type = _type,
                    FinalState = false,
                    LastStatusRefreshTime = _lastStatusRefreshedTime,
                    OnLeaderboardRefreshed = () => _lastStatusRefreshedTime = App.Time.Clock.LocalNow,
                }, PopupPriority.RankedEvents);
                break;
            case UserStateInEvent.NotOnboarded when p.CanShowOnboardingInSession:
                popups.Open(PopupType.RankedEventOnboarding, new RankedEventOnboardingPopupData { Type = _type }, PopupPriority.RankedEvents);
                break;
        }
    }

    // ---- the end of a rally ----

    /// <summary>The countdown ran out (or the rally is over by the clock): its popups close and the rally is settled.</summary>
    public void OnTimerExpiry()
    {
        if (!_active) return;
        var popups = PopupManager.Make();
        popups.Close(PopupType.RankedEventOnboarding);
        popups.Close(PopupType.EditName);
        popups.Close(PopupType.RankedEventLeaderboard);
        Results.OnRallyOver();
    }

    /// <summary>The next rally was taken on (at once, or after the results): shown with its popups.</summary>
    private void StartNewEvent(ulong startMs)
    {
        if (!_active) return;
        _data = Profile.GetPlayerStatusForRankedEvent(_type);
        _lastStatusRefreshedTime = App.Time.Clock.LocalNow;
        Notifications.NotificationsHelper.Instance?.SetLocalNotifications();
        Refresh(showPopup: true);
    }

    // ---- the rank ----

    private void StartRankPoll()
    {
        PollRank();
    }

    private void StopRankPoll()
    {
        _rankPoll?.Kill();
        _rankPoll = null;
    }

    private void PollRank()
    {
        if (IsConnected()) PacketHelper.SendRankedEventRankGet(_type);
        ScheduleLatestStarAnimation();
        _rankPoll = Tween.DelayedCall(RankPollSeconds, PollRank);
        _rankPoll.SetTarget(this);
    }

    /// <summary>No rank in time: the stars due fly in anyway.</summary>
    private void ScheduleLatestStarAnimation()
    {
        if (!_needsStarAnimation || _latestStarAnimation != null) return;
        _latestStarAnimation = Tween.DelayedCall(StarAnimationLatestSeconds, () =>
        {
            _latestStarAnimation = null;
            if (_needsStarAnimation) StartStarAnimation();
        });
        _latestStarAnimation.SetTarget(this);
    }

    private void OnRankResponse(Packet packet)
    {
        if (UserManager.Body(packet, Shapes.RankedEventResultsGetResponse) is not { } body) return;
        var response = GameData.RankedEventResultsGetResponse.GetRootAsRankedEventResultsGetResponse(body);
        if (response.RankedEventType != (byte)_type) return;
        int rank = response.RankInPreviousEvent;
        if (rank <= 0) return;
        if (rank != RankedEventsHelper.CachedRank)
        {
            RankedEventsHelper.CachedLeaderboard = null;
            if (!_needsStarAnimation) _starsGainedAnimator.ShowRankUpdate(_rankBack);
        }
        RankedEventsHelper.CachedRank = rank;
        if (_needsStarAnimation) StartStarAnimation();
        else ShowRank(rank);
    }

    // ---- the stars of the last win ----

    private void StartStarAnimation()
    {
        _needsStarAnimation = false;
        _latestStarAnimation?.Kill();
        _latestStarAnimation = null;
        _animatingStarsGained = true;
        _starsGainedAnimator.Show(Profile, RankedEventsHelper.CachedRank, OnStarAnimationDone);
    }

    private void OnStarAnimationDone()
    {
        var p = Profile;
        p.StarRallyStarsEarnedInLastLevel = 0;
        // The streak's loss was shown once; the next visit does not show it again.
        if (StarRallyRules.GetStarRallyStarMultiplier(p.StarRallyWinStreak) == 1) p.BackupStarRallyWinStreak = p.StarRallyWinStreak;
        ShowRank(RankedEventsHelper.CachedRank);
        _starsGainedAnimator.ShowMultiplier(StarRallyRules.GetStarRallyStarMultiplier(p.StarRallyWinStreak));
        if (_timer.TimeLeftInSeconds > 0 && !RankedEventsHelper.IsRankedEventOver(_data, UnixTime.NowMilliseconds()))
        {
            AllowPopupsOnTenthLevel(p);
            OpenDuePopupAfter(PopupDelaySeconds);
        }
        _animatingStarsGained = false;
    }

    // ---- the connection ----

    private void OnConnectionAcked()
    {
        _internetConnected = true;
        PopupManager.Make().Close(PopupType.NoInternet);
        ShowConnection();
        Refresh(showPopup: true);
    }

    private void OnDisconnected()
    {
        _internetConnected = false;
        ShowConnection();
        var popups = PopupManager.Make();
        popups.Close(PopupType.RankedEventOnboarding);
        popups.Close(PopupType.RankedEventResults);
        popups.Close(PopupType.ClaimRewards);
        popups.Close(PopupType.RankedEventLeaderboard);
    }

    private void OnResultsClosed()
    {
        _data = Profile.GetPlayerStatusForRankedEvent(_type);
        if (State() == UserStateInEvent.RewardsPending) MarkFinished();
    }
}
