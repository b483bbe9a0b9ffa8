namespace Trivo.Tests.Notifications;

using System.Diagnostics;
using System.Text;
using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Notifications;
using Trivo.Tests.Support;

/// <summary>
/// Reminders handed to the session's scheduler, so they reach a player who closed the game: the
/// timers a rebuild leaves with the session, the delivery command the session runs at a reminder's
/// time, and what the game does with reminders while it runs.
/// </summary>
[Collection("Engine")]
public class SessionSchedulerTests
{
    private static PlatformNotification At(DateTime local, string title, string intent = "") =>
        new(title, title + " body", local, intent, "icon_0", "icon_1", NotificationsManager.BgColor);

    /// <summary>
    /// A rebuilt schedule reaches the systemd stand-in of a private session bus as persistent timers
    /// (the old ones stopped and removed); then, the game closed, the command of one timer is run as
    /// the session would run it: the reminder shows on the desktop with the game's icon, leaves the
    /// schedule and its timer, and the next start of the game closes it.
    /// </summary>
    [SkippableFact]
    [Trait("Speed", "Slow")]
    public async Task A_reminder_handed_to_the_session_is_shown_by_the_delivery_command_with_the_game_closed()
    {
        Skip.IfNot(PrivateSessionBus.Available, "dbus-daemon is not installed");
        using var bus = new PrivateSessionBus(withSystemd: true);
        string home = Path.Combine(Path.GetTempPath(), "trivo-session-" + Guid.NewGuid().ToString("N"));
        // Spaces, a per cent sign and a dollar in the folder: the unit must hand the path over as it is.
        string data = Path.Combine(home, "my data 100% $HOME");
        string units = Path.Combine(home, "config", "systemd", "user");
        var clock = new FakeClock(DateTime.UtcNow.AddMinutes(-30));
        using var host = new TestEngine(clock: clock);
        var warnings = new StringWriter();
        TrivoLogger.WarningOutput = warnings;
        TrivoLogger.Output = warnings;
        try
        {
            Directory.CreateDirectory(data);
            string[] command = ["dotnet", RepoPaths.ProgramDll, "--data-dir", data, "--deliver-reminder"];
            var scheduler = SystemdUserScheduler.TryConnect(bus.Address, units, data, command);
            Assert.NotNull(scheduler);
            var service = new DesktopNotificationService(Path.Combine(data, DesktopNotificationService.ScheduleFileName),
                DBusNotifier.TryConnect(bus.Address, "Trivo")!, null, scheduler);
            var local = clock.LocalNow;
            int old = service.SendNotification(At(local.AddHours(8), "Old"), "RewardsUpdates");
            Assert.True(scheduler!.Flush(TimeSpan.FromSeconds(20)));
            using (service.BatchChanges())
            {
                service.CancelAllScheduledNotifications();
                service.SendNotification(At(local.AddMinutes(5), "Lives refilled!"), "LivesUpdates");
                service.SendNotification(At(local.AddHours(4), "Come back", "duckDash"), "RewardsUpdates");
            }
            Assert.True(scheduler.Flush(TimeSpan.FromSeconds(20)));
            Assert.True(warnings.ToString() == "", warnings.ToString());
            string prefix = SystemdUserScheduler.PrefixFor(data);
            var timers = service.Scheduled.Select(n => prefix + n.Id + ".timer").ToArray();
            Assert.Equal(timers.Order(), Directory.GetFiles(units, "*.timer").Select(Path.GetFileName).Order());
            var calls = bus.UnitCalls.ToArray();
            Assert.Contains(calls, c => c.Member == "StopUnit" && c.Units.SequenceEqual([prefix + old + ".timer"]));
            Assert.Contains(calls, c => c.Member == "DisableUnitFiles" && c.Units.SequenceEqual([prefix + old + ".timer"]));
            Assert.Contains(calls, c => c.Member == "EnableUnitFiles" && c.Units.SequenceEqual(timers));
            Assert.Equal(timers, calls.Where(c => c.Member == "StartUnit").Skip(1).SelectMany(c => c.Units));
            var lives = service.Scheduled[0];
            string timer = File.ReadAllText(Path.Combine(units, prefix + lives.Id + ".timer"));
            Assert.Contains($"OnCalendar={lives.FireAtUtc:yyyy-MM-dd HH:mm:ss} UTC\n", timer);
            Assert.Contains("Persistent=true\n", timer);
            Assert.Contains("WantedBy=timers.target\n", timer);
            string[] exec = ExecStart(File.ReadAllText(Path.Combine(units, prefix + lives.Id + ".service")));
            Assert.Equal([.. command, lives.Id.ToString()], exec);

            // The game closes; at the reminder's time the session runs the command.
            service.Dispose();
            bus.AnswerAfterNotify = _ => ("NotificationClosed", null);
            int code = await RunAsTheSessionWould(exec, bus.Address, home);
            Assert.Equal(0, code);
            Assert.True(bus.Notifications.TryTake(out var got, TimeSpan.FromSeconds(5)), "no Notify call reached the bus");
            Assert.Equal(("Trivo", "Lives refilled!", "Lives refilled! body"), (got.AppName, got.Summary, got.Body));
            Assert.Equal(new Uri(Path.Combine(data, GameIcon.FileName)).AbsoluteUri, got.Icon);
            Assert.True(File.Exists(Path.Combine(data, GameIcon.FileName)));
            Assert.Equal("LivesUpdates", got.Hints["x-trivo-channel"]);
            Assert.Equal(DBusNotifier.OpenAction, got.Actions[0]);

            // Off the schedule, its timer gone, the other one left; the next start closes it on the desktop.
            var next = new DesktopNotificationService(Path.Combine(data, DesktopNotificationService.ScheduleFileName),
                DBusNotifier.TryConnect(bus.Address, "Trivo")!, null);
            Assert.Equal(["Come back"], next.Scheduled.Select(n => n.Title));
            Assert.Equal(got.Id, next.Shown[^1].DesktopId);
            Assert.Equal([prefix + service.Scheduled[1].Id + ".timer"], Directory.GetFiles(units, "*.timer").Select(Path.GetFileName));
            next.CancelAllDisplayedNotifications();
            Assert.True(SpinWait.SpinUntil(() => bus.Closed.Contains(got.Id), TimeSpan.FromSeconds(5)), "the previous run's notification was not closed");
            Assert.Equal(0u, next.Shown[^1].DesktopId);
            next.Dispose();

            // While a game runs on the folder, a timer's delivery shows nothing and leaves the schedule to the game.
            using (DataFolderLock.TryTake(data))
            {
                string[] comeBack = ExecStart(File.ReadAllText(Path.Combine(units, prefix + service.Scheduled[1].Id + ".service")));
                Assert.Equal(0, await RunAsTheSessionWould(comeBack, bus.Address, home));
            }
            Assert.False(bus.Notifications.TryTake(out _, TimeSpan.FromMilliseconds(300)));
            Assert.Contains("\"Come back\"", File.ReadAllText(Path.Combine(data, DesktopNotificationService.ScheduleFileName)));

            // A timer left over for a reminder the schedule no longer holds shows nothing and is taken away.
            File.WriteAllText(Path.Combine(units, prefix + "999.timer"), timer);
            File.WriteAllText(Path.Combine(units, prefix + "999.service"), "");
            Assert.Equal(0, await RunAsTheSessionWould([.. command, "999"], bus.Address, home));
            Assert.False(bus.Notifications.TryTake(out _, TimeSpan.FromMilliseconds(300)));
            Assert.Equal([prefix + service.Scheduled[1].Id + ".timer"], Directory.GetFiles(units, "*.timer").Select(Path.GetFileName));
            Assert.False(File.Exists(Path.Combine(units, prefix + "999.service")));
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A click on a reminder delivered with the game closed opens the game with the reminder's intent; closing it does not.</summary>
    [SkippableTheory]
    [InlineData("ActionInvoked", true)]
    [InlineData("NotificationClosed", false)]
    public async Task A_click_on_a_delivered_reminder_opens_the_game_with_its_intent(string answer, bool opens)
    {
        Skip.IfNot(PrivateSessionBus.Available, "dbus-daemon is not installed");
        using var bus = new PrivateSessionBus();
        bus.AnswerAfterNotify = _ => (answer, DBusNotifier.OpenAction);
        using var host = new TestEngine(clock: new FakeClock(new DateTime(2026, 3, 10, 9, 0, 0)));
        var notifier = DBusNotifier.TryConnect(bus.Address, "Trivo", offersOpen: true)!;
        using var service = new DesktopNotificationService(App.Paths.Data(DesktopNotificationService.ScheduleFileName), notifier, null);
        int id = service.SendNotification(At(new DateTime(2026, 3, 10, 12, 10, 0), "Your daily reward is here", "dailyReward"), "RewardsUpdates");
        bool released = false;

        var outcome = await ReminderDelivery.Run(service, notifier, id, () => released = true, TimeSpan.FromSeconds(20));

        Assert.True(released);
        Assert.Equal(new ReminderDelivery.Outcome(true, opens, "dailyReward"), outcome);
        Assert.Empty(service.Scheduled);
        // A reminder the game took back meanwhile is not shown.
        Assert.Equal(new ReminderDelivery.Outcome(false, false, ""), await ReminderDelivery.Run(service, notifier, id, () => { }, TimeSpan.FromSeconds(1)));
    }

    private sealed class RecordingScheduler : ISessionScheduler
    {
        public List<string[]> Synced { get; } = [];
        public void Sync(IReadOnlyList<ScheduledNotification> scheduled) => Synced.Add(scheduled.Select(n => n.Title).ToArray());
        public bool Flush(TimeSpan timeout) => true;
        public void Dispose() { }
    }

    private sealed class Shown : IDesktopNotifier
    {
        public List<string> Titles { get; } = [];
        public void Show(ScheduledNotification notification) => Titles.Add(notification.Title);
        public void Close(int id) { }
        public void CloseAll() { }
        public void Dispose() { }
    }

    /// <summary>
    /// With a scheduler, a reminder that comes due during play is dropped instead of popping up over the
    /// level; without one it shows in the game as before, and the rebuild at the next start names the
    /// reminders that came due while the game was closed as it drops them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reminders_due_while_playing_or_while_closed(bool withScheduler)
    {
        var clock = new FakeClock(new DateTime(2026, 3, 10, 9, 0, 0));
        using var host = new TestEngine(clock: clock);
        var log = new StringWriter();
        TrivoLogger.Output = log;
        string path = App.Paths.Data(DesktopNotificationService.ScheduleFileName);
        var scheduler = withScheduler ? new RecordingScheduler() : null;
        var shown = new Shown();
        var service = new DesktopNotificationService(path, shown, null, scheduler);
        var received = new List<int>();
        service.NotificationReceived += received.Add;
        int lives = service.SendNotification(At(clock.LocalNow.AddMinutes(5), "Lives refilled!"), "LivesUpdates");
        service.SendNotification(At(clock.LocalNow.AddHours(4), "Come back"), "RewardsUpdates");

        clock.Advance(TimeSpan.FromMinutes(6));
        service.DeliverDue();
        Assert.Equal([lives], received);
        Assert.Equal(["Come back"], service.Scheduled.Select(n => n.Title));
        Assert.Equal(withScheduler ? [] : ["Lives refilled!"], shown.Titles);
        if (scheduler != null) Assert.Equal(["Come back"], scheduler.Synced[^1]);

        // Closed for five hours: at the next start the rebuild cancels everything first.
        clock.Advance(TimeSpan.FromHours(5));
        var next = new DesktopNotificationService(path, new Shown(), null, scheduler);
        next.CancelAllScheduledNotifications();
        Assert.Empty(next.Scheduled);
        Assert.Equal(!withScheduler, log.ToString().Contains("Dropped reminder \"Come back\""));
    }

    /// <summary>A unit's ExecStart split into its arguments by systemd's quoting rules.</summary>
    private static string[] ExecStart(string unit)
    {
        string line = unit.Split('\n').Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal))["ExecStart=".Length..];
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted && c == '\\') current.Append(line[++i]);
            else if (c == '"') { quoted = !quoted; any = true; }
            else if ((c == '%' || c == '$') && i + 1 < line.Length && line[i + 1] == c) current.Append(line[++i]);
            else if (c is '%' or '$') throw new InvalidOperationException("systemd would expand " + c + " in " + line);
            else if (c == ' ' && !quoted)
            {
                if (any || current.Length > 0) args.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else current.Append(c);
        }
        if (any || current.Length > 0) args.Add(current.ToString());
        return [.. args];
    }

    /// <summary>Runs a unit's command as the user's systemd would: its own process, the session bus, no window system.</summary>
    private static async Task<int> RunAsTheSessionWould(string[] command, string busAddress, string home)
    {
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in command.Skip(1)) start.ArgumentList.Add(a);
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the delivery did not end: " + await errors);
        }
        Assert.True(process.ExitCode == 0, await output + await errors);
        return process.ExitCode;
    }
}
