/*
 * Runs the leaderboard popup in two modes, live and final, chosen by the data given to Initialize.
 * BuildBody creates the controls, Initialize resets them for this opening, and OnShown fills the
 * list or asks for a fresh board. Live, Refresh sends the request, OnLeaderboardAnswer stores the
 * board in the shared cache and passes it to Fill, and ScheduleRefresh keeps the cycle going. Fill
 * starts the scroll to our row, after which FollowScroll decides whether the pinned copy shows.
 * OnDeactivated stops the timers and listeners, so delayed work does not outlive the popup.
 */
namespace Trivo.Game.Live.StarRally.Popups;

using System.Numerics;
using Packets;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Layout;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;
using Trivo.Protocol;

/// <summary>
/// The rally's leaderboard on a recycling list, our row highlighted and scrolled into view. Live, it
/// shows the time left and our win streak, is fetched again once a minute and when a new rank comes
/// in, keeps our row pinned to the list's edge while it is scrolled away, and lets us edit our name
/// from our row (asking once by itself while the name is the generated one). Final, it shows the rank
/// won and Continue opens its reward. Opened with <see cref="RankedEventLeaderboardPopupData"/>; the
/// final state reads the board from <see cref="RankedEventsHelper.CachedLeaderboard"/>.
/// </summary>
public sealed class RankedEventLeaderboardPopup : BasePopup
{
    public const float RefreshTimeInSeconds = 60f;
    public const float AnswerWaitSeconds = 3f;
    public const string ErrorToast = "Error! Try reconnecting to internet.";
    public const string PracticeRivalsLine = "Groups are topped up with practice rivals when few players are online.";
    public const string EmptyText = "Win a level to join this rally's leaderboard.";
    private const float PanelHeight = 980f;
    private const float LiveListHeight = 522f;
    private const float FinalListHeight = 420f;

    private readonly Action<EventData> _onLeaderboard;
    private readonly Action<EventData> _onRank;
    private readonly Action<EventData> _onPopupClosed;
    /// <summary>
    /// Starts as an empty live request, so IsFinal can be read before Initialize has run.
    /// </summary>
    private RankedEventLeaderboardPopupData _data = new();
    private CountdownTimer _timer = null!;
    private Text _time = null!;
    private Image _listWell = null!;
    private DynamicScrollView _list = null!;
    private RankedEventLeaderboardRow _pinned = null!;
    private UISpinner _spinner = null!;
    private Text _empty = null!;
    private Tween? _refreshTimer, _errorCheck, _scrollWait;
    /// <summary>
    /// _awaiting is true from a request until its answer or the closing. _following lets
    /// FollowScroll show the pinned row, and stays off until the list has been scrolled to our row.
    /// _listening keeps the event listeners from being added twice.
    /// </summary>
    private bool _awaiting, _following, _listening;

    public RankedEventLeaderboardPopup()
    {
        Type = PopupType.RankedEventLeaderboard;
        Animation = AnimationStyle.Drop;
        // The handlers are kept in fields because the same delegates must be handed to Listen and
        // later to RemoveListener.
        _onLeaderboard = e => { if (e is EventDataPacket p) OnLeaderboardAnswer(p.Packet); };
        _onRank = e => { if (e is EventDataPacket p) OnRankAnswer(p.Packet); };
        _onPopupClosed = e => { if (e is EventDataPopup { Popup.Type: PopupType.EditName }) OnNameEdited(); };
    }

    public bool IsFinal => _data.FinalState;
    public RankedEventLeaderboard? Leaderboard { get; private set; }
    public DynamicScrollView List => _list;
    public RankedEventLeaderboardRow PinnedRow => _pinned;
    public WinStreakPanelUI StreakPanel { get; private set; } = null!;
    public LeaderboardFinalRankInfoUI FinalRankInfo { get; private set; } = null!;
    public Text RivalsLine { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button ContinueButton { get; private set; } = null!;
    public bool IsLoading => _spinner.IsSpinning;
    public bool IsAwaitingAnswer => _awaiting;
    public string TimeText => _time.Content;
    public bool ShowsEmptyText => _empty.Visible;
    /// <summary>Rows fetched since opening.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Live it closes; final it goes on to the reward, which must not be skipped.</summary>
    public override UiElement? MoveOnButton => IsFinal ? ContinueButton : CloseButton;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Star Rally", out _);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        UiElement clock;
        body.Add(new PanelColumn
        {
            Top = 90f, Bottom = 30f, Spacing = 12f,
            Children =
            {
                (clock = new UiElement { Name = "TimeLeft", SizeDelta = new Vector2(340f, 56f) }),
                (StreakPanel = new WinStreakPanelUI()),
                (FinalRankInfo = new LeaderboardFinalRankInfoUI()),
                (_listWell = PopupLook.WellBox(new Vector2(520f, LiveListHeight))),
                (RivalsLine = PopupLook.Line(PracticeRivalsLine, Palette.CaptionSize - 4f, 56f, PopupLook.Subtle)),
                (ContinueButton = PopupLook.PrimaryButton("Continue", OnClickContinue, 320f)),
            },
        });
        RivalsLine.WordWrap = true;

        var well = clock.Add(UiLook.Stretch(new Image { Name = "Well", Color = PopupLook.Well, CornerRadius = 28f, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        well.Add(PopupLook.Icon(PopupIcons.Clock, 42f, new Vector2(38f, 0f), Anchors.Left, Anchors.Center));
        _time = well.Add(PopupLook.Label(CountdownTimer.InitialText, Palette.CaptionSize + 4f));
        _time.Anchor = Anchors.Center;
        _time.AnchoredPosition = new Vector2(22f, 0f);
        _time.SizeDelta = new Vector2(240f, 48f);
        _time.BestFit = true;
        _time.MinFontSize = 18f;

        _listWell.ClipChildren = true;
        _list = _listWell.Add(UiLook.Stretch(new DynamicScrollView
        {
            Name = "Leaderboard",
            DefaultHeight = RankedEventLeaderboardRow.RowHeight,
            RowTemplate = () => new RankedEventLeaderboardRow(OnRowTapped),
        }, 0f, 10f, 0f, 10f));
        _list.OnScrollValueChanged = FollowScroll;
        // The pinned row is a child of the well and not of the list, so it stays put while the
        // list scrolls under it.
        _pinned = _listWell.Add(new RankedEventLeaderboardRow(OnRowTapped) { Name = "OurRow", Anchor = Anchors.Top, Visible = false });
        _pinned.Face.Shadow = UiShadow.Panel;
        _empty = _listWell.Add(PopupLook.Line(EmptyText, Palette.BodySize - 4f, 120f, PopupLook.Subtle));
        _empty.AnchorMin = new Vector2(0f, 0.5f);
        _empty.AnchorMax = new Vector2(1f, 0.5f);
        _empty.Pivot = Anchors.Center;
        _empty.WordWrap = true;
        _empty.Visible = false;
        var spinner = _listWell.Add(PopupLook.Icon(PopupIcons.Star, 80f, Vector2.Zero, Anchors.Center, Anchors.Center));
        spinner.Visible = false;
        _spinner = new UISpinner(spinner);

        _timer = new Node("RallyLeaderboardTimer", Node).AddBehaviour<CountdownTimer>();
        // The timer's initial and finished texts are shown as they are; only a running time gets
        // the words in front.
        _timer.TextTarget = t => _time.Content = t == CountdownTimer.InitialText || t == CountdownTimer.FinishedText ? t : "Ends in " + t;
        return body;
    }

    /// <summary>
    /// Resets what the last opening left behind, as the popup's controls are used again. Missing
    /// data, or data of another type, gives a live Star Rally board whose last refresh time is the
    /// default date, so OnShown fetches at once.
    /// </summary>
    public override void Initialize(PopupData? data)
    {
        _data = data as RankedEventLeaderboardPopupData ?? new RankedEventLeaderboardPopupData();
        SoundManager.i?.PlayOneShot(SoundName.StarRallyLeaderboardOpen);
        _pinned.Visible = false;
        Leaderboard = null;
        Refreshes = 0;
        _list.NewScrollSytem();
        if (ActivePlayer.Profile is { } p) p.CanShowLeaderboardInSession = false;
        bool final = _data.FinalState;
        StreakPanel.Visible = !final;
        FinalRankInfo.Visible = final;
        ContinueButton.Visible = final;
        CloseButton.Visible = !final;
        // The claim's button takes the room of the list's lower part.
        _listWell.SizeDelta = new Vector2(520f, final ? FinalListHeight : LiveListHeight);
        if (final) FinalRankInfo.Setup(_data.FinalRank);
        _timer.Cleanup();
        // Until OnShown starts or finishes the countdown, the clock shows its initial text and not
        // the time of the last opening.
        _timer.MarkInitial();
        WhenShown(OnShown);
    }

    protected override void OnActivated()
    {
        if (_listening) return;
        _listening = true;
        EventManager.Instance.Listen(Events.NetworkEvents.RankedEventLeaderboardResponse, _onLeaderboard);
        EventManager.Instance.Listen(Events.NetworkEvents.RankedEventRankResponse, _onRank);
        EventManager.Instance.Listen(Events.UIEvents.PopupClosed, _onPopupClosed);
    }

    /// <summary>
    /// Chooses where the first board comes from. Final, the cached board is shown and nothing is
    /// fetched. Live, a cached board less than a minute old is used, otherwise Refresh asks for a
    /// new one.
    /// </summary>
    private void OnShown()
    {
        if (_data.FinalState)
        {
            _timer.MarkFinished();
            Fill(RankedEventsHelper.CachedLeaderboard);
            return;
        }
        var profile = ActivePlayer.Profile;
        // Without a known status there is no start time to count from, so the clock keeps its
        // initial text.
        if (profile != null && profile.FindRankedEventIndex(_data.Type) >= 0)
            _timer.SetupWithDuration(profile.GetPlayerStatusForRankedEvent(_data.Type).EventStartTime, RankedEventsHelper.GetEventDuration(_data.Type));
        StreakPanel.ShowCurrentStreak(profile?.StarRallyWinStreak ?? 0);
        // Both times are local clock times. With a refresh 20 seconds ago the cached board is
        // shown and the next fetch comes in 40 seconds; after 60 seconds or more it is fetched
        // now.
        double since = (App.Time.Clock.LocalNow - _data.LastStatusRefreshTime).TotalSeconds;
        if (since >= RefreshTimeInSeconds || RankedEventsHelper.CachedLeaderboard == null) Refresh();
        else
        {
            Fill(RankedEventsHelper.CachedLeaderboard);
            ScheduleRefresh((float)(RefreshTimeInSeconds - since));
        }
        // The generated name is offered for a change once, the first time the board shows.
        if (profile is { NameEdited: false }) PopupManager.Instance?.Open(PopupType.EditName);
    }

    /// <summary>Fetches the live board again; without an answer in three seconds the player is told, and the next minute tries again.</summary>
    public void Refresh()
    {
        if (_data.FinalState) return;
        // Refresh can be called early, by a new rank, so the pending minute timer and the old
        // error check go first. Otherwise two refresh cycles would run side by side.
        KillTween(ref _refreshTimer);
        KillTween(ref _errorCheck);
        _spinner.Spin();
        // The pinned row must not follow the scroll while the board is being replaced; Fill turns
        // this on again.
        _following = false;
        // With the cache empty, a popup opened before the answer arrives fetches for itself and
        // does not show the old board.
        RankedEventsHelper.CachedLeaderboard = null;
        _awaiting = true;
        // Offline nothing is sent, but the check below still runs, so the player gets the same
        // error and the same retry.
        if (Netcode.IsConnected()) PacketHelper.SendRankedEventLeaderboardGet(_data.Type);
        _errorCheck = Tween.DelayedCall(AnswerWaitSeconds, () =>
        {
            _errorCheck = null;
            // The flag stays set after the error, so an answer that comes late is still taken and
            // rank answers are ignored until then.
            if (!_awaiting) return;
            _spinner.Stop();
            ToastUI.ShowError(ErrorToast);
            // Three seconds have already passed, so waiting 57 more puts the retry a full minute
            // after the failed request.
            ScheduleRefresh(RefreshTimeInSeconds - AnswerWaitSeconds);
        }).SetTarget(this);
    }

    private void ScheduleRefresh(float seconds)
    {
        // Replaces the pending refresh, so at most one is waiting. A negative wait is raised to
        // zero.
        KillTween(ref _refreshTimer);
        _refreshTimer = Tween.DelayedCall(MathF.Max(0f, seconds), () => { _refreshTimer = null; Refresh(); }).SetTarget(this);
    }

    /// <summary>
    /// Takes a fresh board, stores it for other readers, tells the opener and starts the next
    /// minute. Final boards and a hidden popup ignore the answer, so a finished rally's board is
    /// not overwritten from here.
    /// </summary>
    private void OnLeaderboardAnswer(Packet packet)
    {
        if (_data.FinalState || !Root.Visible) return;
        if (UserManager.Body(packet, Shapes.RankedEventLeaderboardGetResponse) is not { } body) return;
        var board = RankedEventsHelper.DeserializeLeaderboard(_data.Type, body);
        // Must be cleared before Fill, which shows the empty text only when no answer is awaited.
        _awaiting = false;
        KillTween(ref _errorCheck);
        RankedEventsHelper.CachedLeaderboard = board;
        _data.OnLeaderboardRefreshed?.Invoke();
        Refreshes++;
        ScheduleRefresh(RefreshTimeInSeconds);
        Fill(board);
    }

    /// <summary>The menu's rank poll: a rank other than the one shown brings the board up to date.</summary>
    private void OnRankAnswer(Packet packet)
    {
        // A rank can be compared only when our row is on the board, and while a request is out the
        // coming board will bring the new rank anyway.
        if (_data.FinalState || _awaiting || !Root.Visible || Leaderboard?.GetOurPlayer() is not { } ours) return;
        if (UserManager.Body(packet, Shapes.RankedEventResultsGetResponse) is not { } body) return;
        var answer = GameData.RankedEventResultsGetResponse.GetRootAsRankedEventResultsGetResponse(body);
        // Answers for another event type, or with no rank (zero or less), say nothing about this
        // board.
        if (answer.RankedEventType != (byte)_data.Type || answer.RankInPreviousEvent <= 0) return;
        // With rank 7 shown, an answer of 7 changes nothing, while 5 fetches the whole board,
        // since other rows have moved too.
        if (answer.RankInPreviousEvent != ours.Rank) Refresh();
    }

    /// <summary>Puts the board into the list, scrolled to our row; without our row the list stays empty.</summary>
    private void Fill(RankedEventLeaderboard? board)
    {
        _spinner.Stop();
        Leaderboard = board;
        var ours = board?.GetOurPlayer();
        // The invitation to join shows only live and with no request pending, so it does not flash
        // up while the board is loading.
        _empty.Visible = ours == null && !_awaiting && !_data.FinalState;
        if (board == null || ours == null)
        {
            _list.NewScrollSytem();
            _pinned.Visible = false;
            return;
        }
        // Set before the rows are shown, because a row's tap reads it from the player object. In
        // the final state no name can be edited.
        foreach (var player in board.Players) player.IsNameEditable = player.IsOurPlayer && !_data.FinalState;
        _pinned.Show(ours);
        // Filled now but hidden until FollowScroll knows whether our own row is in sight.
        _pinned.Visible = false;
        var rows = new ScrollElementData[board.Players.Length];
        for (int i = 0; i < rows.Length; i++) rows[i] = new LeaderboardRowData(board.Players[i]);
        _list.AddScrollContentView(rows, reset: true);
        int index = board.OurPlayerIndex;
        // A second Fill soon after the first must not leave the older scroll waiting with an
        // outdated index.
        KillTween(ref _scrollWait);
        // After this frame's layout, so the list knows its height.
        _scrollWait = Tween.DelayedCall(0.1f, () =>
        {
            _scrollWait = null;
            _list.ScrollToIndex(index, 0.1f);
            _following = !_data.FinalState;
            // The scroll takes 0.1 seconds, so the check at 0.15 sees the list at rest. This call
            // is not kept in a field; once the popup is closed, FollowScroll's own guard makes it
            // do nothing.
            Tween.DelayedCall(0.15f, FollowScroll).SetTarget(this);
        }).SetTarget(this);
    }

    /// <summary>Live, our row stays in sight: pinned to the top or bottom of the list while its own row is scrolled away.</summary>
    private void FollowScroll()
    {
        if (!_following || Leaderboard is not { OurPlayerIndex: >= 0 and var index }) return;
        // Zero means our row is visible; a negative value pins the copy to the top and a positive
        // one to the bottom.
        int where = _list.IsIndexVisible(index);
        _pinned.Visible = where != 0;
        if (where == 0) return;
        _pinned.Anchor = where < 0 ? Anchors.Top : Anchors.Bottom;
        _pinned.Pivot = where < 0 ? Anchors.Top : Anchors.Bottom;
        // The sign turns with the edge, which keeps the copy 6 units inside the well at either
        // end.
        _pinned.AnchoredPosition = new Vector2(0f, where < 0 ? 6f : -6f);
    }

    private void OnRowTapped(RankedEventLeaderboardRow row)
    {
        // The final board is read-only, and other players' rows do not open the editor.
        if (_data.FinalState || !row.IsOurRow) return;
        PopupManager.Instance?.Open(PopupType.EditName);
    }

    /// <summary>The name editor closed: our row shows the profile's name at once; the server has it with the next upload.</summary>
    private void OnNameEdited()
    {
        if (!Root.Visible || Leaderboard?.GetOurPlayer() is not { } ours || ActivePlayer.Profile is not { } p) return;
        // Changes the player object of the board on show, then fills again so that the list row
        // and the pinned copy both take the new name.
        ours.Name = p.PlayerName;
        Fill(Leaderboard);
    }

    /// <summary>
    /// Goes on from the final board to the claim of its reward. Live it does nothing.
    /// </summary>
    public void OnClickContinue()
    {
        if (!_data.FinalState) return;
        // The claim takes the rank as a byte, so it must be 1 to 255: 256 would turn into 0.
        // Without such a rank, as with the default 0, the popup just closes.
        if (_data.FinalRank is < 1 or > 255)
        {
            Close();
            return;
        }
        StarRallyClaimOffer.Open(_data.Type, (byte)_data.FinalRank, Type);
    }

    /// <summary>
    /// Undoes what opening started. The null checks cover a deactivation before BuildBody has
    /// created the controls.
    /// </summary>
    protected override void OnDeactivated()
    {
        if (_listening)
        {
            _listening = false;
            EventManager.Instance?.RemoveListener(Events.NetworkEvents.RankedEventLeaderboardResponse, _onLeaderboard);
            EventManager.Instance?.RemoveListener(Events.NetworkEvents.RankedEventRankResponse, _onRank);
            EventManager.Instance?.RemoveListener(Events.UIEvents.PopupClosed, _onPopupClosed);
        }
        // The name editor belongs to this board and closes with it. The listeners are already
        // gone, so its closing does not fill the list again.
        if (PopupManager.Instance is { } popups && popups.IsOpen(PopupType.EditName)) popups.Close(PopupType.EditName);
        _following = false;
        _awaiting = false;
        KillTween(ref _refreshTimer);
        KillTween(ref _errorCheck);
        KillTween(ref _scrollWait);
        _timer?.Cleanup();
        _spinner?.Stop();
        if (_pinned != null) _pinned.Visible = false;
        Leaderboard = null;
        _list?.NewScrollSytem();
    }

    /// <summary>
    /// Also clears the field, so a killed tween is not held or killed twice.
    /// </summary>
    private static void KillTween(ref Tween? tween)
    {
        tween?.Kill();
        tween = null;
    }
}
