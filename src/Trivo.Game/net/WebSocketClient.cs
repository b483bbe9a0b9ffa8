namespace Trivo.Game.Net;

using System.Collections.Concurrent;
using System.Net.WebSockets;

/// <summary>
/// One WebSocket connection over .NET's <see cref="ClientWebSocket"/>, shaped like a game engine's
/// socket component: open, send binary, close, and four notifications (opened, binary message,
/// error, closed). The socket's own work runs on thread-pool tasks; its notifications are queued
/// and raised only from <see cref="DispatchEvents"/>, which the game calls on the main thread once
/// per frame. Text messages are read and dropped.
/// </summary>
public sealed class WebSocketClient
{
    /// <summary>Messages shorter than this go out uncompressed.</summary>
    public const int CompressionThreshold = 256;
    /// <summary>The largest message the game accepts; a bigger one closes the socket as an error.</summary>
    public const int MaxMessageBytes = 4 * 1024 * 1024;
    private const int ReceiveChunk = 16 * 1024;
    private const int MaxQueuedSends = 1024;

    private enum Kind : byte { Opened, Message, Error, Closed }

    private readonly struct Notice
    {
        public readonly Kind Kind;
        public readonly byte[]? Data;
        public readonly string? Text;
        public Notice(Kind kind, byte[]? data = null, string? text = null) { Kind = kind; Data = data; Text = text; }
    }

    private readonly Uri _uri;
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _cancel = new();
    private readonly ConcurrentQueue<Notice> _notices = new();
    // Sends are written by one task in order; the socket allows a single writer at a time.
    private readonly ConcurrentQueue<byte[]> _sends = new();
    private readonly SemaphoreSlim _sendSignal = new(0);
    private int _closeRequested;
    private int _finished;
    private volatile bool _open;

    public WebSocketClient(Uri uri)
    {
        _uri = uri;
        // Per-message deflate (RFC 7692) with 15 window bits both ways; .NET deflates at zlib's
        // default level, 6.
        _socket.Options.DangerousDeflateOptions = new WebSocketDeflateOptions
        {
            ClientMaxWindowBits = 15,
            ServerMaxWindowBits = 15,
            ClientContextTakeover = true,
            ServerContextTakeover = true,
        };
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
    }

    public Uri Uri => _uri;
    public bool IsOpen => _open;

    public event Action<WebSocketClient>? OnOpen;
    public event Action<WebSocketClient, byte[]>? OnMessage;
    public event Action<WebSocketClient, string>? OnError;
    public event Action<WebSocketClient>? OnClosed;

    /// <summary>Starts connecting; the outcome arrives as a notification.</summary>
    public void Connect() => _ = Task.Run(RunAsync);

    /// <summary>Queues one binary message; dropped when the socket is closing or the queue is full.</summary>
    public void Send(byte[] bytes)
    {
        if (Volatile.Read(ref _closeRequested) != 0 || _sends.Count >= MaxQueuedSends) return;
        _sends.Enqueue(bytes);
        _sendSignal.Release();
    }

    /// <summary>Closes the socket; no notification of this socket is raised afterwards.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closeRequested, 1) != 0) return;
        _open = false;
        _sendSignal.Release();
        _ = Task.Run(CloseAsync);
    }

    /// <summary>Raises the queued notifications; main thread only.</summary>
    public void DispatchEvents()
    {
        while (_notices.TryDequeue(out var n))
        {
            if (Volatile.Read(ref _closeRequested) != 0) continue;
            switch (n.Kind)
            {
                case Kind.Opened: OnOpen?.Invoke(this); break;
                case Kind.Message: OnMessage?.Invoke(this, n.Data!); break;
                case Kind.Error: OnError?.Invoke(this, n.Text ?? ""); break;
                case Kind.Closed: OnClosed?.Invoke(this); break;
            }
        }
    }

    private async Task RunAsync()
    {
        try
        {
            await _socket.ConnectAsync(_uri, _cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or
                                      System.Net.Http.HttpRequestException or InvalidOperationException or ObjectDisposedException)
        {
            Finish(new Notice(Kind.Error, text: e.Message));
            return;
        }
        _open = true;
        _notices.Enqueue(new Notice(Kind.Opened));
        _ = Task.Run(SendLoopAsync);
        await ReceiveLoopAsync().ConfigureAwait(false);
    }

    private async Task ReceiveLoopAsync()
    {
        var chunk = new byte[ReceiveChunk];
        var message = new MemoryStream();
        try
        {
            while (!_cancel.IsCancellationRequested)
            {
                var result = await _socket.ReceiveAsync(chunk, _cancel.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    try { await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false); }
                    catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException) { }
                    Finish(new Notice(Kind.Closed));
                    return;
                }
                if (message.Length + result.Count > MaxMessageBytes)
                {
                    Finish(new Notice(Kind.Error, text: "message too large"));
                    return;
                }
                message.Write(chunk, 0, result.Count);
                if (!result.EndOfMessage) continue;
                if (result.MessageType == WebSocketMessageType.Binary)
                    _notices.Enqueue(new Notice(Kind.Message, message.ToArray()));
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Finish(new Notice(Kind.Error, text: e.Message));
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            while (true)
            {
                await _sendSignal.WaitAsync(_cancel.Token).ConfigureAwait(false);
                if (Volatile.Read(ref _closeRequested) != 0) return;
                if (!_sends.TryDequeue(out var bytes)) continue;
                var flags = WebSocketMessageFlags.EndOfMessage;
                if (bytes.Length < CompressionThreshold) flags |= WebSocketMessageFlags.DisableCompression;
                await _socket.SendAsync(bytes, WebSocketMessageType.Binary, flags, _cancel.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Finish(new Notice(Kind.Error, text: e.Message));
        }
    }

    private async Task CloseAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
        _cancel.Cancel();
        _socket.Dispose();
    }

    /// <summary>The socket is done: one last notification, the sockets' resources released.</summary>
    private void Finish(Notice last)
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0) return;
        _open = false;
        _notices.Enqueue(last);
        if (Volatile.Read(ref _closeRequested) == 0) _ = Task.Run(() => { _cancel.Cancel(); _socket.Dispose(); });
    }
}
