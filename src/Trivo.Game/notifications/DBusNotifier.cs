namespace Trivo.Game.Notifications;

using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Trivo.Game.App;

/// <summary>
/// Shows due notifications through the desktop's freedesktop notification service on the session
/// bus, with the game's icon. The channel and the intent data travel as "x-trivo-channel" and
/// "x-trivo-intent" hints, and "desktop-entry" names the game so the desktop can group its
/// notifications. A reminder delivered with the game closed also offers to open the game, and the
/// delivery hears whether the player took it.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string DesktopEntry = "trivo";
    /// <summary>The action a click on the notification itself invokes.</summary>
    public const string OpenAction = "default";
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    private readonly DBusConnection _connection;
    private readonly string _appName;
    private readonly string? _iconUri;
    // Our ids to the ids the notification server gave, for closing them again.
    private readonly ConcurrentDictionary<int, uint> _serverIds = new();
    // The player's answer per server id: the action taken, or null once the notification closed.
    private readonly ConcurrentDictionary<uint, TaskCompletionSource<string?>> _answers = new();
    private readonly List<IDisposable> _watches = [];

    private DBusNotifier(DBusConnection connection, string appName, string? iconUri)
    {
        _connection = connection;
        _appName = appName;
        _iconUri = iconUri;
    }

    /// <summary>Offer "Open" on each notification (only a delivery that waits for the answer does).</summary>
    public bool OffersOpen { get; init; }

    /// <summary>
    /// The notifier on the bus at <paramref name="address"/>, or null when there is no bus or no
    /// notification service on it. <paramref name="iconPath"/> is the game's icon file, when there is one.
    /// </summary>
    public static DBusNotifier? TryConnect(string? address, string appName, string? iconPath = null, bool offersOpen = false)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        var connection = new DBusConnection(address);
        try
        {
            if (!connection.ConnectAsync().AsTask().Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not answer");
            var names = connection.ListServicesAsync();
            var activatable = connection.ListActivatableServicesAsync();
            if (!Task.WhenAll(names, activatable).Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not list its services");
            if (!names.Result.Contains(ServiceName) && !activatable.Result.Contains(ServiceName))
                throw new InvalidOperationException("no notification service on the session bus");
            string? icon = iconPath != null && File.Exists(iconPath) ? new Uri(Path.GetFullPath(iconPath)).AbsoluteUri : null;
            var notifier = new DBusNotifier(connection, appName, icon) { OffersOpen = offersOpen };
            if (offersOpen) notifier.WatchAnswers();
            return notifier;
        }
        catch (Exception e) when (e is AggregateException or TimeoutException or InvalidOperationException or DBusExceptionBase or IOException or ArgumentException)
        {
            TrivoLogger.LogNotifications("No desktop notifications: {0}", e.GetBaseException().Message);
            connection.Dispose();
            return null;
        }
    }

    private void WatchAnswers()
    {
        var invoked = _connection.WatchSignalAsync(null, ObjectPath, ServiceName, "ActionInvoked",
            static (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
            (Notification<(uint Id, string Action)> n) => { if (n.HasValue) Answer(n.Value.Id).TrySetResult(n.Value.Action); }, ObserverFlags.None, false, null);
        var closed = _connection.WatchSignalAsync(null, ObjectPath, ServiceName, "NotificationClosed",
            static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
            (Notification<uint> n) => { if (n.HasValue) Answer(n.Value).TrySetResult(null); }, ObserverFlags.None, false, null);
        if (!Task.WhenAll(invoked.AsTask(), closed.AsTask()).Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not take the watch");
        _watches.Add(invoked.Result);
        _watches.Add(closed.Result);
    }

    private TaskCompletionSource<string?> Answer(uint serverId) =>
        _answers.GetOrAdd(serverId, static _ => new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously));

    public void Show(ScheduledNotification n) => _ = ShowAsync(n);

    /// <summary>Shows the notification; the id the notification server gave it, or 0 when it did not take it.</summary>
    public async Task<uint> ShowAsync(ScheduledNotification n)
    {
        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName,
                signature: "susssasa{sv}i", member: "Notify");
            writer.WriteString(_appName);
            writer.WriteUInt32(0);
            writer.WriteString(_iconUri ?? n.SmallIcon);
            writer.WriteString(n.Title);
            writer.WriteString(n.Text);
            writer.WriteArray(OffersOpen ? [OpenAction, "Open Trivo"] : Array.Empty<string>());
            writer.WriteDictionary(new Dictionary<string, VariantValue>
            {
                ["desktop-entry"] = DesktopEntry,
                ["x-trivo-channel"] = n.Channel,
                ["x-trivo-intent"] = n.IntentData,
            });
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        try
        {
            uint serverId = await _connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            _serverIds[n.Id] = serverId;
            return serverId;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or ObjectDisposedException)
        {
            TrivoLogger.LogNotifications("The desktop did not take notification {0}: {1}", n.Id, e.Message);
            return 0;
        }
    }

    /// <summary>The action the player took on the notification, or null when it closed or <paramref name="limit"/> passed.</summary>
    public async Task<string?> WaitForAnswerAsync(uint serverId, TimeSpan limit)
    {
        var answer = Answer(serverId).Task;
        var ended = _connection.DisconnectedAsync();
        var first = await Task.WhenAny(answer, Task.Delay(limit), ended);
        return first == answer ? answer.Result : null;
    }

    public void Close(int id)
    {
        if (_serverIds.TryRemove(id, out uint serverId)) CloseShown(serverId);
    }

    public void CloseAll()
    {
        foreach (int id in _serverIds.Keys.ToArray()) Close(id);
    }

    public void CloseShown(uint serverId)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, signature: "u", member: "CloseNotification");
        writer.WriteUInt32(serverId);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose()
    {
        foreach (var watch in _watches) watch.Dispose();
        _connection.Dispose();
    }
}
