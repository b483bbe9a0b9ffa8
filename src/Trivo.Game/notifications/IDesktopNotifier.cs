namespace Trivo.Game.Notifications;
/// <summary>Where the desktop shows a notification once it is due.</summary>
public interface IDesktopNotifier : IDisposable
{
    void Show(ScheduledNotification notification);
    void Close(int id);
    void CloseAll();
}
