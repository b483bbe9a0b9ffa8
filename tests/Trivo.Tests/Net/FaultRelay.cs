namespace Trivo.Tests.Net;

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Collections.Concurrent;
using Trivo.Protocol;

/// <summary>
/// A loopback WebSocket relay between the game and its server that can misbehave the way networks
/// and servers do: lose the answer to one profile upload (and drop the connection), hold every
/// server message for a while right after an upload, add latency to every server message, or call a
/// test's hook when an upload's answer or an events batch passes (to kill the game or the server at
/// that moment). Everything else passes through untouched, in order. It runs on threads of its own:
/// with the whole suite running, the test host's thread pool can be starved for seconds, which would
/// add delays no test asked for.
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
        Start(AcceptLoop);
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

    /// <summary>Answers of this endpoint are dropped while set: the game hears nothing back and the connection stays up.</summary>
    public Networking.UserServiceEndpoints? DropAnswersOf { get; set; }
    public volatile bool Fired;

    private sealed class Pair
    {
        public required WebSocket Game;
        public required ClientWebSocket Server;
        public bool LoseNextAnswer, HoldNextAnswer, PauseAtNextAnswer, HoldNextBatchAnswer;
        public readonly Stopwatch Clock = Stopwatch.StartNew();
        public TimeSpan PausedUntil;
        public readonly BlockingCollection<(byte[] Bytes, TimeSpan Due)> Down = new();

        public void Abort()
        {
            Game.Abort();
            Server.Abort();
        }
    }

    private static void Start(Action loop) => new Thread(() =>
    {
        try
        {
            loop();
        }
        catch (Exception e) when (e is IOException or SocketException or WebSocketException or ObjectDisposedException
            or InvalidOperationException or OperationCanceledException or HttpRequestException)
        {
            // A connection torn down under one of its loops; the pair ends with it.
        }
    }) { IsBackground = true, Name = "FaultRelay" }.Start();

    private void AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = _listener.AcceptTcpClient(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            Start(() => Serve(client));
        }
    }

    private void Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        if (!TestRouter.Handshake(stream).GetAwaiter().GetResult()) return;
        var server = new ClientWebSocket();
        try
        {
            server.ConnectAsync(new Uri("ws://127.0.0.1:" + _target), _stop.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            server.Dispose();
            return; // the game sees its socket close and tries again later
        }
        var pair = new Pair { Game = WebSocket.CreateFromStream(stream, true, null, TimeSpan.Zero), Server = server };
        // Whichever side ends first ends the pair (the event is left to the collector: the other
        // loops still set it as they end).
        var done = new ManualResetEventSlim();
        void Run(Action loop) => Start(() =>
        {
            try { loop(); }
            finally { done.Set(); }
        });
        Run(() => Pump(pair.Game, bytes => Up(pair, bytes)));
        Run(() => Pump(pair.Server, bytes => DownReceived(pair, bytes)));
        Run(() => Deliver(pair));
        done.Wait();
        pair.Down.CompleteAdding();
        pair.Abort();
        server.Dispose();
    }

    private void Pump(WebSocket from, Action<byte[]> onMessage)
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var r = from.ReceiveAsync(buffer, _stop.Token).GetAwaiter().GetResult();
                if (r.MessageType == WebSocketMessageType.Close) return;
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                var bytes = message.ToArray();
                message.SetLength(0);
                onMessage(bytes);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    private static bool Is(byte[] bytes, Networking.UserServiceEndpoints endpoint, out Packets.Packet packet)
    {
        packet = default;
        if (!BufferCheck.IsSound(bytes, Shapes.Packet)) return false;
        packet = PacketCodec.Open(bytes);
        return packet.Service == (byte)Networking.Services.User && packet.Endpoint == (byte)endpoint;
    }

    private void Up(Pair pair, byte[] bytes)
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
        Send(pair.Server, bytes);
        if (batch && BatchPassed is { } batchPassed)
        {
            BatchPassed = null;
            Fired = true;
            batchPassed();
        }
    }

    private void DownReceived(Pair pair, byte[] bytes)
    {
        var now = pair.Clock.Elapsed;
        if (DropAnswersOf is { } dropped && Is(bytes, dropped, out _)) return;
        if (pair.HoldNextBatchAnswer && Is(bytes, Networking.UserServiceEndpoints.SyncServerEvents, out _))
        {
            pair.HoldNextBatchAnswer = false;
            Fired = true;
            AnswerHeld?.Invoke();
            return;
        }
        if (Is(bytes, Networking.UserServiceEndpoints.SyncPlayerData, out _))
        {
            if (pair.LoseNextAnswer)
            {
                // Stored by the server, never heard of by the game: the connection goes down with it.
                pair.LoseNextAnswer = false;
                Fired = true;
                pair.Abort();
                return;
            }
            if (pair.HoldNextAnswer)
            {
                pair.HoldNextAnswer = false;
                Fired = true;
                AnswerHeld?.Invoke();
                return;
            }
            if (pair.PauseAtNextAnswer)
            {
                pair.PauseAtNextAnswer = false;
                Fired = true;
                pair.PausedUntil = now + PauseFor;
            }
        }
        if (Latency > TimeSpan.Zero) Fired = true;
        if (!pair.Down.IsAddingCompleted) pair.Down.TryAdd((bytes, now + Latency));
    }

    /// <summary>Sends the server's messages to the game in order, each once its delay (and any pause) is over.</summary>
    private void Deliver(Pair pair)
    {
        try
        {
            foreach (var (bytes, due) in pair.Down.GetConsumingEnumerable(_stop.Token))
            {
                while (true)
                {
                    var at = due > pair.PausedUntil ? due : pair.PausedUntil;
                    var wait = at - pair.Clock.Elapsed;
                    if (wait <= TimeSpan.Zero) break;
                    Thread.Sleep(wait < TimeSpan.FromMilliseconds(20) ? wait : TimeSpan.FromMilliseconds(20));
                    if (_stop.IsCancellationRequested) return;
                }
                if (!Send(pair.Game, bytes)) return;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException) { }
    }

    private static bool Send(WebSocket to, byte[] bytes)
    {
        try
        {
            to.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None).GetAwaiter().GetResult();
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
