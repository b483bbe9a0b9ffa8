/*
 * Runs the rally's whole exchange between a game and a test server: fetching the status, uploading
 * stars, ending a rally and claiming its reward. Wins are made directly on the profile, where
 * their stars stay pending until a SyncManager uploads them; the tests then compare the pending
 * total with the score in the server's own store. Each test waits with Until for a state to be
 * reached, and a new SyncManager is made after every RestartGame. A rally status must have arrived
 * before the first win is counted.
 */
namespace Trivo.Tests.StarRally;

using Microsoft.Extensions.DependencyInjection;
using Trivo.Game.App;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Protocol;
using Trivo.Server.RankedEvents;
using Trivo.Tests.Net;

/// <summary>
/// The tests share static state such as Netcode, EventManager and GameState, and classes in one
/// xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class RallyOnServerTests
{
    private static void WinUpTo(PlayerProfile p, int level)
    {
        while (p.CurrentLevel < level) p.AdvanceLevel(3);
    }

    /// <summary>A won level that counted for the rally, as the level start and the win handle it.</summary>
    private static void WinCounted(PlayerProfile p, byte stars)
    {
        // The streak has to be set aside before AdvanceStarRally, which takes the multiplier from
        // the backup and builds the new streak on it. Wins in a row from a streak of 0 therefore
        // count × 1, × 2, × 4.
        p.BackupStarRallyWinStreak = p.StarRallyWinStreak;
        p.StarRallyWinStreak = 0;
        p.AdvanceLevel(stars);
        p.AdvanceStarRally(stars);
        p.Save(false);
    }

    private static RankedEvent Rally(GameOnServer g) => g.Profile.GetPlayerStatusForRankedEvent(RankedEventType.StarRally);

    /// <summary>
    /// Reads the score from the server's store instead of the game's copy, so it shows what really
    /// arrived. It is null while the player is not a member of the rally the profile currently
    /// holds.
    /// </summary>
    private static int? ServerScore(GameOnServer g)
    {
        var store = g.Server.Services.GetRequiredService<IRankedEventStore>();
        // The profile keeps the start in milliseconds, the store looks rallies up by seconds.
        long start = (long)(Rally(g).EventStartTime / 1000);
        return store.FindMemberAsync(start, Netcode.UserID, default).GetAwaiter().GetResult() is var (_, m) ? m.Score : null;
    }

    /// <summary>
    /// Gives a synced game with a player on level 40, past the level 35 the rally opens after. The
    /// level is saved and synced before the SyncManager is made, so the server knows it too. No
    /// rally status has been asked for yet; the caller does that with Sync, and disposes the game.
    /// </summary>
    private static GameOnServer Joined(out SyncManager sync)
    {
        var g = new GameOnServer();
        Assert.True(g.Until(g.Synced), g.Describe());
        WinUpTo(g.Profile, 40);
        g.Profile.Save(true);
        Assert.True(g.Until(g.Synced), g.Describe());
        sync = SyncManager.Make();
        return g;
    }

    [Fact]
    public void First_stars_onboard_the_player_later_ones_add_up_and_the_status_is_fetched_once()
    {
        using var g = Joined(out var sync);
        int statusDone = 0, onboarded = 0;
        // The listeners are added before the first Sync so that no event is missed; the counts
        // later show that each event came once.
        EventManager.Instance.Listen(Events.UIEvents.RankedEventsGetDone, _ => statusDone++);
        EventManager.Instance.Listen(Events.UIEvents.RankedEventsOnboardingDone, _ => onboarded++);
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()));
        Assert.True(RankedEventsHelper.StarRallyDurationInSeconds > 0);
        Assert.Equal(UserStateInEvent.NotOnboarded, RankedEventsHelper.GetUserStateInEvent(Rally(g)));

        WinCounted(g.Profile, 3);
        WinCounted(g.Profile, 2); // × 2
        sync.Sync();
        // Waiting for the event alone is not enough, as an upload may still be running when the
        // score is read.
        Assert.True(g.Until(() => onboarded == 1 && !sync.IsUploading));
        Assert.Equal(UserStateInEvent.Onboarded, RankedEventsHelper.GetUserStateInEvent(Rally(g)));
        Assert.NotEqual("", g.Profile.StarRallyCurrentLeaderboardID);
        // 3 × 1 + 2 × 2 = 7: both wins reached the server, including the one made before the
        // player was onboarded.
        Assert.Equal((0, 7), (g.Profile.StarRallyPendingTotal, ServerScore(g)));
        Assert.Equal(7, GameState.Instance.AnalyticsData.StarRallyCurrentStars);

        WinCounted(g.Profile, 3); // × 4
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.StarRallyPendingTotal == 0 && !sync.IsUploading));
        // The third win adds 3 × 4 = 12 to the 7.
        Assert.Equal(19, ServerScore(g));
        Assert.Equal(1, statusDone);
    }

    [Fact]
    public void Nine_wins_at_ten_times_while_the_server_is_away_all_arrive_when_it_is_back_and_survive_a_restart()
    {
        using var g = Joined(out var sync);
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()));
        WinCounted(g.Profile, 3);
        sync.Sync();
        Assert.True(g.Until(() => ServerScore(g) == 3 && !sync.IsUploading));

        g.StopServer();
        Assert.True(g.Until(() => !Netcode.IsConnected()));
        // A streak of 4 is already at the top multiplier, so each of the nine wins gives 3 × 10 =
        // 30, 270 together.
        g.Profile.StarRallyWinStreak = 4;
        for (int i = 0; i < 9; i++) WinCounted(g.Profile, 3);
        sync.Sync(); // offline: nothing goes, nothing is lost
        Assert.Equal(270, g.Profile.StarRallyPendingTotal);

        // The player closes the game before the server is back; the stars are in the file.
        g.RestartGame();
        Assert.Equal(270, g.Profile.StarRallyPendingTotal);
        sync = SyncManager.Make();
        g.StartServer();
        // The reconnection alone brings them: status fetched again, then two adds.
        Assert.True(g.Until(() => g.Profile.StarRallyPendingTotal == 0 && !sync.IsUploading, seconds: 40), g.Describe());
        // The 3 from before the outage plus the 270, each counted once.
        Assert.Equal(273, ServerScore(g));
    }

    [Fact]
    public void A_score_whose_answer_never_comes_stays_pending_and_goes_once_answers_come_again()
    {
        using var g = Joined(out _);
        using var relay = new FaultRelay(g.ServerPort);
        // The game has to restart to connect through the relay, which can then hold back answers
        // while the server still receives the requests.
        g.GamePort = relay.Port;
        g.RestartGame();
        Assert.True(g.Until(g.Synced), g.Describe());
        var sync = SyncManager.Make();
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()));
        WinCounted(g.Profile, 3);
        sync.Sync();
        Assert.True(g.Until(() => ServerScore(g) == 3 && !sync.IsUploading));

        relay.DropAnswersOf = Networking.UserServiceEndpoints.RankedEventAddScore;
        WinCounted(g.Profile, 2); // × 2
        sync.Sync();
        // Sync starts the upload at once, so the wait below cannot pass before it has begun.
        Assert.True(sync.IsUploading);
        // Three sends three seconds apart, then the request gives up; the stars stay.
        Assert.True(g.Until(() => !sync.IsUploading), g.Describe());
        // Still connected: it was the request that gave up, not the connection that broke. The 2 ×
        // 2 = 4 stars must therefore be kept for another try.
        Assert.True(Netcode.IsConnected());
        Assert.Equal(4, g.Profile.StarRallyPendingTotal);

        relay.DropAnswersOf = null;
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.StarRallyPendingTotal == 0 && !sync.IsUploading), g.Describe());
        // The server heard every send; it keeps the total within what the levels allow.
        Assert.InRange(ServerScore(g)!.Value, 7, 3 + 30 * 2);
    }

    [Fact]
    public void A_rally_that_ended_while_the_game_was_closed_leaves_its_stars_behind_and_waits_for_the_claim()
    {
        // The epoch is set to now, so the first four-second rally begins with the test and the
        // next follows it.
        using var g = new GameOnServer(o => { o.StarRally.DurationSeconds = 4; o.StarRally.Epoch = DateTimeOffset.UtcNow.ToString("O"); });
        Assert.True(g.Until(g.Synced), g.Describe());
        WinUpTo(g.Profile, 40);
        var sync = SyncManager.Make();
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()));
        ulong firstRally = Rally(g).EventStartTime;
        WinCounted(g.Profile, 3);
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.StarRallyCurrentLeaderboardID != "" && !sync.IsUploading), g.Describe());

        // Stars won at the very end, then the game is closed until the next rally runs.
        g.StopServer();
        Assert.True(g.Until(() => !Netcode.IsConnected()));
        WinCounted(g.Profile, 3);
        g.RestartGame();
        // The rallies follow real time, so the test really has to wait: 4.5 s outlasts the
        // four-second rally before the server is back.
        Thread.Sleep(TimeSpan.FromSeconds(4.5));
        g.StartServer();
        sync = SyncManager.Make();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents(), seconds: 30), g.Describe());

        var next = Rally(g);
        Assert.True(next.EventStartTime > firstRally);
        // The profile already holds the next rally, but the earlier reward is unclaimed, and that
        // keeps the player from joining.
        Assert.Equal(UserStateInEvent.RewardsPending, RankedEventsHelper.GetUserStateInEvent(next));
        Assert.Equal(0, g.Profile.StarRallyPendingTotal);
        // The condition never holds, so this only lets half a second pass in which an unwanted
        // upload would start.
        g.Until(() => false, seconds: 0.5);
        Assert.False(sync.IsUploading);
    }

    [Fact]
    public void A_finished_rally_gives_its_rank_and_leaderboard_the_reward_is_granted_once_across_a_restart_and_the_next_rally_is_joined()
    {
        using var g = new GameOnServer(o =>
        {
            o.StarRally.DurationSeconds = 3;
            o.StarRally.RankingPollSeconds = 0.2;
            o.StarRally.Epoch = DateTimeOffset.UtcNow.ToString("O");
        });
        Assert.True(g.Until(g.Synced), g.Describe());
        WinUpTo(g.Profile, 40);
        var sync = SyncManager.Make();
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()));
        WinCounted(g.Profile, 3);
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.StarRallyCurrentLeaderboardID != "" && !sync.IsUploading), g.Describe());
        var rally = Rally(g);

        // The menu notices the end by the clock and asks for the results.
        Assert.True(g.Until(() => RankedEventsHelper.IsRankedEventOver(rally), seconds: 10));
        g.Until(() => false, seconds: 0.6); // the server ranks the group
        var results = new StarRallyResults();
        ulong next = 0;
        // Subscribed before OnRallyOver, so the start of the next rally cannot be missed.
        results.NewEventStarted += start => next = start;
        results.OnRallyOver();
        Assert.True(results.WaitingForResults);
        Assert.True(g.Until(() => !results.WaitingForResults), g.Describe());
        Assert.InRange(results.LastResultRank, (byte)1, (byte)50);
        Assert.Equal(results.LastResultRank, results.LastLeaderboard!.GetOurPlayer()!.Rank);
        Assert.Equal(RankedEventsHelper.CachedRank, results.LastResultRank);
        Assert.True(next > rally.EventStartTime);
        Assert.Equal(UserStateInEvent.RewardsPending, RankedEventsHelper.GetUserStateInEvent(Rally(g)));

        // The claim: the rewards and the claimed mark land in one save.
        var collection = new Trivo.Engine.Core.Node("Rewards").AddBehaviour<Trivo.Game.Ui.Rewards.RewardCollection>();
        var claim = RankedEventsHelper.GetClaimResultsData(RankedEventType.StarRally, results.LastResultRank, null);
        // Rewards and counts are parallel lists; only the coins are added up, to compare with the
        // balance.
        int coins = claim.Rewards.RewardItems.Zip(claim.Rewards.ItemCounts).Where(x => x.First == RewardItem.Coins).Sum(x => x.Second);
        ulong before = g.Profile.Coins;
        Assert.True(StarRallyResults.Claim(RankedEventType.StarRally, results.LastResultRank, claim.Rewards, collection));
        // The second claim is refused by the claimed mark, so the coins below rise by one reward
        // only.
        Assert.False(StarRallyResults.Claim(RankedEventType.StarRally, results.LastResultRank, claim.Rewards, collection));
        Assert.Equal(before + (ulong)coins, g.Profile.Coins);

        g.RestartGame();
        Assert.Equal(before + (ulong)coins, g.Profile.Coins);
        Assert.True(g.Profile.StarRallyRewardsClaimed);
        sync = SyncManager.Make();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents() && !sync.IsStatusOutstanding), g.Describe());
        // With the reward claimed, the same profile goes from RewardsPending to NotOnboarded and
        // can join again.
        Assert.Equal(UserStateInEvent.NotOnboarded, RankedEventsHelper.GetUserStateInEvent(Rally(g)));
        collection = new Trivo.Engine.Core.Node("Rewards").AddBehaviour<Trivo.Game.Ui.Rewards.RewardCollection>();
        // The claimed mark was saved, so the old reward is refused after the restart as well.
        Assert.False(StarRallyResults.Claim(RankedEventType.StarRally, results.LastResultRank, claim.Rewards, collection));

        // The next rally's first stars join it.
        WinCounted(g.Profile, 2);
        sync.Sync();
        Assert.True(g.Until(() => RankedEventsHelper.GetUserStateInEvent(Rally(g)) == UserStateInEvent.Onboarded && !sync.IsUploading), g.Describe());
        // 2 × 1 = 2: the streak from the finished rally does not carry over, or this win would
        // have counted double.
        Assert.Equal(2, ServerScore(g));
    }
}
