/*
 * Tests the checks a notification request passes before it reaches the platform.
 * ValidateNotification returns the possibly moved time or throws the reason for a refusal, while
 * ScheduleNotification returns an id, or 0 when refused. Every test loads a configuration first,
 * then looks at returned times and ids and at what the recording platform holds.
 */
namespace Trivo.Tests.Notifications;

using Trivo.Game.Notifications;

/// <summary>The rules every request passes: the night pause, prime times, priorities and the day limit.</summary>
public class NotificationsManagerTests
{
    private static readonly DateTime Day = new(2026, 3, 10);

    /// <summary>
    /// Every rule is off by default, so a test turns on only the one it checks. The default
    /// priority of -1 takes no part in clashes.
    /// </summary>
    private static Notification Request(bool sleep = false, bool prime = false, bool limited = false, int priority = -1) => new()
    {
        Title = "t", Body = "b", Channel = "RewardsUpdates",
        PausedDuringSleep = sleep, OnlyOnPrimeSlots = prime, FollowsPerDayLimit = limited, Priority = priority,
    };

    [Theory]
    [InlineData("23:30", true, false, 1, "08:00")]
    [InlineData("06:00", true, false, 0, "08:00")]
    [InlineData("12:00", true, false, 0, "12:00")]
    [InlineData("13:59", false, true, 0, "10:00")]
    [InlineData("14:01", false, true, 0, "18:00")]
    [InlineData("09:00", false, true, 0, "10:00")]
    [InlineData("22:30", false, true, 1, "10:00")]
    public void Requests_move_out_of_the_night_and_onto_the_nearest_prime_time(string at, bool sleep, bool prime, int days, string expected)
    {
        // Built without the helper, so that the platform holds only what the test itself
        // schedules.
        using var w = new NotificationsWorld(Day.AddHours(9), withHelper: false);
        Assert.True(w.Manager.LoadConfig(NotificationsWorld.Config(3, (10, 0), (18, 0))));
        // The configuration names 10:00 and 18:00; the slot at 14:00, halfway between, is added by
        // the manager.
        Assert.Equal(new[] { (10, 0), (14, 0), (18, 0) }, w.Manager.PrimeTimeSlots);

        // In these cases 14:00 acts as a divide and not as a target: 13:59 goes back to 10:00 and
        // 14:01 on to 18:00. After the last slot, 22:30 moves to 10:00 the next day, just as 23:30
        // leaves the night at 08:00 the next day.
        var moved = w.Manager.ValidateNotification(Request(sleep, prime), Day + TimeSpan.Parse(at));
        Assert.Equal(Day.AddDays(days) + TimeSpan.Parse(expected), moved);
    }

    [Fact]
    public void At_one_moment_the_higher_priority_wins_and_cancels_the_one_it_displaces()
    {
        using var w = new NotificationsWorld(Day.AddHours(9), withHelper: false);
        w.Manager.LoadConfig(NotificationsWorld.Config(3, (10, 0), (18, 0)));

        int first = w.Manager.ScheduleNotification(Request(prime: true, priority: 2), Day.AddHours(11));
        Assert.NotEqual(0, first);
        // Snapped to the same 10:00: equal priority is refused, nothing is sent.
        Assert.Equal(0, w.Manager.ScheduleNotification(Request(prime: true, priority: 2), Day.AddHours(12)));
        // Validation is called directly because it tells why a request is refused; scheduling
        // would only return 0.
        var e = Assert.Throws<NotificationRefusedException>(() => w.Manager.ValidateNotification(Request(prime: true, priority: 1), Day.AddHours(10)));
        Assert.Equal("PriorityClash", e.Message);
        Assert.Single(w.Platform.Pending);

        // 10:30 also snaps to 10:00, where priority 3 beats the 2 already there. The earlier
        // notification is cancelled on the platform, so one remains pending.
        int second = w.Manager.ScheduleNotification(Request(prime: true, priority: 3), Day.AddHours(10.5));
        Assert.NotEqual(0, second);
        Assert.Equal([first], w.Platform.Cancelled);
        Assert.Equal(Day.AddHours(10), Assert.Single(w.Platform.Pending).Value.Notification.FireTime);

        // Requests without a priority never clash.
        Assert.NotEqual(0, w.Manager.ScheduleNotification(Request(prime: true), Day.AddHours(10)));
    }

    [Fact]
    public void The_day_limit_counts_only_limited_requests_of_one_date_until_cleared()
    {
        using var w = new NotificationsWorld(Day.AddHours(9), withHelper: false);
        w.Manager.LoadConfig(NotificationsWorld.Config(3, (10, 0), (18, 0)));
        // Requests at 09:00, 10:00 and 11:00 use up the day's limit of three.
        for (int i = 0; i < 3; i++) Assert.NotEqual(0, w.Manager.ScheduleNotification(Request(limited: true), Day.AddHours(9 + i)));
        Assert.NotEqual(0, w.Manager.ScheduleNotification(Request(), Day.AddHours(15)));
        // Four are scheduled, but the unlimited one at 15:00 is not counted. The argument only
        // selects the date, so 23:00 gives the whole day's count.
        Assert.Equal(3, w.Manager.GetDaysCurrNotificationCount(Day.AddHours(23)));

        var e = Assert.Throws<NotificationRefusedException>(() => w.Manager.ValidateNotification(Request(limited: true), Day.AddHours(16)));
        Assert.Equal(NotificationError.DayLimitExceeded, e.Error);
        Assert.Equal(0, w.Manager.ScheduleNotification(Request(limited: true), Day.AddHours(16)));
        // The next date has its own count, so the same kind of request is accepted there.
        Assert.NotEqual(0, w.Manager.ScheduleNotification(Request(limited: true), Day.AddDays(1).AddHours(9)));

        w.Manager.Clear();
        Assert.NotEqual(0, w.Manager.ScheduleNotification(Request(limited: true), Day.AddHours(16)));
    }

    [Fact]
    public void Without_a_readable_configuration_nothing_is_scheduled()
    {
        using var w = new NotificationsWorld(Day.AddHours(9), withHelper: false);
        // Unreadable bytes make LoadConfig return false instead of throwing, and the manager then
        // refuses each request with 0.
        Assert.False(w.Manager.LoadConfig([1, 2, 3]));
        Assert.False(w.Manager.IsReady);
        Assert.Equal(0, w.Manager.ScheduleNotification(Request(), Day.AddHours(12)));
        Assert.Empty(w.Platform.Pending);
    }
}
