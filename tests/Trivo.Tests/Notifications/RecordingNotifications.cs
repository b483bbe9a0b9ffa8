/*
 * Implements the device notification service in memory, so tests can look at what the game
 * scheduled and cancelled. Sending files an entry in Pending under a new id, and cancelling
 * removes it again, so Pending holds what would still be shown. Launch and Raise let a test play
 * the device's part.
 */
namespace Trivo.Tests.Notifications;

using Trivo.Game.Notifications;

/// <summary>A device notification service that keeps what it is asked to do.</summary>
internal sealed class RecordingNotifications : ILocalNotificationService
{
    private int _nextId;

    public Dictionary<int, (PlatformNotification Notification, string Channel)> Pending { get; } = [];
    public List<int> Cancelled { get; } = [];
    public List<string> Channels { get; } = [];
    public int CancelAllCount { get; private set; }
    public NotificationLaunch? Launch { get; set; }

    public event Action<int>? NotificationReceived;

    public IEnumerable<(PlatformNotification Notification, string Channel)> ByTitle(string title) =>
        Pending.Values.Where(v => v.Notification.Title == title);

    public void RegisterChannel(string id, string name, string description, int importance) => Channels.Add(id);

    public int SendNotification(PlatformNotification notification, string channelId)
    {
        // Ids start at 1 and are not used again after a cancel.
        int id = ++_nextId;
        Pending[id] = (notification, channelId);
        return id;
    }

    public void CancelScheduledNotification(int id)
    {
        Cancelled.Add(id);
        Pending.Remove(id);
    }

    public void CancelDisplayedNotification(int id) { }

    public void CancelAllScheduledNotifications()
    {
        // Clearing everything is only counted; the ids dropped here do not appear in Cancelled.
        CancelAllCount++;
        Pending.Clear();
    }

    public void CancelAllDisplayedNotifications() { }

    public NotificationLaunch? GetLastNotificationIntent() => Launch;

    /// <summary>
    /// The id is not looked up in Pending, so a test can raise one that was never sent.
    /// </summary>
    public void Raise(int id) => NotificationReceived?.Invoke(id);
}
