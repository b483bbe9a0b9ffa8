namespace Trivo.Game.Notifications;
/// <summary>The device's local notification service.</summary>
public interface ILocalNotificationService
{
    void RegisterChannel(string id, string name, string description, int importance);

    /// <summary>Schedules a notification on a channel; returns its platform id.</summary>
    int SendNotification(PlatformNotification notification, string channelId);

    void CancelScheduledNotification(int id);
    void CancelDisplayedNotification(int id);
    void CancelAllScheduledNotifications();
    void CancelAllDisplayedNotifications();

    /// <summary>The notification that started the game, or null.</summary>
    NotificationLaunch? GetLastNotificationIntent();

    /// <summary>Raised with the platform id when a notification comes due while the game runs.</summary>
    event Action<int>? NotificationReceived;
}
