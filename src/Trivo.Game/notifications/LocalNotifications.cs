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

    /// <summary>The session bus: $DBUS_SESSION_BUS_ADDRESS, else the one systemd keeps in $XDG_RUNTIME_DIR, else null.</summary>
    public static string? SessionBusAddress()
    {
        string? address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(address)) return address;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return null;
        string socket = Path.Combine(runtime, "bus");
        return File.Exists(socket) ? "unix:path=" + socket : null;
    }

    /// <summary>
    /// The desktop service for a real run: freedesktop notifications when a session bus answers, else
    /// in-game ones; and with <paramref name="deliveryCommand"/>, reminders handed to the session's
    /// systemd, which runs that command with a reminder's id at its time.
    /// </summary>
    public static DesktopNotificationService OpenDesktop(IReadOnlyList<string>? deliveryCommand = null, string? iconPath = null)
    {
        string? address = SessionBusAddress();
        var bus = DBusNotifier.TryConnect(address, "Trivo", iconPath);
        IDesktopNotifier notifier = bus is { } ? bus : new InGameNotifier();
        // A reminder the session delivers with the game closed needs the desktop's notifications to show in.
        var scheduler = bus != null && deliveryCommand != null
            ? SystemdUserScheduler.TryConnect(address, SystemdUserScheduler.DefaultUnitDirectory(), App.Paths.DataDirectory, deliveryCommand)
            : null;
        string path = App.Paths.Data(DesktopNotificationService.ScheduleFileName);
        return new DesktopNotificationService(path, notifier, launch: null, scheduler);
    }
}
