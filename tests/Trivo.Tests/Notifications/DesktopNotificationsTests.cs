/*
 * Checks the desktop notification service from scheduling to display. Notifications built by At
 * are sent to a service, which keeps them in a schedule file, and DeliverDue hands those whose
 * time has come to a notifier: a Recorder, the in-game banner or a private D-Bus session. Time
 * moves only when a test moves the FakeClock, and nothing is shown until DeliverDue is called. The
 * TestEngine must exist before the schedule path is asked for and the service is made, as both
 * depend on the running engine and its clock. A new service on the same path plays the next start
 * of the program.
 */
namespace Trivo.Tests.Notifications;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.Notifications;
using Trivo.Tests.Support;

/// <summary>The desktop's notification service: the schedule file, what comes due, and where it is shown.</summary>
[Collection("Engine")]
public class DesktopNotificationsTests
{
    /// <summary>
    /// Has no DateTimeKind, so it is plain wall-clock time; the UTC moment depends on the offset or
    /// zone each test gives its clock.
    /// </summary>
    private static readonly DateTime LocalMorning = new(2026, 3, 10, 9, 0, 0);

    /// <summary>
    /// The body is derived from the title, which lets a test tell the two apart at the receiving
    /// end.
    /// </summary>
    private static PlatformNotification At(DateTime local, string title, string intent = "") =>
        new(title, title + " body", local, intent, "icon_0", "icon_1", NotificationsManager.BgColor);

    /// <summary>
    /// Stands in for the desktop and keeps what was shown, in order. Closing does nothing, so Shown
    /// also keeps notifications that were closed later.
    /// </summary>
    private sealed class Recorder : IDesktopNotifier
    {
        public List<ScheduledNotification> Shown { get; } = [];
        public void Show(ScheduledNotification notification) => Shown.Add(notification);
        public void Close(int id) { }
        public void CloseAll() { }
        public void Dispose() { }
    }

    [Fact]
    public void The_schedule_outlives_the_run_and_only_what_is_due_is_shown_once()
    {
        // The clock takes UTC: 07:00 with an offset of two hours makes it 09:00 local. A reminder
        // for 09:30 local must therefore be stored as 07:30 UTC.
        var clock = new FakeClock(LocalMorning.AddHours(-2), TimeSpan.FromHours(2));
        using var host = new TestEngine(clock: clock);
        string path = App.Paths.Data(DesktopNotificationService.ScheduleFileName);
        var first = new DesktopNotificationService(path, new Recorder(), null);
        int lives = first.SendNotification(At(LocalMorning.AddMinutes(30), "Lives"), "LivesUpdates");
        first.SendNotification(At(LocalMorning.AddHours(4), "Come back", "duckDash"), "RewardsUpdates");
        // Takes id 3 and is cancelled at once, so that a used id is missing from the file when the
        // next service reads it.
        int dropped = first.SendNotification(At(LocalMorning.AddHours(5), "Dropped"), "RewardsUpdates");
        first.CancelScheduledNotification(dropped);
        Assert.Equal(LocalMorning.AddMinutes(30).AddHours(-2), first.Scheduled[0].FireAtUtc);

        // Next start: the file holds the two; half an hour on, the first is due.
        var shown = new Recorder();
        // Shares nothing with the first service but the file, so whatever it knows was written
        // there by the earlier calls.
        var second = new DesktopNotificationService(path, shown, null);
        Assert.Equal(["Lives", "Come back"], second.Scheduled.Select(n => n.Title));
        var received = new List<int>();
        second.NotificationReceived += received.Add;
        // It is still 09:00 and the first reminder is set for 09:30, so nothing may be shown yet.
        second.DeliverDue();
        Assert.Empty(shown.Shown);
        clock.Advance(TimeSpan.FromMinutes(31));
        second.DeliverDue();
        // At 09:31 the first call shows the reminder and takes it off the schedule; this second
        // call proves that it is not shown again.
        second.DeliverDue();
        Assert.Equal("Lives", Assert.Single(shown.Shown).Title);
        Assert.Equal([lives], received);
        // Ids are never given twice.
        Assert.Equal(4, second.SendNotification(At(LocalMorning.AddHours(6), "Next"), "RewardsUpdates"));

        // A start from the command line finds the channel of the last one shown with that intent.
        clock.Advance(TimeSpan.FromHours(4));
        // The clock stands at 13:31, past the 13:00 of "Come back", which is id 2 and carries the
        // duckDash intent.
        second.DeliverDue();
        var third = new DesktopNotificationService(path, new Recorder(), null);
        // The channel and id come from the shown notification in the file; the second argument
        // counts only when no shown one has the intent.
        third.SetLaunch("duckDash", "fallback");
        Assert.Equal(new NotificationLaunch("RewardsUpdates", "duckDash", 2), third.GetLastNotificationIntent());
        // No notification with this intent was shown, so the given channel is used and the id is
        // 0.
        third.SetLaunch("dailyReward", "RewardsUpdates");
        Assert.Equal(new NotificationLaunch("RewardsUpdates", "dailyReward", 0), third.GetLastNotificationIntent());

        // A damaged file is an empty schedule, not a crash.
        File.WriteAllText(path, "{ not json");
        Assert.Empty(new DesktopNotificationService(path, new Recorder(), null).Scheduled);
    }

    [Fact]
    public void A_batch_of_changes_reaches_the_file_once_when_it_ends()
    {
        using var host = new TestEngine(clock: new FakeClock(LocalMorning, TimeSpan.Zero));
        string path = App.Paths.Data(DesktopNotificationService.ScheduleFileName);
        var service = new DesktopNotificationService(path, new Recorder(), null);
        service.SendNotification(At(LocalMorning.AddHours(1), "Old"), "RewardsUpdates");
        // A snapshot of the file, compared inside the batch to prove that none of the three
        // changes was written early.
        var before = File.ReadAllBytes(path);
        using (service.BatchChanges())
        {
            service.CancelAllScheduledNotifications();
            // The inner batch ends here while the outer one is still open. Its end must not write;
            // only the end of the outermost batch does.
            using (service.BatchChanges()) service.SendNotification(At(LocalMorning.AddHours(2), "Lives"), "LivesUpdates");
            service.SendNotification(At(LocalMorning.AddHours(3), "Come back"), "RewardsUpdates");
            Assert.Equal(before, File.ReadAllBytes(path));
        }
        // Read through a fresh service, so the titles come from the file and not from memory.
        // "Old" is gone because the cancellation was part of the same batch.
        Assert.Equal(["Lives", "Come back"], new DesktopNotificationService(path, new Recorder(), null).Scheduled.Select(n => n.Title));
    }

    [Fact]
    public void Without_a_desktop_service_a_due_notification_shows_inside_the_game()
    {
        var clock = new FakeClock(LocalMorning, TimeSpan.Zero);
        using var host = new TestEngine(clock: clock);
        var service = new DesktopNotificationService(App.Paths.Data(DesktopNotificationService.ScheduleFileName), new InGameNotifier(), null);
        service.SendNotification(At(LocalMorning.AddMinutes(1), "Lives refilled!"), "LivesUpdates");
        // Due at the same moment as the first, so the two must queue for the banner instead of
        // replacing each other.
        service.SendNotification(At(LocalMorning.AddMinutes(1), "Your gift is ready"), "RewardsUpdates");
        clock.Advance(TimeSpan.FromMinutes(2));
        service.DeliverDue();
        // The banner lives in the running game, so frames have to pass before it shows.
        host.Step(30);
        var banner = NotificationBanner.Instance!;
        Assert.True(banner.IsShowing);
        Assert.Equal("Lives refilled!", banner.Title);
        // Waiting leaves out the one on show: two were delivered, one is visible and one waits.
        Assert.Equal(1, banner.Waiting);
        banner.Dismiss();
        host.StepSeconds(0.5f);
        Assert.Equal("Your gift is ready", banner.Title);
        // This time nobody dismisses the banner; it must leave by itself once its stay is over.
        host.StepSeconds(NotificationBanner.StaySeconds + 1f);
        Assert.False(banner.IsShowing);
        Assert.Null(banner.Current);
    }

    /// <summary>
    /// Summer time ends in Berlin at 03:00 on 25 October 2026. A reminder that the night pause moves to
    /// 08:00 that morning is stored for 07:00 UTC (08:00 of winter time), not by the evening's summer
    /// offset for 06:00 UTC, which is 07:00 local and inside the pause.
    /// </summary>
    [Fact]
    public void A_reminder_moved_to_the_morning_after_summer_time_ends_goes_out_at_eight_of_winter_time()
    {
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // 21:30 UTC is 23:30 in Berlin, still on summer time, so scheduling happens under one
        // offset and delivery under the other.
        var clock = new FakeClock(new DateTime(2026, 10, 24, 21, 30, 0), berlin);
        using var host = new TestEngine(clock: clock);
        var shown = new Recorder();
        var service = new DesktopNotificationService(App.Paths.Data(DesktopNotificationService.ScheduleFileName), shown, null);
        // The manager sends through the static LocalNotifications, so the service has to be put
        // there before anything is scheduled.
        LocalNotifications.Use(service);
        try
        {
            var manager = NotificationsManager.Make();
            Assert.True(manager.LoadConfig(NotificationsWorld.Config(3, (10, 0), (18, 0))));
            var night = new Notification { Title = "Come back", Body = "b", Channel = "RewardsUpdates", PausedDuringSleep = true };
            Assert.Equal(new DateTime(2026, 10, 24, 23, 30, 0), clock.LocalNow);
            // 00:30 lies inside the night pause. A result other than 0 means the reminder was
            // accepted and moved, not dropped.
            Assert.NotEqual(0, manager.ScheduleNotification(night, new DateTime(2026, 10, 25, 0, 30, 0)));
            Assert.Equal(new DateTime(2026, 10, 25, 7, 0, 0, DateTimeKind.Utc), Assert.Single(service.Scheduled).FireAtUtc);

            // One minute early: 06:59 UTC is 07:59 local in winter time. A reminder stored by the
            // summer offset would already have gone out.
            clock.UtcNow = new DateTime(2026, 10, 25, 6, 59, 0);
            service.DeliverDue();
            Assert.Empty(shown.Shown);
            clock.UtcNow = new DateTime(2026, 10, 25, 7, 0, 5);
            service.DeliverDue();
            Assert.Equal(new DateTime(2026, 10, 25, 8, 0, 5), clock.LocalNow);
            Assert.Single(shown.Shown);
        }
        finally
        {
            // Both are static and would carry this test's manager and service into the next test,
            // so they are put back even when an assertion fails.
            NotificationsManager.Destroy();
            LocalNotifications.Reset();
        }
    }

    /// <summary>Local times around both changes of 2026 in Berlin, as the moments they go out at.</summary>
    [Theory]
    [InlineData("2026-10-25 08:00", "2026-10-25 07:00")]
    [InlineData("2026-10-24 08:00", "2026-10-24 06:00")]
    [InlineData("2026-10-25 02:30", "2026-10-25 00:30")]
    [InlineData("2026-03-29 02:30", "2026-03-29 01:30")]
    [InlineData("2026-03-29 03:30", "2026-03-29 01:30")]
    public void Local_times_go_out_by_the_offset_of_their_own_day(string local, string utc)
    {
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // Two of the times are special. 02:30 on 25 October happens twice, and the first, at
        // summer's +2, is expected: 00:30 UTC. 02:30 on 29 March does not exist; it is read with
        // winter's +1 as 01:30 UTC, the same moment as 03:30 that day.
        Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture),
            DesktopNotificationService.ToUtc(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), berlin));
    }

    [SkippableFact]
    public void A_private_session_bus_receives_the_due_notification_with_its_channel_and_intent()
    {
        // Without the daemon there is no bus to talk to, so the test is reported as skipped and
        // not as failed.
        Skip.IfNot(PrivateSessionBus.Available, "dbus-daemon is not installed");
        using var bus = new PrivateSessionBus();
        Assert.Null(DBusNotifier.TryConnect("", "Trivo"));
        using var notifier = DBusNotifier.TryConnect(bus.Address, "Trivo");
        Assert.NotNull(notifier);

        var clock = new FakeClock(LocalMorning, TimeSpan.Zero);
        using var host = new TestEngine(clock: clock);
        var service = new DesktopNotificationService(App.Paths.Data(DesktopNotificationService.ScheduleFileName), notifier!, null);
        service.SendNotification(At(LocalMorning.AddMinutes(10), "Your daily reward is here", "dailyReward"), "RewardsUpdates");
        // Not due at 09:11, when delivery runs; it is there to show that only the due one reaches
        // the bus.
        service.SendNotification(At(LocalMorning.AddHours(3), "Later"), "RewardsUpdates");
        clock.Advance(TimeSpan.FromMinutes(11));
        service.DeliverDue();

        // The call crosses a real bus and arrives some time after DeliverDue returns, hence the
        // wait of up to ten seconds.
        Assert.True(bus.Notifications.TryTake(out var got, TimeSpan.FromSeconds(10)), "no Notify call reached the bus");
        Assert.Equal(("Trivo", "Your daily reward is here", "Your daily reward is here body", "icon_0"), (got.AppName, got.Summary, got.Body, got.Icon));
        // Checked before the values are read, so that a missing hint fails with a list of those
        // that did arrive.
        Assert.True(got.Hints.ContainsKey("x-trivo-channel"), string.Join(",", got.Hints.Select(h => h.Key + "=" + h.Value)));
        Assert.Equal("RewardsUpdates", got.Hints["x-trivo-channel"]);
        Assert.Equal("dailyReward", got.Hints["x-trivo-intent"]);
        Assert.Equal(DBusNotifier.DesktopEntry, got.Hints["desktop-entry"]);
        // A short wait for a second call, which must not come: "Later" is still on the schedule.
        Assert.False(bus.Notifications.TryTake(out _, TimeSpan.FromMilliseconds(300)));
    }
}
