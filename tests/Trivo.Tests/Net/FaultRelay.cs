namespace Trivo.Tests.Net;

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Threading.Channels;
using Trivo.Protocol;

/// <summary>
/// A loopback WebSocket relay between the game and its server that can misbehave the way networks
/// and servers do: lose the answer to one profile upload (and drop the connection), hold every
/// server message for a while right after an upload, add latency to every server message, or call a
/// test's hook when an upload's answer or an events batch passes (to kill the game or the server at
/// that moment). Everything else passes through untouched, in order.
/// </summary>
internal sealed class FaultRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly int _target;
    private int _uploads;

    public FaultRelay(int serverPort)
    {
        _target = serverPort;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Added to every message from the server.</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>The n-th upload (1-based) whose answer never arrives: the relay drops the connection instead.</summary>
    public int LoseAnswerOfUpload { get; set; }

    /// <summary>After the n-th upload, nothing from the server reaches the game for <see cref="PauseFor"/>.</summary>
    public int PauseAfterUpload { get; set; }
    public TimeSpan PauseFor { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The answer to the n-th upload is held back and <see cref="AnswerHeld"/> called (the server has stored it).</summary>
    public int HoldAnswerOfUpload { get; set; }
    public Action? AnswerHeld { get; set; }

    /// <summary>Called once, right after the first events batch with events was passed to the server.</summary>
    public Action? BatchPassed { get; set; }

    /// <summary>The answer to the first events batch with events is held back and <see cref="AnswerHeld"/> called.</summary>
    public bool HoldFirstBatchAnswer { get; set; }

    /// <summary>What happened, for a failing test's message.</summary>
    public int Uploads => Volatile.Read(ref _uploads);
    public volatile bool Fired;

    private sealed class Pair
    {
        public required WebSocket Game;
        public required ClientWebSocket Server;
        public bool LoseNextAnswer, HoldNextAnswer, PauseAtNextAnswer, HoldNextBatchAnswer;
        public readonly Stopwatch Clock = Stopwatch.StartNew();
        public TimeSpan PausedUntil;
        public readonly Channel<(byte[] Bytes, TimeSpan Due)> Down = Channel.CreateUnbounded<(byte[], TimeSpan)>();

        public void Abort()
        {
            Game.Abort();
            Server.Abort();
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        if (!await TestRouter.Handshake(stream)) return;
        var server = new ClientWebSocket();
        try
        {
            await server.ConnectAsync(new Uri("ws://127.0.0.1:" + _target), _stop.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            server.Dispose();
            return; // the game sees its socket close and tries again later
        }
        var pair = new Pair { Game = WebSocket.CreateFromStream(stream, true, null, TimeSpan.Zero), Server = server };
        var up = Pump(pair.Game, bytes => Up(pair, bytes));
        var down = Pump(pair.Server, bytes => DownReceived(pair, bytes));
        var deliver = Deliver(pair);
        await Task.WhenAny(up, down, deliver);
        pair.Down.Writer.TryComplete();
        pair.Abort();
        server.Dispose();
    }

    private async Task Pump(WebSocket from, Func<byte[], Task> onMessage)
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var r = await from.ReceiveAsync(buffer, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close) return;
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                var bytes = message.ToArray();
                message.SetLength(0);
                await onMessage(bytes);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException) { }
    }

    private static bool Is(byte[] bytes, Networking.UserServiceEndpoints endpoint, out Packets.Packet packet)
    {
        packet = default;
        if (!BufferCheck.IsSound(bytes, Shapes.Packet)) return false;
        packet = PacketCodec.Open(bytes);
        return packet.Service == (byte)Networking.Services.User && packet.Endpoint == (byte)endpoint;
    }

    private async Task Up(Pair pair, byte[] bytes)
    {
        if (Is(bytes, Networking.UserServiceEndpoints.SyncPlayerData, out _))
        {
            int n = Interlocked.Increment(ref _uploads);
            if (n == LoseAnswerOfUpload) pair.LoseNextAnswer = true;
            if (n == HoldAnswerOfUpload) pair.HoldNextAnswer = true;
            if (n == PauseAfterUpload) pair.PauseAtNextAnswer = true;
        }
        bool batch = Is(bytes, Networking.UserServiceEndpoints.SyncServerEvents, out var p)
            && GameData.ServerEvents.GetRootAsServerEvents(new Google.FlatBuffers.ByteBuffer(PacketCodec.Body(p))).EventsLength > 0;
        if (batch && HoldFirstBatchAnswer)
        {
            HoldFirstBatchAnswer = false;
            pair.HoldNextBatchAnswer = true;
        }
        await Send(pair.Server, bytes);
        if (batch && BatchPassed is { } batchPassed)
        {
            BatchPassed = null;
            Fired = true;
            batchPassed();
        }
    }

    private Task DownReceived(Pair pair, byte[] bytes)
    {
        var now = pair.Clock.Elapsed;
        if (pair.HoldNextBatchAnswer && Is(bytes, Networking.UserServiceEndpoints.SyncServerEvents, out _))
        {
            pair.HoldNextBatchAnswer = false;
            Fired = true;
            AnswerHeld?.Invoke();
            return Task.CompletedTask;
        }
        if (Is(bytes, Networking.UserServiceEndpoints.SyncPlayerData, out _))
        {
            if (pair.LoseNextAnswer)
            {
                // Stored by the server, never heard of by the game: the connection goes down with it.
                pair.LoseNextAnswer = false;
                Fired = true;
                pair.Abort();
                return Task.CompletedTask;
            }
            if (pair.HoldNextAnswer)
            {
                pair.HoldNextAnswer = false;
                Fired = true;
                AnswerHeld?.Invoke();
                return Task.CompletedTask;
            }
            if (pair.PauseAtNextAnswer)
            {
                pair.PauseAtNextAnswer = false;
                Fired = true;
                pair.PausedUntil = now + PauseFor;
            }
        }
        if (Latency > TimeSpan.Zero) Fired = true;
        pair.Down.Writer.TryWrite((bytes, now + Latency));
        return Task.CompletedTask;
    }

    /// <summary>Sends the server's messages to the game in order, each once its delay (and any pause) is over.</summary>
    private async Task Deliver(Pair pair)
    {
        try
        {
            await foreach (var (bytes, due) in pair.Down.Reader.ReadAllAsync(_stop.Token))
            {
                var at = due > pair.PausedUntil ? due : pair.PausedUntil;
                var wait = at - pair.Clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait, _stop.Token);
                if (!await Send(pair.Game, bytes)) return;
            }
        }
        catch (OperationCanceledException) { }
    }

    private static async Task<bool> Send(WebSocket to, byte[] bytes)
    {
        try
        {
            await to.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
