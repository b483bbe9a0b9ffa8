namespace Trivo.Game.Notifications;

using Trivo.Game.App;

/// <summary>
/// What the session's scheduler runs at a reminder's time: the reminder taken off the schedule and
/// shown on the desktop, then, once the data folder is free again, the player's answer awaited (a
/// click opens the game with the reminder's intent; closing it, or an hour without an answer, ends
/// the delivery).
/// </summary>
public static class ReminderDelivery
{
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromHours(1);

    /// <summary>How a delivery ended: whether the reminder was shown, whether the player opened the game from it, and its intent.</summary>
    public readonly record struct Outcome(bool Shown, bool Opened, string Intent);

    /// <summary>
    /// Delivers reminder <paramref name="id"/>; <paramref name="releaseFolder"/> is called once the
    /// schedule file is written for the last time, before the wait for the player.
    /// </summary>
    public static async Task<Outcome> Run(DesktopNotificationService service, DBusNotifier notifier, int id, Action releaseFolder, TimeSpan answerLimit)
    {
        ScheduledNotification? n;
        uint desktopId = 0;
        try
        {
            n = service.TakeForDelivery(id);
            if (n == null)
            {
                TrivoLogger.Log(LogTags.Notifications, "Reminder {0} is no longer scheduled; nothing to show", id);
                // A timer the game could not take back (its folder gone, a session that was away) goes now.
                if (service.Scheduler is { } scheduler)
                {
                    scheduler.Sync(service.Scheduled);
                    scheduler.Flush(TimeSpan.FromSeconds(10));
                }
                return new Outcome(false, false, "");
            }
            desktopId = await notifier.ShowAsync(n);
            service.MarkShown(id, desktopId);
            service.Scheduler?.Flush(TimeSpan.FromSeconds(10));
        }
        finally
        {
            releaseFolder();
        }
        if (desktopId == 0) return new Outcome(false, false, n.IntentData);
        string? action = await notifier.WaitForAnswerAsync(desktopId, answerLimit);
        return new Outcome(true, action == DBusNotifier.OpenAction, n.IntentData);
    }
}
