/*
 * Checks how the daily challenge manager picks a challenge from the UTC date, pays its milestones
 * and carries or resets progress between sessions. Each manager works on a fixture's profile, and
 * its constructor already acts on that profile: it compares the previous login with the clock, may
 * reset the level and item count, and may pay a reached milestone. Clock, player level and login
 * time therefore have to be set before construction, while items meant for an explicit claim are
 * set after it. A small two-challenge table keeps the expected numbers independent of the shipped
 * data.
 */
namespace Trivo.Tests.DailyChallenge;

using System.Globalization;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;
using Trivo.Tests.Weekly;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they replace the static engine clock.
/// </summary>
[Collection("Engine")]
public class DailyChallengeManagerTests
{
    /// <summary>
    /// Parsing gives a time of unspecified kind; SpecifyKind marks it as UTC without shifting the
    /// hours, so the machine's own zone has no effect.
    /// </summary>
    private static DateTime Utc(string s) => DateTime.SpecifyKind(DateTime.Parse(s, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>
    /// Rewards grow with the milestone's position: goals 5 and 10 pay 10 and 20 coins. Both day
    /// bounds are inclusive challenge days, 0 for Sunday to 6 for Saturday.
    /// </summary>
    private static DailyChallengeDescriptor Challenge(DailyChallengeType type, byte start, byte end, bool repeat, params byte[] goals) => new()
    {
        Type = type,
        StartDay = start,
        EndDay = end,
        RepeatLastMilestone = repeat,
        InGameObject = "challengecoin",
        Milestones = goals.Select((g, i) => new DailyChallengeMilestone(g, [new DailyReward(RewardItem.Coins, (short)(10 * (i + 1)))])).ToArray(),
    };

    // Sun-Tue coin challenge repeating 5, 10; Wed-Sat booster bonanza 5, 10 once.
    private static readonly DailyChallengeDescriptor[] Week =
    [
        Challenge(DailyChallengeType.CoinChallenge, 0, 2, true, 5, 10),
        Challenge(DailyChallengeType.BoosterBonanza, 3, 6, false, 5, 10),
    ];

    /// <summary>
    /// Without a lastLogin the previous login equals the current time, so no challenge boundary
    /// lies between the two. Passing an earlier one makes the constructor treat the player as
    /// returning. The clock must be set first, since the manager reads it while being built.
    /// </summary>
    private static DailyChallengeManager Manager(WeeklyFixture f, ushort level, string now, string? lastLogin = null)
    {
        f.Clock.UtcNow = Utc(now);
        f.Profile.CurrentLevel = level;
        f.Profile.PreviousLoginTime = UnixTime.ToUnix(Utc(lastLogin ?? now));
        return new DailyChallengeManager(Week, () => f.Profile);
    }

    /// <summary>
    /// The challenge day is the weekday of the UTC date minus one day. Sunday 26 January at exactly
    /// 00:00 already gives 6, Saturday, so the boundary instant belongs to the new day.
    /// </summary>
    [Theory]
    [InlineData("2025-01-20 23:30:00", 0)] // Monday late: still Sunday's challenge day
    [InlineData("2025-01-21 00:30:00", 1)] // Tuesday just after midnight: Monday's
    [InlineData("2025-01-26 00:00:00", 6)]
    public void Challenge_days_turn_at_midnight_utc_a_day_behind(string now, int day) =>
        Assert.Equal(day, DailyChallengeManager.ChallengeDay(Utc(now)));

    /// <summary>
    /// Level 32 alone marks the challenge as new, even though the previous login falls in the same
    /// challenge; level 40 does not. The 60 hours are 12 left of Monday plus all of Tuesday and
    /// Wednesday.
    /// </summary>
    [Theory]
    [InlineData(31, false, false)]
    [InlineData(32, true, true)]
    [InlineData(40, true, false)]
    public void The_challenge_starts_for_a_player_on_level_32(int level, bool ongoing, bool justStarted)
    {
        using var f = new WeeklyFixture();
        var m = Manager(f, (ushort)level, "2025-01-20 12:00:00");
        Assert.Equal(ongoing, m.IsDailyChallengeOngoing);
        Assert.Equal(justStarted, m.IsNewChallengeJustStarted);
        Assert.Equal(ongoing ? 3 : 0, m.GetSpawnCount(new Random(1)));
        if (ongoing) Assert.Equal(60L * 3600, m.GetTimeLeftInCurrentChallenge()); // to Thursday 00:00 UTC
    }

    [Fact]
    public void A_reached_milestone_is_paid_once_and_its_surplus_carries_over()
    {
        using var f = new WeeklyFixture();
        // The manager is built before the items are set, because its constructor would otherwise
        // pay the milestone itself and leave nothing to claim.
        var m = Manager(f, 40, "2025-01-20 12:00:00");
        var p = f.Profile;
        p.DailyChallengeItemCollected = 7;
        Assert.True(m.IsRewardAvailable());
        var rewards = m.ClaimRewardAndProgress();
        Assert.Equal([new DailyReward(RewardItem.Coins, 10)], rewards);
        Assert.Equal((1, 2), (p.DailyChallengeLevel, (int)p.DailyChallengeItemCollected));
        Assert.False(m.IsRewardAvailable());
        // The total adds the goals already passed to the current count: 5 for the first milestone
        // plus the 2 carried over.
        Assert.Equal(7, DailyChallengeManager.GetTotalCollectedItems(m.CurrentChallenge!, p.DailyChallengeLevel, p.DailyChallengeItemCollected));

        // The repeating last milestone stays the current one.
        p.DailyChallengeItemCollected = 12;
        // Claiming subtracts the goal of 10 from 12 and leaves 2, but the level stays at 1 because
        // the last milestone repeats.
        m.ClaimRewardAndProgress();
        Assert.Equal((1, 2, false), (p.DailyChallengeLevel, (int)p.DailyChallengeItemCollected, m.IsDailyChallengeComplete));
    }

    [Fact]
    public void The_last_milestone_of_a_non_repeating_challenge_completes_it_and_levels_get_no_more_items()
    {
        using var f = new WeeklyFixture();
        var m = Manager(f, 40, "2025-01-23 12:00:00"); // Thursday: Wednesday's booster bonanza
        Assert.Equal(DailyChallengeType.BoosterBonanza, m.CurrentChallenge!.Type);
        Assert.Equal(2, m.GetSpawnCount(new Random(1)));
        f.Profile.DailyChallengeItemCollected = 5;
        m.ClaimRewardAndProgress();
        f.Profile.DailyChallengeItemCollected = 10;
        m.ClaimRewardAndProgress();
        Assert.True(m.IsDailyChallengeComplete);
        // Completion overrides the fresh-challenge count of 2 asserted above, and a further claim
        // returns an empty list instead of paying the last milestone again.
        Assert.Equal(0, m.GetSpawnCount(new Random(1)));
        Assert.Empty(m.ClaimRewardAndProgress());
    }

    /// <summary>
    /// Going from challenge day 1 to day 3 crosses from the coin challenge into the bonanza. The
    /// first goal is 5, so 6 items leave one reward pending and 3 leave none. The old state moves
    /// to PreviousChallengeData in both cases, and the profile starts again from zero.
    /// </summary>
    [Theory]
    [InlineData(6, true)]   // reached, not paid: the reward waits for the menu
    [InlineData(3, false)]  // not reached: nothing to pay, the progress is gone
    public void A_new_challenge_starts_from_zero_keeping_the_unpaid_milestone_of_the_previous(int items, bool pending)
    {
        using var f = new WeeklyFixture();
        f.Profile.DailyChallengeItemCollected = (ushort)items;
        // Last seen on Tuesday (Monday's coin challenge); now Thursday (the booster bonanza).
        var m = Manager(f, 40, "2025-01-23 12:00:00", lastLogin: "2025-01-21 12:00:00");
        Assert.True(m.IsNewChallengeJustStarted);
        Assert.True(m.IsPreviousChallengeDataAvailable);
        var previous = m.PreviousChallengeData!;
        Assert.Equal(DailyChallengeType.CoinChallenge, previous.Challenge.Type);
        Assert.Equal(pending, previous.HasPendingRewards);
        Assert.Equal(pending ? 1 : 0, previous.PendingRewards.Length);
        Assert.Equal(1, previous.Level);
        Assert.Equal((0, 0), (f.Profile.DailyChallengeLevel, (int)f.Profile.DailyChallengeItemCollected));
        Assert.Equal(1, m.BoosterBonanzaCount);
    }

    /// <summary>
    /// The two logins give challenge days 0 and 1, both within the coin challenge, so the matching
    /// challenge type alone cannot show that a new run began. The 2 items are below the goal of 5,
    /// so they are dropped without a reward.
    /// </summary>
    [Fact]
    public void A_week_away_across_the_year_end_still_starts_a_new_challenge()
    {
        using var f = new WeeklyFixture();
        f.Profile.DailyChallengeItemCollected = 2;
        // Monday 2024-12-30 and Monday 2025-01-06: the same challenge day, eight days apart.
        var m = Manager(f, 40, "2025-01-07 12:00:00", lastLogin: "2024-12-30 12:00:00");
        Assert.True(m.IsNewChallengeJustStarted);
        Assert.Equal(0, f.Profile.DailyChallengeItemCollected);
    }

    /// <summary>
    /// Offsets far behind and far ahead of UTC, one with a half hour, and one with daylight saving:
    /// a result that depended on local dates would differ between them.
    /// </summary>
    public static TheoryData<string> Zones => new() { "Pacific/Honolulu", "Asia/Kolkata", "Pacific/Kiritimati", "Europe/Berlin" };

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_restart_keeps_the_progress_of_a_challenge_the_last_session_crossed_into(string zoneId)
    {
        using var f = new WeeklyFixture();
        var p = f.Profile;
        f.Clock.UtcNow = Utc("2025-10-22 23:50:00"); // the coin challenge's last ten minutes
        var clock = new Trivo.Engine.Time.FakeClock(f.Clock.UtcNow, TimeZoneInfo.FindSystemTimeZoneById(zoneId));
        Trivo.Engine.Core.App.Time.Clock = clock;
        p.CurrentLevel = 40;
        p.PreviousLoginTime = UnixTime.ToUnix(Utc("2025-10-22 20:00:00"));
        p.LastLoginTime = UnixTime.Now();
        var m = new DailyChallengeManager(Week, () => p);
        Assert.Equal(DailyChallengeType.CoinChallenge, m.CurrentChallenge!.Type);

        // The menu stays open past 00:00 UTC: the booster bonanza begins and the player gets into it.
        clock.Advance(TimeSpan.FromMinutes(20));
        m.Update();
        Assert.Equal(DailyChallengeType.BoosterBonanza, m.CurrentChallenge!.Type);
        // Level 1 with 4 items is short of the second goal of 10, so the restart has nothing to
        // pay and the coins must stay unchanged.
        p.DailyChallengeLevel = 1;
        p.DailyChallengeItemCollected = 4;
        ulong coins = p.Coins;

        // Started again: the last login is still the one before the crossing.
        clock.Advance(TimeSpan.FromMinutes(10));
        // This login time, 23:50 on Wednesday, still points to the coin challenge. Judged by it
        // alone, the bonanza would look new and the progress made after midnight would be wiped.
        p.PreviousLoginTime = p.LastLoginTime;
        var again = new DailyChallengeManager(Week, () => p);
        Assert.Equal(DailyChallengeType.BoosterBonanza, again.CurrentChallenge!.Type);
        Assert.Equal((1, 4), (p.DailyChallengeLevel, (int)p.DailyChallengeItemCollected));
        Assert.False(again.IsPreviousChallengeDataAvailable);
        Assert.False(again.IsNewChallengeJustStarted);
        Assert.Equal(coins, p.Coins);
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_return_within_a_week_to_the_next_challenge_of_the_same_kind_starts_it_afresh(string zoneId)
    {
        using var f = new WeeklyFixture();
        var p = f.Profile;
        p.DailyChallengeItemCollected = 6;
        // Last seen in the coin challenge of 19-21 October; back five days later, after the clocks went back in Europe, in the next one.
        var clock = new Trivo.Engine.Time.FakeClock(Utc("2025-10-27 12:00:00"), TimeZoneInfo.FindSystemTimeZoneById(zoneId));
        Trivo.Engine.Core.App.Time.Clock = clock;
        p.CurrentLevel = 40;
        p.PreviousLoginTime = UnixTime.ToUnix(Utc("2025-10-22 12:00:00"));
        var m = new DailyChallengeManager(Week, () => p);
        Assert.Equal(DailyChallengeType.CoinChallenge, m.CurrentChallenge!.Type);
        Assert.True(m.IsNewChallengeJustStarted); // its info popup opens on the menu
        Assert.True(m.PreviousChallengeData is { HasPendingRewards: true, ItemCollected: 6 });
        Assert.Equal((0, 0), (p.DailyChallengeLevel, (int)p.DailyChallengeItemCollected));

        // The same challenge seen again two days on is not new.
        p.DailyChallengeItemCollected = 3;
        clock.Advance(TimeSpan.FromDays(2));
        // Cleared by hand so that the final assertion shows whether Update raises it again.
        // Wednesday noon is challenge day 2, the coin challenge's last, so the 3 items must
        // survive too.
        m.IsNewChallengeJustStarted = false;
        m.Update();
        Assert.Equal((false, 3), (m.IsNewChallengeJustStarted, (int)p.DailyChallengeItemCollected));
    }

    /// <summary>
    /// A milestone of the running challenge is paid by the constructor, here 10 coins for 5 items.
    /// One from a finished challenge is kept as a pending reward instead.
    /// </summary>
    [Fact]
    public void A_milestone_reached_before_the_game_closed_is_paid_at_start_up()
    {
        using var f = new WeeklyFixture();
        f.Profile.DailyChallengeItemCollected = 5;
        ulong coins = f.Profile.Coins;
        var m = Manager(f, 40, "2025-01-20 12:00:00");
        Assert.Equal(coins + 10, f.Profile.Coins);
        Assert.Equal(1, f.Profile.DailyChallengeLevel);
        Assert.False(m.IsRewardAvailable());
    }

    // type, fresh, roll → items
    [Theory]
    [InlineData(DailyChallengeType.CoinChallenge, true, 0.95, 3)]
    [InlineData(DailyChallengeType.CoinChallenge, false, 0.05, 1)]
    [InlineData(DailyChallengeType.CoinChallenge, false, 0.85, 4)]
    [InlineData(DailyChallengeType.CoinChallenge, false, 0.95, 0)]
    [InlineData(DailyChallengeType.BoosterBonanza, true, 0.95, 2)]
    [InlineData(DailyChallengeType.BoosterBonanza, false, 0.75, 3)]
    [InlineData(DailyChallengeType.BoosterBonanza, false, 0.85, 0)]
    public void Levels_get_more_items_before_any_progress(DailyChallengeType type, bool fresh, double r, int count) =>
        Assert.Equal(count, DailyChallengeManager.SpawnCount(type, fresh, r));

    /// <summary>
    /// Days 0 to 6 are the range ChallengeDay returns, so a gap in the asset would leave a weekday
    /// without a challenge. A file cut in half must load as an empty list rather than throw.
    /// </summary>
    [Fact]
    public void The_shipped_challenges_cover_every_day_of_the_week()
    {
        using var f = new WeeklyFixture();
        var bytes = File.ReadAllBytes(Trivo.Engine.Core.App.Paths.Asset(DailyChallengeManager.FileName));
        var all = DailyChallengeDescriptor.Load(bytes);
        Assert.All(Enumerable.Range(0, 7), d => Assert.Contains(all, c => c.Covers(d)));
        Assert.Contains(all, c => c is { Type: DailyChallengeType.CoinChallenge, RepeatLastMilestone: true });
        Assert.Empty(DailyChallengeDescriptor.Load(bytes[..(bytes.Length / 2)]));
    }
}
