namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Packets;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The game's side of the server connection: where the server is, the user identifier that goes into
/// every request, sending envelopes while the session is acknowledged, and handing incoming ones to
/// the user service or the router handling. <see cref="IsConnected"/> is the single online test.
/// </summary>
public static class Netcode
{
    public const int DefaultPort = 80;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public WebsocketManager? Manager;
        public bool DisconnectSent;
        public string HostName = "127.0.0.1";
        public int Port = DefaultPort;
        public string Path = "";
        public bool Secure;
        public bool Offline = true;
        public string UserID = "";
        public bool EverConnected;
    }

    private static PerEngine Held => App.State<PerEngine>();

    private static readonly Action<Uri> _onOpen = OnOpen;
    private static readonly Action _onClose = OnClose;
    private static readonly Action<Packet> _onMessage = OnMessage;
    private static readonly Action _onDisconnect = OnDisconnect;

    /// <summary>The game server's host (a setting).</summary>
    public static string HostName { get => Held.HostName; set => Held.HostName = value; }
    public static int Port { get => Held.Port; set => Held.Port = value; }
    public static string Path { get => Held.Path; set => Held.Path = value; }
    /// <summary>TLS: the host program sets it for every server that is not on this machine.</summary>
    public static bool Secure { get => Held.Secure; set => Held.Secure = value; }
    /// <summary>
    /// No server at all: nothing connects and the game plays as if the network were down. Set until the
    /// host program says where the server is, so a game built into a tool or a test never dials out.
    /// </summary>
    public static bool Offline { get => Held.Offline; set => Held.Offline = value; }
    public static string UserID { get => Held.UserID; set => Held.UserID = value; }

    public static WebsocketManager? Manager => Held.Manager;

    /// <summary>The router acknowledged a session at least once in this run.</summary>
    public static bool EverConnected => Held.EverConnected;

    /// <summary>Creates the session once and asks it to connect.</summary>
    public static void Connect()
    {
        if (Offline) return;
        if (Held.Manager == null || Held.Manager.IsDestroyed) Held.Manager = WebsocketManager.Make();
        Held.Manager.OnOpen -= _onOpen;
        Held.Manager.OnClose -= _onClose;
        Held.Manager.OnMessage -= _onMessage;
        Held.Manager.OnDisconnect -= _onDisconnect;
        Held.Manager.OnOpen += _onOpen;
        Held.Manager.OnClose += _onClose;
        Held.Manager.OnMessage += _onMessage;
        Held.Manager.OnDisconnect += _onDisconnect;
        Held.Manager.Connect(HostName, Port, Path, Secure);
    }

    public static void Disconnect()
    {
        if (IsConnected()) Held.Manager!.Reload();
    }

    public static void Reload() => Held.Manager?.Reload();

    public static bool IsConnected() => Held.Manager is { IsDestroyed: false } m && m.IsConnected();

    /// <summary>Drops the request when the session is not acknowledged: there is no queue.</summary>
    public static void Send(int service, int endpoint, ByteBuffer? buffer, int sequenceID)
    {
        if (!IsConnected()) return;
        var packet = CreatePacket(service, endpoint, buffer, sequenceID, UserID);
        Held.Manager!.SendMessageToRouter(packet.ToSizedArray());
    }

    /// <summary>An envelope around the bytes of <paramref name="buffer"/> from its position to its end.</summary>
    public static ByteBuffer CreatePacket(int service, int endpoint, ByteBuffer? buffer, int sequenceID, string userID)
    {
        int bodyLength = buffer == null ? 0 : buffer.Length - buffer.Position;
        var b = new FlatBufferBuilder(128 + bodyLength);
        var payload = default(VectorOffset);
        if (bodyLength > 0)
        {
            b.StartVector(1, bodyLength, 1);
            b.Add(buffer!.ToArraySegment(buffer.Position, bodyLength));
            payload = b.EndVector();
        }
        var user = string.IsNullOrEmpty(userID) ? default : b.CreateString(userID);
        Packet.StartPacket(b);
        if (!string.IsNullOrEmpty(userID)) Packet.AddUserID(b, user);
        if (bodyLength > 0) Packet.AddPayload(b, payload);
        Packet.AddSequenceID(b, (ushort)sequenceID);
        Packet.AddEndpoint(b, (byte)endpoint);
        Packet.AddService(b, (byte)service);
        b.Finish(Packet.EndPacket(b).Value);
        return b.DataBuffer;
    }

    private static void OnMessage(Packet packet)
    {
        if (packet.Service == (byte)Networking.Services.User)
            GameState.Instance.UserManager?.ProcessUserServicePayload(packet);
        else if (packet.Service == (byte)Networking.Services.Router)
            ProcessRouterPayload(packet);
    }

    private static void ProcessRouterPayload(Packet packet)
    {
        switch ((Networking.RouterEndpoints)packet.Endpoint)
        {
            case Networking.RouterEndpoints.UserMultipleDeviceLogout:
                NetPopups.OpenMultipleConnections?.Invoke();
                break;
            case Networking.RouterEndpoints.ForceUpdate:
                GameState.Instance.ForceUpdate();
                break;
        }
    }

    private static void OnOpen(Uri uri)
    {
        Held.EverConnected = true;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        Held.DisconnectSent = false;
    }

    private static void OnDisconnect()
    {
        if (Held.DisconnectSent) return;
        Held.DisconnectSent = true;
        EventManager.Instance.Dispatch(Events.NetworkEvents.Disconnected);
    }

    private static void OnClose()
    {
        if (!IsConnected()) OnDisconnect();
    }

    /// <summary>Forgets the session and the user (a fresh start of the game in one process).</summary>
    public static void Reset()
    {
        Held.Manager = null;
        Held.DisconnectSent = false;
        Held.EverConnected = false;
        UserID = "";
        Offline = true;
        HostName = "127.0.0.1";
        Port = DefaultPort;
        Path = "";
        Secure = false;
    }
}
