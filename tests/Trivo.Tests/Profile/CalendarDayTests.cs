namespace Trivo.Tests.Profile;

using Trivo.Engine.Time;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

/// <summary>Login days on the player's own calendar: time zones far from UTC and the clocks changing for summer time.</summary>
public class CalendarDayTests
{
    /// <summary>Central European time: UTC+1, summer time (+2) from the last Sunday of March 02:00 to the last Sunday of October 03:00.</summary>
    private static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone("Test/Central", TimeSpan.FromHours(1), "Central", "Central",
        "Central Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    private static ulong Unix(DateTime utc) => UnixTime.ToUnix(utc);

    private static DateTime Utc(int year, int month, int day, int hour, int minute) => new(year, month, day, hour, minute, 0, DateTimeKind.Utc);

    [Theory]
    // offset from UTC in minutes, the stored moment and now as local times (day of January 2027, hour, minute), whole days between
    [InlineData(-600, 5, 23, 59, 6, 0, 1, 1)]   // UTC-10: a minute past local midnight is the next day
    [InlineData(-600, 5, 0, 1, 5, 23, 59, 0)]
    [InlineData(-600, 5, 23, 59, 7, 0, 1, 2)]
    [InlineData(330, 5, 23, 59, 6, 0, 1, 1)]    // UTC+5:30: the half hour counts
    [InlineData(330, 6, 0, 15, 6, 23, 45, 0)]
    [InlineData(840, 5, 23, 59, 6, 0, 1, 1)]    // UTC+14: a day ahead of most of the world
    [InlineData(840, 6, 0, 1, 6, 23, 59, 0)]
    [InlineData(840, 6, 0, 1, 5, 23, 59, -1)]   // the clock went back
    public void Days_since_a_stored_moment_follow_local_midnight_in_any_time_zone(int offsetMinutes, int fromDay, int fromHour, int fromMinute, int toDay, int toHour, int toMinute, int days)
    {
        var offset = TimeSpan.FromMinutes(offsetMinutes);
        var clock = new FakeClock(new DateTime(2027, 1, toDay, toHour, toMinute, 0, DateTimeKind.Utc) - offset, offset);
        using var host = new TestEngine(clock: clock);
        ulong stored = Unix(new DateTime(2027, 1, fromDay, fromHour, fromMinute, 0, DateTimeKind.Utc) - offset);
        Assert.Equal(days, UnixTime.LocalDaysSince(stored));
    }

    [Theory]
    // stored and now in UTC, whole days between on the Central calendar
    [InlineData("2024-10-26T22:30", "2024-10-27T23:10", 1)] // Sunday 00:30 summer time, back on Monday 00:10 winter time
    [InlineData("2024-10-26T21:30", "2024-10-27T22:50", 1)] // Saturday 23:30 summer time, Sunday 23:50 winter time
    [InlineData("2024-10-26T22:30", "2024-10-27T22:50", 0)] // Sunday 00:30 summer time, Sunday 23:50 winter time
    [InlineData("2024-03-29T22:30", "2024-03-31T21:50", 2)] // Friday 23:30 winter time, Sunday 23:50 summer time
    [InlineData("2024-03-30T22:30", "2024-03-31T21:59", 1)] // Saturday 23:30 winter time, Sunday 23:59 summer time
    [InlineData("2024-03-30T22:30", "2024-03-30T23:10", 1)] // Saturday 23:30, Sunday 00:10, both winter time
    public void Days_since_a_stored_moment_read_it_with_the_offset_it_had_across_summer_time_changes(string storedUtc, string nowUtc, int days)
    {
        static DateTime Parse(string utc) => DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        using var host = new TestEngine(clock: new FakeClock(Parse(nowUtc), Central));
        Assert.Equal(days, UnixTime.LocalDaysSince(Unix(Parse(storedUtc))));
    }

    [Fact]
    public void A_login_streak_survives_the_clocks_going_back_and_the_days_since_the_first_login_count_the_spring_change()
    {
        var clock = new FakeClock(Utc(2024, 10, 26, 22, 30), Central); // Sunday 27 October, 00:30 summer time
        using var host = new TestEngine(clock: clock);
        var p = new PlayerProfile(new ItemsDB());
        p.InitWithDefaults();
        p.CurrentLevel = 12;
        p.LoginStreak = 3;
        p.LastLoginTime = UnixTime.Now();

        clock.UtcNow = Utc(2024, 10, 27, 23, 10); // the next night, Monday 00:10 winter time
        p.UpdateStreak();
        Assert.Equal(4, p.LoginStreak);
        Assert.True(p.IsPendingDailyReward);

        p.FirstLoginTime = Unix(Utc(2025, 3, 28, 22, 30)); // Friday 23:30 winter time
        clock.UtcNow = Utc(2025, 3, 30, 21, 50); // Sunday 23:50 summer time
        Assert.Equal(2, p.GetDaySinceFirstLogin());
    }
}
