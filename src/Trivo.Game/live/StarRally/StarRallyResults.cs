namespace Trivo.Game.Live.StarRally;

using Packets;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Rewards;
using Trivo.Protocol;

/// <summary>
/// The end of a rally and its reward: the final rank and leaderboard fetched from the server, the
/// next rally taken on, and the claim of the rank's reward, which is granted once.
/// </summary>
public sealed class StarRallyResults
{
    private readonly RankedEventType _type;

    public StarRallyResults(RankedEventType type = RankedEventType.StarRally) => _type = type;

    /// <summary>The results were asked for and neither arrived nor failed yet.</summary>
    public bool WaitingForResults { get; private set; }
    /// <summary>Final rank of the last finished rally; 0 when none.</summary>
    public byte LastResultRank { get; private set; }
    public RankedEventLeaderboard? LastLeaderboard { get; private set; }

    /// <summary>Raised with the start (Unix ms) of the rally taken on after the last one ended.</summary>
    public event Action<ulong>? NewEventStarted;

    /// <summary>
    /// The rally is over: a player who never joined it moves to the next one at once; one who did
    /// asks for the results first. A failed request leaves the rally to be resolved the next time.
    /// </summary>
    public void OnRallyOver()
    {
        if (WaitingForResults || ActivePlayer.Profile is not { } profile) return;
        var state = RankedEventsHelper.GetUserStateInEvent(profile.GetPlayerStatusForRankedEvent(_type));
        if (state == UserStateInEvent.NotOnboarded)
        {
            StartNewEvent(UnixTime.NowMilliseconds());
            return;
        }
        WaitingForResults = true;
        RequestRetryHelper.Send(PacketHelper.BuildRankedEventAction(_type), Networking.UserServiceEndpoints.RankedEventResultsGet,
            Events.NetworkEvents.RankedEventResultsResponse, OnResults, () => WaitingForResults = false);
    }

    private void OnResults(Packet packet)
    {
        WaitingForResults = false;
        if (UserManager.Body(packet, Shapes.RankedEventResultsCombinedResponse) is not { } body) return;
        var response = GameData.RankedEventResultsCombinedResponse.GetRootAsRankedEventResultsCombinedResponse(body);
        if (response.EventType != (byte)_type || ActivePlayer.Profile is not { } profile) return;
        byte rank = response.Rank;
        // Nothing won: nothing to claim.
        if (rank == 0) profile.MarkStarRallyRewardsClaimed(true);
        LastResultRank = rank;
        RankedEventsHelper.CachedRank = rank;
        LastLeaderboard = response.PlayersByRankLength > 0 ? RankedEventsHelper.ResultsLeaderboard(_type, response) : null;
        StartNewEvent(response.NewEventStartTime * 1000);
    }

    private void StartNewEvent(ulong startMs)
    {
        ActivePlayer.Profile?.OnStarRallyFinished(startMs);
        NewEventStarted?.Invoke(startMs);
    }

    /// <summary>
    /// Grants the reward the claim popup offered. The claimed mark and the rewards are written in the
    /// one save that grants them, so a kill leaves either both or neither, and a claim made already
    /// (in this run or an earlier one) grants nothing. False when nothing was granted.
    /// </summary>
    public static bool Claim(RankedEventType type, byte rank, NewRewardData rewards, RewardCollection? collection)
    {
        if (type != RankedEventType.StarRally || collection == null || ActivePlayer.Profile is not { } profile) return false;
        // A collection still playing the last rewards would drop these: the tap is left for later.
        if (profile.StarRallyRewardsClaimed || collection.IsBusy) return false;
        var analytics = GameState.Instance.AnalyticsData;
        ServerEventsHelper.QueueStarRallyRewardClaim(rewards, rank, analytics?.StarRallyCurrentEventTime ?? "", analytics?.StarRallyCurrentStars ?? 0);
        profile.StarRallyRewardsClaimed = true;
        collection.PushRewards(rewards);
        collection.SetTrigger(TriggerEvent.RankedEvents);
        collection.Play(null, saveToProfile: true);
        TrivoAnalytics.LogStarRallyReward(rank);
        return true;
    }
}
