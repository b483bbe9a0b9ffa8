namespace Trivo.Game.Net;

using System.Collections;
using Google.FlatBuffers;
using Packets;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The one WebSocket session with the game server's router for the whole process: opens the socket,
/// introduces the client with a join, watches and answers the router's heartbeats, reconnects with a
/// short back-off when the socket fails or the heartbeats stop, and gives up for good when the router
/// refuses the client. Every envelope it does not consume goes to <see cref="OnMessage"/>.
/// All delays run on the game clock; socket notifications are raised from the per-frame update.
/// </summary>
public sealed class WebsocketManager : Singleton<WebsocketManager>
{
    /// <summary>
    /// Connected means only that the socket is open; Acked means the router has answered the join.
    /// HeartbeatsConnected is brief: it is set when a heartbeat ends a silence, and the next
    /// attempt replaces it with Connecting.
    /// </summary>
    public enum State
    {
        None = 0,
        Connecting = 1,
        Connected = 2,
        Acked = 3,
        HeartbeatsMissed = 4,
        HeartbeatsConnected = 5,
    }

    public const float HeartbeatWait = 5f;
    /// <summary>
    /// Three waits of 5 seconds must pass without a reset, so silence is reported about 15 to 20
    /// seconds after the last heartbeat, depending on how far the current wait had run.
    /// </summary>
    public const int HeartbeatsBeforeMissed = 3;
    public const float TimeOutCheckDelay = 60f;
    public const float RetryStep = 0.5f;
    public const float MaxRetryDelay = 3f;
    public const string UserIdKey = "user_id";
    private const string AttemptName = "ConnectionAttempt";
    private const string TimeOutName = "TimeOutCheck";

    private WebSocketClient? _currentSocket;
    private Uri? _uri;
    private State _state;
    /// <summary>
    /// Counted up before each wait, so it already reads 1 during the first one, when nothing has
    /// been missed yet.
    /// </summary>
    private int _heartbeatsMissed;
    private int _retryCount;
    /// <summary>
    /// Set by Reload as well as by teardown: no attempt may start until Connect clears it.
    /// </summary>
    private bool _destroyed;
    private bool _kicked;
    private Routine? _watchdog;
    private byte[]? _heartbeatBuffer;
    private FrameCallback? _pump;
    private Action _attempt = null!;
    private Action _timeOutCheck = null!;
    private Action<WebSocketClient> _onSocketOpen = null!, _onSocketClosed = null!;
    private Action<WebSocketClient, byte[]> _onSocketMessage = null!;
    private Action<WebSocketClient, string> _onSocketError = null!;

    /// <summary>
    /// Raised on JoinAck, not when the socket opens.
    /// </summary>
    public event Action<Uri>? OnOpen;
    public event Action? OnClose;
    public event Action<Packet>? OnMessage;
    public event Action? OnDisconnect;
    /// <summary>Raised at the start of every connection attempt (the session's own log and tests).</summary>
    public event Action? ConnectionAttempted;

    public State CurrentState => _state;
    public bool IsKicked => _kicked;
    public int RetryCount => _retryCount;
    public int HeartbeatsMissed => _heartbeatsMissed;
    public Uri? CurrentUri => _uri;

    /// <summary>The delay before the next attempt after <paramref name="retryCount"/> failures in a row.</summary>
    public static float RetryDelay(int retryCount) => MathF.Min(RetryStep * retryCount, MaxRetryDelay);

    /// <summary>
    /// The delegates are created once and reused for each socket. They must exist before Connect,
    /// because ConnectionAttempt subscribes whatever these fields hold.
    /// </summary>
    protected override void OnSingletonAwake()
    {
        _attempt = ConnectionAttempt;
        _timeOutCheck = TimeOutCheck;
        _onSocketOpen = OnSocketOpen;
        _onSocketClosed = OnSocketClosed;
        _onSocketMessage = OnSocketMessage;
        _onSocketError = OnSocketError;
        _pump = Pump;
        UpdateManager.Make().RegisterUpdate(_pump);
    }

    protected override void OnSingletonDestroy()
    {
        if (_pump != null) UpdateManager.Instance?.UnregisterUpdate(_pump);
        _destroyed = true;
        _state = State.None;
        DropCurrentSocket();
        StopWatchdog();
        App.Routines.CancelInvoke(this, AttemptName);
    }

    /// <summary>Raises the current socket's queued notifications on the main thread.</summary>
    private void Pump() => _currentSocket?.DispatchEvents();

    /// <summary>
    /// The path follows the port directly, so it must bring its own leading slash. An address that
    /// does not parse leaves the previous address and the running session untouched.
    /// </summary>
    public void Connect(string host, int port, string path, bool secure)
    {
        _heartbeatBuffer ??= BuildHeartbeatAck();
        var uriText = (secure ? "wss://" : "ws://") + host + ":" + port + path;
        if (!Uri.TryCreate(uriText, UriKind.Absolute, out var uri)) return;
        _uri = uri;
        _destroyed = false;
        ConnectionAttempt();
    }

    /// <summary>
    /// A buffer sent while there is no current socket, such as between an error and the next
    /// attempt, is dropped and not kept for later.
    /// </summary>
    public void SendMessageToRouter(byte[] buffer) => _currentSocket?.Send(buffer);

    /// <summary>
    /// Both tests are needed: OnSocketError clears the socket but leaves _state as it was, and the
    /// watchdog changes _state while the socket is still there.
    /// </summary>
    public bool IsConnected() => _currentSocket != null && _state == State.Acked;

    /// <summary>Closes the socket and stops reconnecting until the next <see cref="Connect"/>.</summary>
    public void Reload()
    {
        _destroyed = true;
        _state = State.None;
        _heartbeatsMissed = 0;
        _retryCount = 0;
        DropCurrentSocket();
        StopWatchdog();
        App.Routines.CancelInvoke(this, AttemptName);
    }

    private void ConnectionAttempt()
    {
        if (_kicked || _destroyed || _uri == null) return;
        DropCurrentSocket();
        var socket = new WebSocketClient(_uri);
        _currentSocket = socket;
        _state = State.Connecting;
        _heartbeatsMissed = 0;
        socket.OnOpen += _onSocketOpen;
        socket.OnError += _onSocketError;
        socket.OnClosed += _onSocketClosed;
        socket.OnMessage += _onSocketMessage;
        socket.Connect();
        // The watchdog runs from the start of the attempt, not from the open, so an attempt that
        // never opens is noticed too. The old one is stopped first, because two would both raise
        // _heartbeatsMissed and shorten the silence allowed.
        StopWatchdog();
        _watchdog = App.Routines.Start(Watchdog(), owner: this);
        ConnectionAttempted?.Invoke();
        // Queued until the socket opens, so the router hears from us at once.
        socket.Send(_heartbeatBuffer!);
    }

    private void OnSocketOpen(WebSocketClient socket)
    {
        if (socket != _currentSocket)
        {
            socket.Close();
            return;
        }
        // The back-off starts over at the open, before the router has acknowledged the join.
        _retryCount = 0;
        _state = State.Connected;
        _heartbeatsMissed = 0;
        socket.Send(BuildJoin());
    }

    private void OnSocketMessage(WebSocketClient socket, byte[] bytes)
    {
        if (socket != _currentSocket)
        {
            socket.Close();
            return;
        }
        // Whatever arrives shows the router is there.
        App.Routines.CancelInvoke(this, TimeOutName);
        if (!BufferCheck.IsSound(bytes, Shapes.Packet)) return;
        var packet = PacketCodec.Open(bytes);
        if (packet.Service == (byte)Networking.Services.Router)
        {
            switch ((Networking.RouterEndpoints)packet.Endpoint)
            {
                case Networking.RouterEndpoints.HeartBeat when _state == State.Acked:
                    _heartbeatsMissed = 0;
                    socket.Send(_heartbeatBuffer!);
                    return;
                case Networking.RouterEndpoints.HeartBeat when _state == State.HeartbeatsMissed:
                    _state = State.HeartbeatsConnected;
                    DropCurrentSocket();
                    Reconnect();
                    return;
                case Networking.RouterEndpoints.JoinAck:
                    _state = State.Acked;
                    OnOpen?.Invoke(_uri!);
                    break;
                case Networking.RouterEndpoints.ConnectionRefused:
                    _kicked = true;
                    return;
                case Networking.RouterEndpoints.ForceUpdate:
                    // This build is turned away: as refused as a refusal, or it would knock again every few seconds.
                    _kicked = true;
                    StopWatchdog();
                    break;
            }
        }
        OnMessage?.Invoke(packet);
    }

    private void OnSocketError(WebSocketClient socket, string message)
    {
        socket.Close();
        if (socket != _currentSocket) return;
        TrivoLogger.LogNetwork("socket error: {0}", message);
        // The handlers stay attached here, which is why OnSocketClosed has to ignore a socket that
        // is no longer current.
        _currentSocket = null;
        Reconnect();
        OnDisconnect?.Invoke();
    }

    /// <summary>
    /// The server closed the socket (a restart, a deploy, an idle cut): connect again after the usual
    /// back-off instead of waiting for the watchdog to notice the missing heartbeats.
    /// </summary>
    private void OnSocketClosed(WebSocketClient socket)
    {
        if (socket != _currentSocket) return;
        bool wasAcked = _state == State.Acked;
        DropCurrentSocket();
        _state = State.None;
        TrivoLogger.LogNetwork("socket closed by the server");
        Reconnect();
        OnClose?.Invoke();
        if (wasAcked) OnDisconnect?.Invoke();
    }

    /// <summary>
    /// OnSocketMessage resets _heartbeatsMissed while this routine waits. From 0 the count passes
    /// 1, 2 and 3 with a wait after each, and the loop ends only when the third wait finishes
    /// without a reset.
    /// </summary>
    private IEnumerator Watchdog()
    {
        var wait = Wait.Seconds(HeartbeatWait);
        while (_heartbeatsMissed < HeartbeatsBeforeMissed)
        {
            _heartbeatsMissed++;
            yield return wait;
        }
        _state = State.HeartbeatsMissed;
        OnDisconnect?.Invoke();
        App.Routines.Invoke(this, TimeOutName, TimeOutCheckDelay, _timeOutCheck);
        // A fresh count and routine keep watching the same socket, so OnDisconnect is raised again
        // after three more silent waits.
        _heartbeatsMissed = 0;
        _watchdog = App.Routines.Start(Watchdog(), owner: this);
    }

    private void TimeOutCheck()
    {
        // If a JoinAck or a new attempt has moved _state on since the timer was set, the current
        // socket must be kept.
        if (_state != State.HeartbeatsMissed) return;
        DropCurrentSocket();
        Reconnect();
    }

    private void Reconnect()
    {
        StopWatchdog();
        if (_destroyed || _kicked) return;
        // Raised before the delay is computed, so the first retry waits 0.5 seconds and not 0. The
        // sixth reaches the cap (6 * 0.5 = 3), and later ones stay there.
        _retryCount++;
        App.Routines.CancelInvoke(this, AttemptName);
        App.Routines.Invoke(this, AttemptName, RetryDelay(_retryCount), _attempt);
    }

    private void StopWatchdog()
    {
        if (_watchdog == null) return;
        App.Routines.Stop(_watchdog);
        _watchdog = null;
    }

    private void DropCurrentSocket()
    {
        var socket = _currentSocket;
        if (socket == null) return;
        // The field is cleared and the handlers are removed before Close, so a deliberate close
        // raises neither OnClose nor a reconnect.
        _currentSocket = null;
        socket.OnOpen -= _onSocketOpen;
        socket.OnError -= _onSocketError;
        socket.OnClosed -= _onSocketClosed;
        socket.OnMessage -= _onSocketMessage;
        socket.Close();
    }

    /// <summary>
    /// The acknowledgement has no payload and does not vary, so Connect builds it once and later
    /// answers reuse the bytes. SizedByteArray copies them out, which lets the builder go back to
    /// the pool.
    /// </summary>
    private static byte[] BuildHeartbeatAck()
    {
        var b = FlatBuffersBuilderPool.RequestOrNew();
        try
        {
            Packet.StartPacket(b);
            Packet.AddEndpoint(b, (byte)Networking.RouterEndpoints.HeartBeatAck);
            Packet.AddService(b, (byte)Networking.Services.Router);
            b.Finish(Packet.EndPacket(b).Value);
            return b.SizedByteArray();
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }

    /// <summary>The join: a router envelope around a <c>RouterJoin</c> that is its own finished buffer.</summary>
    public static byte[] BuildJoin()
    {
        // FlatBuffers does not allow a string or vector to be created while a table is open, so
        // the strings come before RouterJoin and the payload before StartPacket. The join is built
        // anew at each open, so it picks up a user id stored since the last one.
        var body = new FlatBufferBuilder(128);
        var build = body.CreateString(Utils.Platform.GetBuildVersion());
        var device = body.CreateString(Utils.Platform.GetDeviceID());
        var user = body.CreateString(App.Prefs.GetString(UserIdKey, ""));
        body.Finish(RouterJoin.CreateRouterJoin(body, (int)Utils.Platform.GetPlatform(), build, device, user).Value);
        var bodyBytes = body.SizedByteArray();

        var b = new FlatBufferBuilder(128);
        var payload = Packet.CreatePayloadVectorBlock(b, bodyBytes);
        Packet.StartPacket(b);
        Packet.AddPayload(b, payload);
        Packet.AddEndpoint(b, (byte)Networking.RouterEndpoints.Join);
        Packet.AddService(b, (byte)Networking.Services.Router);
        b.Finish(Packet.EndPacket(b).Value);
        return b.SizedByteArray();
    }
}
