namespace Trivo.Server.Router;

using System.Net.WebSockets;

/// <summary>
/// One client's socket and what the server knows of it: whether it joined, which user its
/// identification bound it to, and when it last answered a heartbeat.
/// </summary>
public sealed class Connection(WebSocket socket, long serial, string remote)
{
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim _send = new(1, 1);
    private readonly object _gate = new();
    private string? _userId;
    private long _epoch;

    public long Serial { get; } = serial;
    public string Remote { get; } = remote;
    public long OpenedAt { get; } = Environment.TickCount64;
    public long LastHeartBeatAck { get; set; } = Environment.TickCount64;
    public bool Joined { get; set; }
    public byte ExperimentGroup { get; set; }
    public string JoinDeviceId { get; set; } = "";
    public string DeviceId { get; private set; } = "";

    /// <summary>The user this connection acts for; null until identified or after a logout.</summary>
    public string? UserId { get { lock (_gate) return _userId; } }

    public long Epoch { get { lock (_gate) return _epoch; } }

    public bool IsOpen => socket.State == WebSocketState.Open;

    public void Bind(string userId, string deviceId, long epoch)
    {
        lock (_gate)
        {
            _userId = userId;
            DeviceId = deviceId;
            _epoch = epoch;
        }
    }

    /// <summary>Unbinds the user when this connection's session is no newer than <paramref name="epoch"/>.</summary>
    public bool UnbindIfOlder(string userId, long epoch)
    {
        lock (_gate)
        {
            if (_userId != userId || _epoch >= epoch) return false;
            _userId = null;
            return true;
        }
    }

    /// <summary>Sends one message; a socket that cannot take it within the time-out is aborted.</summary>
    public async Task<bool> SendAsync(byte[] bytes)
    {
        if (!IsOpen) return false;
        using var timeout = new CancellationTokenSource(SendTimeout);
        try
        {
            await _send.WaitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            socket.Abort();
            return false;
        }
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Binary, true, timeout.Token);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            socket.Abort();
            return false;
        }
        finally
        {
            _send.Release();
        }
    }

    public async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
        {
            return;
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await _send.WaitAsync(timeout.Token);
            try
            {
                await socket.CloseOutputAsync(status, reason, timeout.Token);
            }
            finally
            {
                _send.Release();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            socket.Abort();
        }
    }

    public void Abort() => socket.Abort();
}
