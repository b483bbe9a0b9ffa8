/*
 * Turns each notification into a Notify call on the session bus and remembers the number the
 * server answers with, so that the notification can be closed later. Instances come from
 * TryConnect, whose null result makes LocalNotifications fall back to the in-game banner. Show
 * does not wait for the server: Send finishes in the background and fills _serverIds, which Close
 * and CloseAll empty again. All calls share one connection, which the notifier owns and Dispose
 * releases.
 */
namespace Trivo.Game.Notifications;

using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Trivo.Game.App;

/// <summary>
/// Shows due notifications through the desktop's freedesktop notification service on the session
/// bus. The channel and the intent data travel as "x-trivo-channel" and "x-trivo-intent" hints, and
/// "desktop-entry" names the game so the desktop can bring it up from the notification.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string DesktopEntry = "trivo";
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    private readonly DBusConnection _connection;
    private readonly string _appName;
    // Our ids to the ids the notification server gave, for closing them again.
    private readonly ConcurrentDictionary<int, uint> _serverIds = new();

    private DBusNotifier(DBusConnection connection, string appName)
    {
        _connection = connection;
        _appName = appName;
    }

    /// <summary>The notifier on the bus at <paramref name="address"/>, or null when there is no bus or no notification service on it.</summary>
    public static DBusNotifier? TryConnect(string? address, string appName)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        var connection = new DBusConnection(address);
        try
        {
            // Blocks the caller, for up to 2 seconds here and up to 2 more for the two listings,
            // which run side by side under one wait.
            if (!connection.ConnectAsync().AsTask().Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not answer");
            var names = connection.ListServicesAsync();
            var activatable = connection.ListActivatableServicesAsync();
            if (!Task.WhenAll(names, activatable).Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not list its services");
            // An activatable service need not be running yet, since the bus starts it on the first
            // call, so a match in either list is enough.
            if (!names.Result.Contains(ServiceName) && !activatable.Result.Contains(ServiceName))
                throw new InvalidOperationException("no notification service on the session bus");
            return new DBusNotifier(connection, appName);
        }
        catch (Exception e) when (e is AggregateException or TimeoutException or InvalidOperationException or DBusExceptionBase or IOException or ArgumentException)
        {
            // Wait wraps a failure in an AggregateException; GetBaseException brings out the cause
            // for the log.
            TrivoLogger.LogNotifications("No desktop notifications: {0}", e.GetBaseException().Message);
            connection.Dispose();
            return null;
        }
    }

    public void Show(ScheduledNotification n)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName,
            signature: "susssasa{sv}i", member: "Notify");
        // The writes from here on must match the signature above in order and type, because the
        // message body carries no field names.
        writer.WriteString(_appName);
        // 0 replaces no earlier notification, so the server gives out a new id.
        writer.WriteUInt32(0);
        writer.WriteString(n.SmallIcon);
        writer.WriteString(n.Title);
        writer.WriteString(n.Text);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>
        {
            ["desktop-entry"] = DesktopEntry,
            ["x-trivo-channel"] = n.Channel,
            ["x-trivo-intent"] = n.IntentData,
        });
        // -1 leaves the display time to the server.
        writer.WriteInt32(-1);
        int id = n.Id;
        // Not awaited, so Show returns before the server has answered; bus failures are caught and
        // logged inside Send.
        _ = Send(writer.CreateMessage(), id);
    }

    private async Task Send(MessageBuffer message, int id)
    {
        try
        {
            uint serverId = await _connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            // The reply may be handled on a different thread from the one calling Close, hence the
            // concurrent dictionary.
            _serverIds[id] = serverId;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or ObjectDisposedException)
        {
            TrivoLogger.LogNotifications("The desktop did not take notification {0}: {1}", id, e.Message);
        }
    }

    public void Close(int id)
    {
        // Taking the entry out first means one close request per recorded id; an id without an
        // entry does nothing.
        if (_serverIds.TryRemove(id, out uint serverId)) CloseOnServer(serverId);
    }

    public void CloseAll()
    {
        foreach (int id in _serverIds.Keys.ToArray()) Close(id);
    }

    private void CloseOnServer(uint serverId)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, signature: "u", member: "CloseNotification");
        writer.WriteUInt32(serverId);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    /// <summary>
    /// Sends no close requests for what is still showing. A Send still under way can end in
    /// ObjectDisposedException, which it logs.
    /// </summary>
    public void Dispose() => _connection.Dispose();
}
