namespace Trivo.Tests.StarRally;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.StarRally.Popups;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Net;

[Collection("Engine")]
public sealed class RallyPopupOnServerTests
{
    public RallyPopupOnServerTests() => RallyPopupFixture.Register();

    private static RankedEvent Rally(GameOnServer g) => g.Profile.GetPlayerStatusForRankedEvent(RankedEventType.StarRally);

    /// <summary>The game after its start: popups, the rally's sync listening, the network's connection test wired.</summary>
    private static SyncManager Started(GameOnServer g)
    {
        NoInternetPopup.IsConnected = Netcode.IsConnected;
        PopupManager.Make();
        _ = new Node("Rewards").AddBehaviour<RewardCollection>();
        return SyncManager.Make();
    }

    /// <summary>A player past level 35 whose first counted win put them on a leaderboard.</summary>
    private static SyncManager Onboarded(GameOnServer g)
    {
        Assert.True(g.Until(g.Synced), g.Describe());
        while (g.Profile.CurrentLevel < 40) g.Profile.AdvanceLevel(3);
        g.Profile.Save(true);
        Assert.True(g.Until(g.Synced), g.Describe());
        var sync = Started(g);
        sync.Sync();
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()), g.Describe());
        g.Profile.AdvanceLevel(3);
        g.Profile.AdvanceStarRally(3);
        sync.Sync();
        Assert.True(g.Until(() => RankedEventsHelper.GetUserStateInEvent(Rally(g)) == UserStateInEvent.Onboarded && !sync.IsUploading), g.Describe());
        return sync;
    }

    private static T Shown<T>(GameOnServer g, PopupType type) where T : BasePopup
    {
        Assert.True(g.Until(() => PopupManager.Instance!.GetOpenPopupObject(type) is T { Animating: false }, seconds: 5), type + " did not show");
        return (T)PopupManager.Instance!.GetOpenPopupObject(type)!;
    }

    [Fact]
    public void The_live_board_comes_from_the_server_with_us_among_practice_rivals_takes_our_edited_name_and_follows_a_new_rank()
    {
        using var g = new GameOnServer();
        Onboarded(g);
        string generated = g.Profile.PlayerName;
        g.Profile.NameEdited = false;
        int nameUpdates = 0;
        EventManager.Instance.Listen(Events.UIEvents.PlayerNameUpdated, _ => nameUpdates++);

        PopupManager.Instance!.Open(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData(), PopupPriority.RankedEvents);
        var board = Shown<RankedEventLeaderboardPopup>(g, PopupType.RankedEventLeaderboard);
        Assert.True(g.Until(() => board.Refreshes == 1), g.Describe());
        var ours = board.Leaderboard!.GetOurPlayer()!;
        // The group is filled up to its size with practice rivals the rows do not tell apart.
        Assert.Equal(50, board.Leaderboard.Players.Length);
        Assert.Equal((generated, (ushort)3), (ours.Name, ours.Score));
        Assert.Same(board.Leaderboard, RankedEventsHelper.CachedLeaderboard);
        g.Until(() => false, seconds: 0.4);
        var row = Assert.IsType<RankedEventLeaderboardRow>(board.List.RowFor(board.Leaderboard.OurPlayerIndex));
        Assert.Equal(RankedEventLeaderboardRow.OurBackground, row.Background);

        // A generated name is offered for a change once; the new name shows in our row at once.
        var editor = Shown<EditNamePopup>(g, PopupType.EditName);
        editor.NameInput.Value = "";
        foreach (char c in "RallyAce7") editor.NameInput.Value += c;
        editor.OnClickContinue();
        Assert.True(g.Until(() => !PopupManager.Instance.IsOpen(PopupType.EditName)));
        Assert.Equal((1, "RallyAce7"), (nameUpdates, board.Leaderboard!.GetOurPlayer()!.Name));
        g.Until(() => false, seconds: 0.4);
        Assert.Equal("RallyAce7", ((RankedEventLeaderboardRow)board.List.RowFor(board.Leaderboard.OurPlayerIndex)!).NameText);

        // What the menu does on the name's change: the profile goes up; the next fetch has the name from the server.
        g.Profile.Save(true);
        Assert.True(g.Until(g.Synced), g.Describe());
        board.Refresh();
        Assert.True(g.Until(() => board.Refreshes == 2), g.Describe());
        Assert.Equal("RallyAce7", board.Leaderboard!.GetOurPlayer()!.Name);

        // The menu's rank poll: a rank other than the one shown brings the board again; the same rank does not.
        PacketHelper.SendRankedEventRankGet(RankedEventType.StarRally);
        g.Until(() => false, seconds: 1);
        Assert.Equal(2, board.Refreshes);
        board.Leaderboard!.GetOurPlayer()!.Rank = 99;
        PacketHelper.SendRankedEventRankGet(RankedEventType.StarRally);
        Assert.True(g.Until(() => board.Refreshes == 3), g.Describe());
        Assert.NotEqual(99, board.Leaderboard!.GetOurPlayer()!.Rank);
    }

    [Fact]
    public void A_finished_rally_is_claimed_once_from_its_final_board_a_kill_before_the_tap_keeps_it_and_one_after_grants_nothing_more()
    {
        using var g = new GameOnServer(o =>
        {
            o.StarRally.DurationSeconds = 3;
            o.StarRally.RankingPollSeconds = 0.2;
            o.StarRally.Epoch = DateTimeOffset.UtcNow.ToString("O");
        });
        Onboarded(g);
        var rally = Rally(g);
        Assert.True(g.Until(() => RankedEventsHelper.IsRankedEventOver(rally), seconds: 10));
        g.Until(() => false, seconds: 0.6); // the server ranks the group
        var ended = Resolve(g);
        byte rank = ended.LastResultRank;

        // The final board: our row in view, Continue opens the rank's gift box.
        RankedEventsHelper.CachedLeaderboard = ended.LastLeaderboard;
        PopupManager.Instance!.Open(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData { FinalState = true, FinalRank = rank }, PopupPriority.RankedEvents);
        var board = Shown<RankedEventLeaderboardPopup>(g, PopupType.RankedEventLeaderboard);
        g.Until(() => false, seconds: 0.5);
        Assert.Equal(0, board.List.IsIndexVisible(board.Leaderboard!.OurPlayerIndex));
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), board.FinalRankInfo.RankNumber);
        board.ContinueButton.Click();
        var claim = Shown<ClaimRewardsPopup>(g, PopupType.ClaimRewards);
        Assert.Equal(RankedEventsHelper.GetClaimRewardHeading(RankedEventType.StarRally, rank), claim.Heading);

        // Killed with the gift box open, before the tap: nothing was granted, the reward still waits.
        ulong coins = g.Profile.Coins;
        g.RestartGame();
        Started(g);
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()), g.Describe());
        Assert.Equal((coins, false), (g.Profile.Coins, g.Profile.StarRallyRewardsClaimed));
        Assert.Equal(UserStateInEvent.RewardsPending, RankedEventsHelper.GetUserStateInEvent(Rally(g)));
        Assert.Equal(rank, Resolve(g).LastResultRank);

        // The results popup this time; the tap grants the reward shown, in the one save with the claimed mark.
        PopupManager.Instance!.Open(PopupType.RankedEventResults, new RankedEventResultsPopupData { Rank = rank }, PopupPriority.RankedEvents);
        var results = Shown<RankedEventResultsPopup>(g, PopupType.RankedEventResults);
        Assert.Equal(RankedEventsHelper.GetResultsTextByRank(RankedEventType.StarRally, rank), results.ResultText);
        results.ContinueButton.Click();
        claim = Shown<ClaimRewardsPopup>(g, PopupType.ClaimRewards);
        Assert.True(g.Until(() => claim.IsOverlayInteractable, seconds: 8));
        int won = Coins(claim.Data!.Rewards), items = claim.Data.Rewards.RewardItems.Length;
        claim.OnClickOverlay();
        Assert.True(g.Until(() => !PopupManager.Instance.IsOpen(PopupType.ClaimRewards) && !PopupManager.Instance.IsOpen(PopupType.RankedEventResults)));
        Assert.Equal(coins + (ulong)won, g.Profile.Coins);

        // Killed right after the tap: the file has both the reward and the mark; a second claim grants nothing.
        g.RestartGame();
        Started(g);
        Assert.Equal((coins + (ulong)won, true), (g.Profile.Coins, g.Profile.StarRallyRewardsClaimed));
        Assert.True(g.Until(() => g.Profile.HasAnyRankedEvents()), g.Describe());
        Assert.Equal(UserStateInEvent.NotOnboarded, RankedEventsHelper.GetUserStateInEvent(Rally(g)));
        PopupManager.Instance!.Open(PopupType.RankedEventResults, new RankedEventResultsPopupData { Rank = rank });
        Shown<RankedEventResultsPopup>(g, PopupType.RankedEventResults).ContinueButton.Click();
        claim = Shown<ClaimRewardsPopup>(g, PopupType.ClaimRewards);
        Assert.True(g.Until(() => claim.IsOverlayInteractable, seconds: 8));
        claim.OnClickOverlay();
        g.Until(() => false, seconds: 0.5);
        Assert.Equal(coins + (ulong)won, g.Profile.Coins);
        // The claim's server event went once: one copy per reward item, with the rank.
        Assert.True(g.Until(g.Synced), g.Describe());
        var claimed = g.ServerEventsStored().Where(e => e.Kingdom == 11).ToList();
        Assert.Equal(items, claimed.Count);
        Assert.All(claimed, e => Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Species));
    }

    /// <summary>The menu's part at a rally's end: the results asked for and their answer taken.</summary>
    private static StarRallyResults Resolve(GameOnServer g)
    {
        var results = new StarRallyResults();
        results.OnRallyOver();
        Assert.True(g.Until(() => !results.WaitingForResults), g.Describe());
        Assert.InRange(results.LastResultRank, (byte)1, (byte)50);
        return results;
    }

    private static int Coins(NewRewardData rewards) =>
        rewards.RewardItems.Zip(rewards.ItemCounts).Where(x => x.First == RewardItem.Coins).Sum(x => x.Second);
}
