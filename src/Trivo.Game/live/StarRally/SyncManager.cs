namespace Trivo.Game.Live.StarRally;

using Packets;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// Brings the Star Rally to the server: fetches the rally status while the profile holds none, then
/// sends the stars won and not yet accepted, onboarding the player with their first ones. One upload
/// is on its way at a time; what is won meanwhile, or beyond the 255 stars one add carries, goes with
/// the next, as soon as the answer is in.
/// </summary>
public sealed class SyncManager
{
    private bool _statusOutstanding;
    private bool _uploading;
    private readonly Action<EventData> _onStatus;
    private readonly Action<EventData> _onConnection;

    private SyncManager()
    {
        _onStatus = e => { if (e is EventDataPacket p) OnStatusResponse(p.Packet); };
        _onConnection = _ =>
        {
            // An answer the last session owed will not come; the next Sync asks again.
            _statusOutstanding = false;
            Sync();
        };
    }

    public static SyncManager? Instance { get => App.Slot<SyncManager>(); private set => App.Slot<SyncManager>() = value; }

    /// <summary>The one sync of the running game, listening from now on.</summary>
    public static SyncManager Make()
    {
        if (Instance is { } running) return running;
        var s = new SyncManager();
        EventManager.Instance.Listen(Events.NetworkEvents.RankedEventsStatusResponse, s._onStatus);
        EventManager.Instance.Listen(Events.GameEvents.UserConfigured, s._onConnection);
        Instance = s;
        return s;
    }

    public static void Destroy()
    {
        if (Instance is not { } s) return;
        EventManager.Instance?.RemoveListener(Events.NetworkEvents.RankedEventsStatusResponse, s._onStatus);
        EventManager.Instance?.RemoveListener(Events.GameEvents.UserConfigured, s._onConnection);
        Instance = null;
    }

    public bool IsStatusOutstanding => _statusOutstanding;
    public bool IsUploading => _uploading;

    /// <summary>The rally status when the profile has none yet, then the pending stars.</summary>
    public void Sync()
    {
        if (ActivePlayer.Profile is not { } profile) return;
        if (profile.HasAnyRankedEvents())
        {
            UploadPendingStars();
            return;
        }
        // Without a session the request would be lost and the mark never cleared.
        if (_statusOutstanding || !Netcode.IsConnected()) return;
        _statusOutstanding = true;
        PacketHelper.SendGetStatusInRankedEvents();
    }

    private void OnStatusResponse(Packet packet)
    {
        _statusOutstanding = false;
        if (ActivePlayer.Profile is not { } profile) return;
        if (UserManager.Body(packet, Shapes.StatusInRankedEventsResponse) is not { } body) return;
        var response = GameData.StatusInRankedEventsResponse.GetRootAsStatusInRankedEventsResponse(body);
        ulong now = UnixTime.NowMilliseconds();
        var running = new List<RankedEvent>(response.DataLength);
        for (int i = 0; i < response.DataLength; i++)
        {
            if (response.Data(i) is not { } e) continue;
            var rankedEvent = new RankedEvent((RankedEventType)e.EventType, e.PlayerStartTime * 1000, e.EventStartTime * 1000);
            if (rankedEvent.EventStartTime > now || now > rankedEvent.EventStartTime + (ulong)e.EventDurationInSeconds * 1000) continue;
            if (rankedEvent.EventType == RankedEventType.StarRally) RankedEventsHelper.StarRallyDurationInSeconds = (int)e.EventDurationInSeconds;
            running.Add(rankedEvent);
        }
        profile.SetPlayerStatusInRankedEvents(running);
        EventManager.Instance.Dispatch(Events.UIEvents.RankedEventsGetDone);
        UploadPendingStars();
    }

    private void UploadPendingStars()
    {
        if (_uploading || !Netcode.IsConnected() || ActivePlayer.Profile is not { } profile) return;
        if (profile.FindRankedEventIndex(RankedEventType.StarRally) < 0 || profile.StarRallyPendingTotal == 0) return;
        var rally = profile.GetPlayerStatusForRankedEvent(RankedEventType.StarRally);
        byte stars = profile.StarRallyPendingStars;
        switch (RankedEventsHelper.GetUserStateInEvent(rally))
        {
            case UserStateInEvent.Onboarded:
                _uploading = true;
                RequestRetryHelper.Send(PacketHelper.BuildRankedEventAddScore(RankedEventType.StarRally, stars, profile.StarRallyAddScoreLevel, profile.StarRallyCurrentLeaderboardID),
                    Networking.UserServiceEndpoints.RankedEventAddScore, Events.NetworkEvents.RankedEventAddStarsResponse,
                    packet => OnScoreResponse(packet, stars), () => _uploading = false);
                break;
            case UserStateInEvent.NotOnboarded:
                _uploading = true;
                RequestRetryHelper.Send(PacketHelper.BuildRankedEventOnboard(RankedEventType.StarRally, stars, profile.StarRallyAddScoreLevel),
                    Networking.UserServiceEndpoints.RankedEventOnboard, Events.NetworkEvents.RankedEventOnboardResponse,
                    packet => OnOnboardResponse(packet, stars), () => _uploading = false);
                break;
            // Rewards of the last rally wait to be claimed: the stars stay pending until then.
            case UserStateInEvent.RewardsPending:
                break;
        }
    }

    private static bool Accepted(byte error) => error is 0 or 2;

    private void OnOnboardResponse(Packet packet, byte sent)
    {
        _uploading = false;
        if (ActivePlayer.Profile is not { } profile) return;
        if (UserManager.Body(packet, Shapes.RankedEventOnboardedResponse) is not { } body) return;
        var response = GameData.RankedEventOnboardedResponse.GetRootAsRankedEventOnboardedResponse(body);
        if (!Accepted(response.ErrorCode)) return;
        string board = response.LeaderboardID ?? "";
        GameState.Instance.AnalyticsData?.SetStarRallyData(sent, board);
        profile.OnOnboardedInStarRally(board, response.EventStartTimeInMs, sent);
        EventManager.Instance.Dispatch(Events.UIEvents.RankedEventsOnboardingDone);
        UploadPendingStars();
    }

    private void OnScoreResponse(Packet packet, byte sent)
    {
        _uploading = false;
        if (ActivePlayer.Profile is not { } profile) return;
        if (UserManager.Body(packet, Shapes.GenericResponse) is not { } body) return;
        if (!Accepted(GameData.GenericResponse.GetRootAsGenericResponse(body).ErrorCode)) return;
        profile.OnStarRallyStarsAccepted(sent);
        UploadPendingStars();
    }
}
