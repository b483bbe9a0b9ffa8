namespace Trivo.Game.Notifications;

using Trivo.Engine.Core;
using Trivo.Game.Profile;

/// <summary>
/// The device's notification service for this run: the program's choice (the desktop service with
/// the session bus), a test's recorder, or by default the desktop service showing due reminders
/// inside the game.
/// </summary>
public static class LocalNotifications
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public ILocalNotificationService? Service;
    }

    private static PerEngine Held => App.State<PerEngine>();

    public static ILocalNotificationService Service => Held.Service ??= new DesktopNotificationService(
        SaveFiles.DataPath(DesktopNotificationService.ScheduleFileName), new InGameNotifier(), launch: null);

    public static void Use(ILocalNotificationService service) => Held.Service = service;

    /// <summary>Forgets the service (a fresh start in tests); a desktop service lets go of its bus connection.</summary>
    public static void Reset()
    {
        (Held.Service as IDisposable)?.Dispose();
        Held.Service = null;
    }

    /// <summary>The desktop service for a real run: freedesktop notifications when a session bus answers, else in-game ones.</summary>
    public static DesktopNotificationService OpenDesktop()
    {
        IDesktopNotifier notifier = DBusNotifier.TryConnect(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), "Trivo")
            is { } bus ? bus : new InGameNotifier();
        string path = App.Paths.Data(DesktopNotificationService.ScheduleFileName);
        return new DesktopNotificationService(path, notifier, launch: null);
    }
}
