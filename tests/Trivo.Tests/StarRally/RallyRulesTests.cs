/*
 * Pins down the star rally's rules without any popup: how wins become pending stars, how those
 * stars leave in byte-sized adds, what each rank earns, when a rally ends and how a leaderboard is
 * ordered. The star tests work on profiles from a ProfileWorld, which can also reload them as a
 * restart would. The others call the static RankedEventsHelper or build a leaderboard directly.
 */
namespace Trivo.Tests.StarRally;

using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Profile;
using Trivo.Tests.Profile;

public class RallyRulesTests
{
    [Fact]
    public void Consecutive_wins_multiply_by_one_two_four_six_then_ten()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.CurrentLevel = 40;
        var added = new List<int>();
        foreach (byte stars in new byte[] { 3, 2, 3, 3, 3, 1 })
        {
            // Each level start sets the streak aside, as the menu does.
            p.BackupStarRallyWinStreak = p.StarRallyWinStreak;
            // AdvanceStarRally picks the streak up from the backup; without the copy above, each
            // win would count as the first.
            p.StarRallyWinStreak = 0;
            added.Add(p.AdvanceStarRally(stars));
        }
        // The multipliers are 1, 2, 4, 6, 10 and 10, so the stars 3, 2, 3, 3, 3, 1 give these
        // values, 77 in all.
        Assert.Equal(new[] { 3, 4, 12, 18, 30, 10 }, added);
        Assert.Equal((77, 6), (p.StarRallyPendingTotal, (int)p.StarRallyWinStreak));
    }

    [Fact]
    public void Offline_wins_past_255_keep_every_star_across_a_restart_and_leave_in_adds_of_at_most_255()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // Four wins already behind it make the next one the fifth, so all nine wins below count
        // tenfold: 3 stars give 30, and 9 times 30 is 270.
        p.StarRallyWinStreak = 4;
        for (int i = 0; i < 9; i++)
        {
            p.BackupStarRallyWinStreak = p.StarRallyWinStreak;
            p.StarRallyWinStreak = 0;
            Assert.Equal(30, p.AdvanceStarRally(3));
            p.AdvanceLevel(3);
        }
        // The total is kept in two fields: the byte fills up to 255 first and the remaining 15 go
        // to the surplus.
        Assert.Equal((270, (byte)255, (ushort)15), (p.StarRallyPendingTotal, p.StarRallyPendingStars, p.StarRallyPendingStarsOver));

        var r = w.Reload(p);
        Assert.Equal(270, r.StarRallyPendingTotal);

        // The first add carries the byte; a win lands while it is on its way.
        byte sent = r.StarRallyPendingStars;
        r.BackupStarRallyWinStreak = 13;
        r.AdvanceStarRally(2);
        // Only the sent 255 are taken off, not whatever is pending by now: 270 + 20 from the new
        // win - 255 = 35. The rest moves back into the byte and empties the surplus.
        r.OnStarRallyStarsAccepted(sent);
        Assert.Equal((35, (byte)35, (ushort)0), (r.StarRallyPendingTotal, r.StarRallyPendingStars, r.StarRallyPendingStarsOver));

        // A profile written before the surplus existed reads it as none.
        var old = w.NewProfile();
        old.StarRallyPendingStars = 200;
        Assert.Equal(200, w.Reload(old).StarRallyPendingTotal);
    }

    [Fact]
    public void Onboarding_takes_only_the_stars_it_carried_and_a_finished_rally_drops_all()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.SetPlayerStatusInRankedEvents(new[] { new RankedEvent(RankedEventType.StarRally, 0, 1000) });
        p.SetStarRallyPendingTotal(300);
        // The join carried 255 of the 300 stars, so 45 stay pending for a later add.
        p.OnOnboardedInStarRally("lb", 1000, 255);
        Assert.Equal(45, p.StarRallyPendingTotal);
        p.OnOnboardedInStarRally("lb", 1000);
        Assert.Equal(0, p.StarRallyPendingTotal);
        p.SetStarRallyPendingTotal(400);
        // A finished rally clears even the part above 255, so no star is carried into the next
        // one.
        p.OnStarRallyFinished(9000);
        Assert.Equal(0, p.StarRallyPendingTotal);
    }

    /// <summary>
    /// Ranks 1 to 3 each have a reward of their own, and 4 and 10 are the two ends of the band that
    /// shares one. Rank 0 stands for no placing: its reward type is None with zero coins, yet box,
    /// heading and text still have values.
    /// </summary>
    [Theory]
    [InlineData(0, RewardType.None, "Coins:0", GiftBoxType.RankedEventBasic, "Well Played!", "You reached Rank 0")]
    [InlineData(1, RewardType.RankedEvent, "Coins:200 Searchlight:2 InfiniteLife:120", GiftBoxType.RankedEvent1, "Spectacular!", "You won the star rally!")]
    [InlineData(2, RewardType.RankedEvent, "Coins:100 TimeFreezer:2 InfiniteLife:60", GiftBoxType.RankedEvent2, "Spectacular!", "You reached Rank 2")]
    [InlineData(3, RewardType.RankedEvent, "Coins:50 MagicWand:2 InfiniteLife:30", GiftBoxType.RankedEvent3, "Spectacular!", "You reached Rank 3")]
    [InlineData(4, RewardType.RankedEvent, "MagicWand:1 HourGlass:1 Blowdryer:1", GiftBoxType.RankedEventMid, "Excellent try!", "You reached Rank 4")]
    [InlineData(10, RewardType.RankedEvent, "MagicWand:1 HourGlass:1 Blowdryer:1", GiftBoxType.RankedEventMid, "Excellent try!", "You reached Rank 10")]
    public void Rewards_box_heading_and_text_by_rank(byte rank, RewardType type, string items, GiftBoxType box, string heading, string text)
    {
        using var w = new ProfileWorld();
        var r = RankedEventsHelper.GetRewardsByRank(RankedEventType.StarRally, rank);
        Assert.Equal(type, r.Type);
        Assert.Equal(items, string.Join(" ", r.RewardItems.Zip(r.ItemCounts, (i, c) => $"{i}:{c}")));
        Assert.Equal(box, RankedEventsHelper.GetGiftBoxTypeByRank(RankedEventType.StarRally, rank));
        Assert.Equal(heading, RankedEventsHelper.GetClaimRewardHeading(RankedEventType.StarRally, rank));
        Assert.Equal(text, RankedEventsHelper.GetResultsTextByRank(RankedEventType.StarRally, rank));
        // Without a real event type there is neither text nor reward, whatever the rank.
        Assert.Equal("", RankedEventsHelper.GetResultsTextByRank(RankedEventType.None, rank));
        Assert.Equal(RewardType.None, RankedEventsHelper.GetRewardsByRank(RankedEventType.None, rank).Type);
    }

    [Fact]
    public void Lower_ranks_get_ten_coins_and_one_booster_at_its_odds()
    {
        using var w = new ProfileWorld();
        // Each booster owns a stretch of the roll from 0 to 1, with the upper bound included: 0.3
        // is still Undo and 0.3001 is Blowdryer, 0.8 is still Searchlight and 0.8001 is
        // TimeFreezer.
        Assert.Equal(new[] { RewardItem.Undo, RewardItem.Undo, RewardItem.Blowdryer, RewardItem.Searchlight, RewardItem.TimeFreezer, RewardItem.TimeFreezer },
            new[] { 0.0, 0.3, 0.3001, 0.8, 0.8001, 1.0 }.Select(RankedEventsHelper.RandomBooster));
        var counts = new Dictionary<RewardItem, int>();
        // A fixed seed repeats the same rolls on each run, so the ranges below cannot fail by
        // chance.
        var random = new Random(7);
        // Ranks 11 to 255 are 245 values, up to the largest a byte holds; three passes give 735
        // draws.
        foreach (byte rank in Enumerable.Range(11, 245).Concat(Enumerable.Range(11, 245)).Concat(Enumerable.Range(11, 245)).Select(i => (byte)i))
        {
            var r = RankedEventsHelper.GetRewardsByRank(RankedEventType.StarRally, rank, random);
            Assert.Equal((RewardItem.Coins, 10, 1), (r.RewardItems[0], r.ItemCounts[0], r.ItemCounts[1]));
            counts[r.RewardItems[1]] = counts.GetValueOrDefault(r.RewardItems[1]) + 1;
            Assert.Equal((GiftBoxType.RankedEventBasic, "Well Played!"),
                (RankedEventsHelper.GetGiftBoxTypeByRank(RankedEventType.StarRally, rank), RankedEventsHelper.GetClaimRewardHeading(RankedEventType.StarRally, rank)));
        }
        // About 220 are expected for Undo and 147 for Searchlight; the ranges leave room for the
        // spread of the draws.
        Assert.InRange(counts[RewardItem.Undo], 170, 270);        // 30 % of 735
        Assert.InRange(counts[RewardItem.Searchlight], 100, 195); // 20 %
        // Exactly four boosters turned up, so each one can be drawn and nothing else is.
        Assert.Equal(4, counts.Count);
    }

    [Fact]
    public void A_rally_is_over_one_second_after_its_length_and_not_before()
    {
        using var w = new ProfileWorld();
        RankedEventsHelper.StarRallyDurationInSeconds = 900;
        // The start is in milliseconds but the length in seconds: 900 seconds end at +900,000, and
        // the rally counts as over only from +901,000, not at +900,999.
        var e = new RankedEvent(RankedEventType.StarRally, 0, 1_000_000);
        Assert.False(RankedEventsHelper.IsRankedEventOver(e, 1_000_000));
        Assert.False(RankedEventsHelper.IsRankedEventOver(e, 1_000_000 + 900_999));
        Assert.True(RankedEventsHelper.IsRankedEventOver(e, 1_000_000 + 901_000));
    }

    [Fact]
    public void Leaderboard_orders_by_rank_keeps_ties_and_finds_our_first_row()
    {
        // The query is lazy, so each leaderboard built from it gets player objects of its own;
        // rows can be compared by reference only within one board.
        var players = new[] { ("b", 2), ("me", 2), ("a", 1), ("me", 5), ("c", 3) }
            .Select(x => new RankedEventLeaderboardPlayer { Id = x.Item1, Rank = (byte)x.Item2 });
        var lb = new RankedEventLeaderboard(players, "me");
        // "b" and "me" share rank 2 and keep their input order, so the sort must be stable.
        Assert.Equal(new[] { "a", "b", "me", "c", "me" }, lb.Players.Select(p => p.Id));
        // "me" appears at indexes 2 and 4, and the better-ranked row is taken as ours.
        Assert.Same(lb.Players[2], lb.GetOurPlayer());
        Assert.Equal(2, lb.OurPlayerIndex);
        // An own id that no player carries gives null instead of some other row.
        Assert.Null(new RankedEventLeaderboard(players, "").GetOurPlayer());
    }
}
