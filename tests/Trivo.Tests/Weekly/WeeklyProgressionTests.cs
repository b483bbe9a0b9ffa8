/*
 * Pins down the rules of the weekly event: when weeks turn, which theme they show, how progress
 * maps to milestones, what is paid and when the event runs. The date table passes its times in
 * directly, while the other tests use a WeeklyFixture and move its fake clock or connection.
 * Several replace the milestones with a small ladder of 10, 15 and 20, whose rewards are ten times
 * those counts in coins.
 */
namespace Trivo.Tests.Weekly;

using System.Globalization;
using Trivo.Game.App;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Net;
using Trivo.Game.Profile;

[Collection("Engine")]
public class WeeklyProgressionTests
{
    /// <summary>
    /// Parse returns a time of unspecified kind for these strings; marking it as UTC keeps later
    /// conversions from taking it for local time.
    /// </summary>
    private static DateTime Utc(string s) => DateTime.SpecifyKind(DateTime.Parse(s, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    // now (UTC) → week number, theme, end of the week (UTC)
    [Theory]
    [InlineData("2023-03-04 00:00:00", 0, 1, null)]
    [InlineData("2023-03-04 00:00:01", 2, 3, "2023-03-11 00:00:00")]
    [InlineData("2023-03-10 23:59:59", 2, 3, "2023-03-11 00:00:00")]
    [InlineData("2023-03-11 00:00:01", 3, 4, "2023-03-18 00:00:00")]
    [InlineData("2023-03-25 12:00:00", 5, 2, "2023-04-01 00:00:00")]
    [InlineData("2023-08-06 09:00:00", 24, 8, "2023-08-12 00:00:00")] // the special week
    [InlineData("2023-08-12 00:00:01", 25, 2, "2023-08-19 00:00:00")] // just after it
    [InlineData("2025-01-22 10:00:00", 100, 1, "2025-01-25 00:00:00")]
    public void Weeks_turn_every_saturday_at_midnight_utc_and_themes_rotate(string now, int week, int theme, string? end)
    {
        // The number is the whole weeks since 2023-03-04 plus 2: 2025-01-22 is 690 days later, so
        // 98 + 2 = 100. The rows' themes follow the number modulo 4, plus 1, except in week 24,
        // which has theme 8. The exact starting instant still gives 0.
        var t = Utc(now);
        Assert.Equal(week, WeeklyProgression.WeeklyProgressionIndex(t));
        Assert.Equal(theme, WeeklyProgression.GetWeeklyAssetIndex(t));
        // The row for week 0 names no end, so only its number and theme are checked.
        if (end != null) Assert.Equal(Utc(end), WeeklyProgression.UtcWeeklyProgressEndTime(t));
    }

    [Fact]
    public void The_week_ends_at_the_same_instant_in_every_time_zone_and_across_a_clock_change()
    {
        using var f = new WeeklyFixture();
        var expected = new DateTimeOffset(2025, 1, 25, 0, 0, 0, TimeSpan.Zero);
        // UTC−10, UTC+5:30, UTC+14, and a summer-time change (+1 h → +2 h) in the middle of the week.
        foreach (var offset in new[] { -10.0, 5.5, 14.0, 1.0, 2.0 })
        {
            f.Clock.LocalOffset = TimeSpan.FromHours(offset);
            Assert.Equal((ushort)100, WeeklyProgression.WeeklyProgressionIndex());
            var end = WeeklyProgression.WeeklyProgressEndTime();
            Assert.Equal(expected, end);
            // Comparing DateTimeOffset values looks only at the instant, so the line above passes
            // whatever the offset. This one checks that the end is also expressed in the player's
            // local time.
            Assert.Equal(TimeSpan.FromHours(offset), end.Offset);
        }
        // Late on Friday in UTC−10 it is already Saturday in UTC: the week still turns on UTC.
        f.Clock.UtcNow = Utc("2025-01-24 23:59:59");
        f.Clock.LocalOffset = TimeSpan.FromHours(-10);
        Assert.Equal((ushort)100, WeeklyProgression.WeeklyProgressionIndex());
        // This is 14:00:01 on Friday for the player at UTC−10, yet the week number goes up.
        f.Clock.UtcNow = Utc("2025-01-25 00:00:01");
        Assert.Equal((ushort)101, WeeklyProgression.WeeklyProgressionIndex());
    }

    // progress → current index, shown value / maximum, completed
    [Theory]
    [InlineData(0, 0, 0, 10, false)]
    [InlineData(9, 0, 9, 10, false)]
    [InlineData(10, 1, 0, 15, false)]
    [InlineData(24, 1, 14, 15, false)]
    [InlineData(25, 2, 0, 20, false)]
    [InlineData(44, 2, 19, 20, false)]
    [InlineData(45, 2, 20, 20, true)]
    [InlineData(60, 2, 35, 20, true)]
    public void Milestones_are_looked_up_from_their_running_totals(int p, int index, int shown, int max, bool completed)
    {
        using var f = new WeeklyFixture();
        // Replaces the milestones that the fixture loaded, so the numbers below do not depend on
        // the shipped data.
        Assert.True(WeeklyProgression.Load(WeeklyFixture.Ladder(10, 15, 20)));
        ushort progress = (ushort)p;
        Assert.Equal([10, 25, 45], WeeklyProgression.ProgressMeters.Select(m => (int)m));
        Assert.Equal(index, WeeklyProgression.GetCurrentIndex(progress));
        // Shown progress is what lies beyond the previous total: 24 - 10 = 14 of 15. Past the last
        // milestone the index stays at 2 and the value keeps growing, so 60 shows 35 of 20.
        Assert.Equal(shown, progress - WeeklyProgression.PreviousProgressionValue(progress));
        Assert.Equal(max, WeeklyProgression.CurrentProgressionMax(progress));
        Assert.Equal(completed, WeeklyProgression.IsWeeklyProgressionCompleted(progress));
    }

    [Fact]
    public void A_damaged_milestone_file_leaves_no_milestones_and_the_week_counts_as_complete()
    {
        using var f = new WeeklyFixture();
        var bytes = WeeklyFixture.Ladder(10, 15, 20);
        // Half a buffer must be rejected, and the rejected load also clears the milestones the
        // fixture had loaded.
        Assert.False(WeeklyProgression.Load(bytes[..(bytes.Length / 2)]));
        Assert.Equal(0, WeeklyProgression.GetProgressMetersLength());
        Assert.True(f.Profile.IsWeeklyProgressionCompleted());
        // With no milestones the week counts as complete, so adding collectables pays nothing.
        Assert.Equal(0u, f.Profile.AddWeeklyProgressCollectable(5));
    }

    [Fact]
    public void Adding_collectables_pays_at_most_one_milestone_per_won_level()
    {
        using var f = new WeeklyFixture();
        WeeklyProgression.Load(WeeklyFixture.Ladder(10, 15, 20));
        var p = f.Profile;
        // Matches the week of the fixture's clock, so the progress set below belongs to the
        // running week.
        p.WeeklyProgressionIndex = 100;
        uint coins = (uint)p.Coins;

        p.WeeklyProgressionProgress = 8;
        // The result packs the reward's count into the upper 16 bits and its type into the lower
        // ones. Going from 8 to 11 passes 10, which pays 10 * 10 = 100 coins.
        Assert.Equal(((uint)100 << 16) | (uint)RewardItem.Coins, p.AddWeeklyProgressCollectable(3));
        Assert.Equal((11, coins + 100), (p.WeeklyProgressionProgress, (uint)p.Coins));

        // 11 + 40 crosses 25 and 45; only the second milestone pays.
        Assert.NotEqual(0u, p.AddWeeklyProgressCollectable(40));
        // The 250 are the first 100 plus 15 * 10 for the second milestone; the 200 of the third
        // are not added.
        Assert.Equal((51, coins + 250), (p.WeeklyProgressionProgress, (uint)p.Coins));

        // Completed: nothing more is paid, however many come.
        Assert.Equal(0u, p.AddWeeklyProgressCollectable(9));
        Assert.Equal(0u, p.AddWeeklyProgressCollectable(0));
        Assert.Equal(coins + 250, (uint)p.Coins);
        // One economy event is queued for each of the two payments, and none for the two calls
        // that paid nothing.
        Assert.Equal(2, ServerEvents.Instance!.QueuedEvents.Count(e => e.Table == (byte)ServerEventsTables.Economy && e.Kingdom == (ushort)EconomyKingdoms.WcNumber));
    }

    [Fact]
    public void A_whole_week_of_the_shipped_ladder_pays_every_milestone_once_and_a_new_week_starts_from_zero()
    {
        using var f = new WeeklyFixture();
        var p = f.Profile;
        Assert.True(p.TakeUpNewWeek());
        Assert.Equal((ushort)100, p.WeeklyProgressionIndex);
        int milestones = WeeklyProgression.GetProgressMetersLength();
        Assert.True(milestones >= 8);
        var paid = new List<uint>();
        // A level's collectables: 1 to 5, as the pile gets them.
        var random = new Random(3);
        int levels = 0;
        // The limit of 500 ends the loop if the week never completes; the checks below would then
        // fail instead of the test hanging.
        while (!p.IsWeeklyProgressionCompleted() && levels < 500)
        {
            uint reward = p.AddWeeklyProgressCollectable((ushort)random.Next(1, 6));
            if (reward != 0) paid.Add(reward);
            levels++;
        }
        Assert.Equal(milestones, paid.Count);
        // Compares type, count and order, so a milestone paid twice or out of turn shows up even
        // when the number of payments is right.
        Assert.Equal(Enumerable.Range(0, milestones).Select(i => WeeklyProgression.Pack(WeeklyProgression.Milestone(i).Type, WeeklyProgression.Milestone(i).Count)), paid);
        Assert.InRange(levels, 20, 45); // about five won levels a day
        Assert.True(p.IsCollectableTwiceTime()); // the ladder pays a spell of double collectables

        Assert.False(p.TakeUpNewWeek()); // same week: nothing changes
        f.Clock.UtcNow = Utc("2025-01-25 00:00:01");
        Assert.True(p.TakeUpNewWeek());
        // Taking up the new week stores its number and clears the progress, which also ends the
        // completed state.
        Assert.Equal(((ushort)101, (ushort)0), (p.WeeklyProgressionIndex, p.WeeklyProgressionProgress));
        Assert.False(p.IsWeeklyProgressionCompleted());
    }

    // level → running; active needs the connection too
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_event_runs_from_level_11_and_hands_out_collectables_only_online(int level, bool running)
    {
        using var f = new WeeklyFixture((ushort)level);
        var p = f.Profile;
        Assert.Equal(running, p.IsWeeklyProgressionRunning());
        Assert.Equal(running, p.IsWeeklyProgressionActive());
        // The fixture's connection check reads this property when called, so the change takes
        // effect without a new setup.
        f.Online = false;
        Assert.False(p.IsWeeklyProgressionActive());
        f.Online = true;
        f.Clock.UtcNow = Utc("2023-03-01 12:00:00"); // before the first event week
        Assert.False(p.IsWeeklyProgressionRunning());
    }

    [Fact]
    public void Collectables_count_twice_while_the_double_spell_runs()
    {
        using var f = new WeeklyFixture();
        var p = f.Profile;
        Assert.Equal(1, p.CollectableIncrement());
        // The packed count is the spell's length in minutes, so it is over once the clock has
        // moved on by 30.
        p.SaveRewardToProfile(WeeklyProgression.Pack(RewardItem.Collectable, 30));
        Assert.Equal(2, p.CollectableIncrement());
        f.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal(1, p.CollectableIncrement());
    }
}
