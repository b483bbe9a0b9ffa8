namespace Trivo.Game.Notifications;
/// <summary>Where the desktop shows a notification once it is due.</summary>
public interface IDesktopNotifier : IDisposable
{
    void Show(ScheduledNotification notification);
    void Close(int id);
    void CloseAll();

    /// <summary>Closes a notification an earlier run (or a delivery with the game closed) showed, by the desktop's id for it.</summary>
    void CloseShown(uint desktopId) { }
}
