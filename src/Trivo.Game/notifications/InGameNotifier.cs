namespace Trivo.Game.Notifications;
/// <summary>Without a desktop notification service, due notifications show as a banner inside the game while it runs.</summary>
public sealed class InGameNotifier : IDesktopNotifier
{
    public void Show(ScheduledNotification notification) => NotificationBanner.Make().Enqueue(notification);

    public void Close(int id) => NotificationBanner.Instance?.Remove(id);

    public void CloseAll() => NotificationBanner.Instance?.RemoveAll();

    public void Dispose() { }
}
