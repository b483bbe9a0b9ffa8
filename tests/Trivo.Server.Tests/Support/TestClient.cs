/*
 * Drives the server over a WebSocket the way a game session would. ConnectAsync opens the socket
 * and starts PumpAsync, the socket's only reader, which deals with heartbeats and queues the other
 * messages. Request methods send an envelope and then wait for a message with the same service and
 * endpoint, setting aside those meant for other reads. A session normally runs ConnectAsync,
 * JoinAsync and UserGetAsync in that order, the last of which sets the UserId that later envelopes
 * carry. The set-aside list has no lock, so one test flow should read at a time.
 */
namespace Trivo.Server.Tests.Support;

using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using Google.FlatBuffers;
using Trivo.Protocol;
using static Trivo.Protocol.Networking;

/// <summary>
/// A client speaking the game's protocol over a real socket, as the game's session does: deflate
/// offered, binary envelopes, heartbeats answered (unless told not to).
/// </summary>
public sealed class TestClient : IAsyncDisposable
{
    /// <summary>
    /// The default limit for connecting, for the answer to a join and for each awaited message.
    /// </summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _ws = new();
    /// <summary>
    /// Unbounded, so the pump does not stall on messages a test has yet to read and can keep
    /// answering heartbeats.
    /// </summary>
    private readonly Channel<Received> _inbox = Channel.CreateUnbounded<Received>();
    /// <summary>
    /// Cancelled only by DisposeAsync; it ends a pending receive and any send.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private Task _pump = Task.CompletedTask;

    public bool AnswerHeartbeats { get; set; } = true;
    /// <summary>
    /// A field because Interlocked.Increment needs a reference to it; the pump raises it while
    /// tests read it from another thread.
    /// </summary>
    public int HeartbeatsSeen;
    public string UserId { get; set; } = "";
    public WebSocketCloseStatus? CloseStatus => _ws.CloseStatus;
    public string? CloseReason => _ws.CloseStatusDescription;
    /// <summary>
    /// Completes once the pump stops, whether through a close frame from the server, a broken
    /// connection or disposal.
    /// </summary>
    public Task Closed => _pump;
    public IReadOnlyDictionary<string, IEnumerable<string>>? ResponseHeaders => _ws.HttpResponseHeaders;

    public readonly record struct Received(byte Service, byte Endpoint, string? UserId, byte[] Body);

    /// <summary>
    /// The device secrets each server has issued, as the game keeps them, by the port the server
    /// listens on (a test's database names its own, so restarts keep it).
    /// </summary>
    private static readonly ConcurrentDictionary<int, ConcurrentDictionary<string, byte[]>> Keychains = new();

    /// <summary>
    /// Affects only clients that connect afterwards, because ConnectAsync picks up the dictionary
    /// once.
    /// </summary>
    public static void UseKeychain(int port, ConcurrentDictionary<string, byte[]> keychain) => Keychains[port] = keychain;

    /// <summary>
    /// Private to this client unless its port has a registered keychain, which ConnectAsync then
    /// puts in its place.
    /// </summary>
    private ConcurrentDictionary<string, byte[]> _keychain = new();

    /// <summary>The secret this client would present for the device; set it to present another.</summary>
    public ConcurrentDictionary<string, byte[]> Keychain => _keychain;

    public static async Task<TestClient> ConnectAsync(int port)
    {
        var c = new TestClient();
        // Takes the same dictionary instance, not a copy, so a secret issued to one client can be
        // presented by the next one on that port.
        if (Keychains.TryGetValue(port, out var keychain)) c._keychain = keychain;
        c._ws.Options.DangerousDeflateOptions = new WebSocketDeflateOptions { ClientMaxWindowBits = 15, ServerMaxWindowBits = 15 };
        // Without this the socket does not keep the handshake's headers and ResponseHeaders has
        // nothing to show.
        c._ws.Options.CollectHttpResponseDetails = true;
        using var timeout = new CancellationTokenSource(Wait);
        await c._ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}"), timeout.Token);
        // Started only after the handshake, since a socket that is not connected cannot receive.
        c._pump = Task.Run(c.PumpAsync);
        return c;
    }

    /// <summary>Connects, joins and identifies with the device; answers the user id.</summary>
    public static async Task<TestClient> IdentifiedAsync(int port, string device)
    {
        var c = await ConnectAsync(port);
        await c.JoinAsync();
        var r = await c.UserGetAsync(device);
        // A refused device fails the test here, so callers can count on an identified client.
        Assert.Equal(ErrorCode.None, (ErrorCode)r.Response.ErrorCode);
        return c;
    }

    private async Task PumpAsync()
    {
        // Each message is gathered whole in this buffer, which limits it to 1 << 20 = 1,048,576
        // bytes.
        var buffer = new byte[1 << 20];
        try
        {
            while (true)
            {
                int length = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    // Fragments are placed one after another: after 4096 bytes and then 100,
                    // length is 4196.
                    r = await _ws.ReceiveAsync(buffer.AsMemory(length), _stop.Token);
                    length += r.Count;
                } while (!r.EndOfMessage);
                if (r.MessageType == WebSocketMessageType.Close) break;
                // Copied because the buffer is overwritten by the next message, while a
                // FlatBuffers packet reads its fields from the bytes on demand.
                var p = PacketCodec.Open(buffer.AsSpan(0, length).ToArray());
                if (p.Service == (byte)Services.Router && p.Endpoint == (byte)RouterEndpoints.HeartBeat)
                {
                    // Heartbeats are counted and kept out of the inbox, so waiting for one with
                    // NextAsync would time out.
                    Interlocked.Increment(ref HeartbeatsSeen);
                    if (AnswerHeartbeats) await SendRawAsync(PacketCodec.Create(Services.Router, (int)RouterEndpoints.HeartBeatAck));
                    continue;
                }
                await _inbox.Writer.WriteAsync(new Received(p.Service, p.Endpoint, p.UserID, PacketCodec.Body(p)));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Ends the waiting of readers: once the inbox is drained, TryNextAsync returns null at
            // once without using up its timeout.
            _inbox.Writer.TryComplete();
        }
    }

    /// <summary>
    /// A WebSocket allows one send at a time, and the pump's heartbeat answers can coincide with a
    /// test's own sends.
    /// </summary>
    private readonly SemaphoreSlim _sendLock = new(1, 1);

    public async Task SendRawAsync(byte[] bytes)
    {
        await _sendLock.WaitAsync();
        try
        {
            await _ws.SendAsync(bytes, WebSocketMessageType.Binary, true, _stop.Token);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>
    /// A null userId means the identified user, while an empty string is sent as it is, which the
    /// join relies on.
    /// </summary>
    public Task SendAsync(Services service, int endpoint, byte[]? body = null, string? userId = null) =>
        SendRawAsync(PacketCodec.Create(service, endpoint, body ?? [], userId ?? UserId));

    /// <summary>The next message on the endpoint; others that arrive first are kept for later reads.</summary>
    public async Task<Received> NextAsync(Services service, int endpoint, TimeSpan? wait = null)
    {
        var r = await TryNextAsync(service, endpoint, wait ?? Wait);
        return r ?? throw new TimeoutException($"no message on {service}/{endpoint}");
    }

    private readonly List<Received> _held = [];

    /// <summary>
    /// Looks among the held messages first, as they arrived earlier, which keeps the order of
    /// arrival within an endpoint. It gives null both when the wait runs out and when the
    /// connection has ended.
    /// </summary>
    public async Task<Received?> TryNextAsync(Services service, int endpoint, TimeSpan wait)
    {
        int i = _held.FindIndex(m => m.Service == (byte)service && m.Endpoint == endpoint);
        if (i >= 0)
        {
            var m = _held[i];
            _held.RemoveAt(i);
            return m;
        }
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            while (await _inbox.Reader.WaitToReadAsync(timeout.Token))
            {
                while (_inbox.Reader.TryRead(out var m))
                {
                    if (m.Service == (byte)service && m.Endpoint == endpoint) return m;
                    // Kept for a later read: a message that arrives while another endpoint is
                    // awaited is not lost.
                    _held.Add(m);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        return null;
    }

    /// <summary>
    /// Sees only messages that an earlier read set aside; those still in the inbox do not count.
    /// </summary>
    public bool Holds(Services service, int endpoint) => _held.Any(m => m.Service == (byte)service && m.Endpoint == endpoint);

    /// <summary>
    /// Gives whichever answer comes, be it an acknowledgement, a forced update or a refusal, so the
    /// caller must look at Endpoint.
    /// </summary>
    public async Task<Received> JoinAsync(string build = "1.0.0", int platform = 1, string device = "")
    {
        var b = new FlatBufferBuilder(128);
        // FlatBuffers strings have to be finished before the table that refers to them is begun.
        var bv = b.CreateString(build);
        var dev = b.CreateString(device);
        var user = b.CreateString("");
        b.Finish(Packets.RouterJoin.CreateRouterJoin(b, platform, bv, dev, user).Value);
        await SendRawAsync(PacketCodec.Create(Services.Router, (int)RouterEndpoints.HeartBeatAck));
        await SendAsync(Services.Router, (int)RouterEndpoints.Join, b.SizedByteArray(), "");
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            // Polls the three possible answers for 50 ms each, about 150 ms a round. An answer
            // that arrives during the wait for another endpoint is held, and its own turn then
            // finds it.
            foreach (var ep in new[] { RouterEndpoints.JoinAck, RouterEndpoints.ForceUpdate, RouterEndpoints.ConnectionRefused })
            {
                if (await TryNextAsync(Services.Router, (int)ep, TimeSpan.FromMilliseconds(50)) is { } m) return m;
            }
        }
        throw new TimeoutException("no answer to the join");
    }

    public static byte[] UserGetBody(string device, sbyte provider = 0, byte[]? authData = null)
    {
        var b = new FlatBufferBuilder(128);
        var dev = b.CreateString(device);
        var ident = b.CreateString("");
        // A default offset leaves the field out of the table, so a null proof is sent as absent
        // and not as an empty vector.
        var auth = authData == null ? default : GameData.UserGet.CreateAuthDataVectorBlock(b, authData);
        b.Finish(GameData.UserGet.CreateUserGet(b, 1, 1, 0, 0, dev, default, default, provider, ident, auth, false).Value);
        return b.SizedByteArray();
    }

    /// <summary>The proof the game puts in AuthData: a finished AuthProof buffer.</summary>
    public static byte[] Proof(byte[]? deviceSecret, string? providerToken = null)
    {
        var b = new FlatBufferBuilder(64);
        var secret = deviceSecret == null ? default : GameData.AuthProof.CreateDeviceSecretVectorBlock(b, deviceSecret);
        var token = providerToken == null ? default : b.CreateString(providerToken);
        b.Finish(GameData.AuthProof.CreateAuthProof(b, secret, token).Value);
        return b.SizedByteArray();
    }

    /// <summary>Identifies with the secret the keychain holds for the device, and keeps a secret the answer issues.</summary>
    public Task<(Received Envelope, GameData.UserGetResponse Response)> UserGetAsync(string device, sbyte provider = 0) =>
        UserGetAsync(device, _keychain.TryGetValue(device, out var s) ? Proof(s) : null, provider);

    /// <summary>Identifies with exactly this AuthData (none when null).</summary>
    public async Task<(Received Envelope, GameData.UserGetResponse Response)> UserGetAsync(string device, byte[]? authData, sbyte provider = 0)
    {
        await SendAsync(Services.User, (int)UserServiceEndpoints.UserGet, UserGetBody(device, provider, authData));
        var m = await NextAsync(Services.User, (int)UserServiceEndpoints.UserGet);
        var resp = GameData.UserGetResponse.GetRootAsUserGetResponse(new ByteBuffer(m.Body));
        // Adopted only on success, so a refused identification leaves the earlier user id in use.
        if (resp.ErrorCode == 0) UserId = m.UserId ?? "";
        // An answer without a secret leaves the keychain alone; a newly issued one replaces what
        // was held for the device.
        if (resp.DeviceSecretLength > 0) _keychain[device] = resp.GetDeviceSecretArray();
        return (m, resp);
    }

    /// <summary>
    /// The profile bytes are the whole message body. A claimedUser goes into the envelope in place
    /// of the identified id, to try uploading in another user's name.
    /// </summary>
    public async Task<Packets.SavePlayerDataResponse> UploadAsync(byte[] profile, string? claimedUser = null)
    {
        await SendAsync(Services.User, (int)UserServiceEndpoints.SyncPlayerData, profile, claimedUser);
        var m = await NextAsync(Services.User, (int)UserServiceEndpoints.SyncPlayerData);
        return Packets.SavePlayerDataResponse.GetRootAsSavePlayerDataResponse(new ByteBuffer(m.Body));
    }

    /// <summary>
    /// Returns the body unparsed, so tests can compare it byte for byte with what was stored.
    /// </summary>
    public async Task<byte[]> DownloadAsync()
    {
        await SendAsync(Services.User, (int)UserServiceEndpoints.GetPlayerData);
        return (await NextAsync(Services.User, (int)UserServiceEndpoints.GetPlayerData)).Body;
    }

    /// <summary>
    /// Gives the last event id the server reports as stored; an empty list is valid and merely asks
    /// for it.
    /// </summary>
    public async Task<ulong> SyncEventsAsync(IEnumerable<ulong> ids, string tag = "")
    {
        await SendAsync(Services.User, (int)UserServiceEndpoints.SyncServerEvents, Events(ids, tag));
        var m = await NextAsync(Services.User, (int)UserServiceEndpoints.SyncServerEvents);
        return GameData.ServerEventsSyncResponse.GetRootAsServerEventsSyncResponse(new ByteBuffer(m.Body)).LastSyncedEventId;
    }

    public static byte[] Events(IEnumerable<ulong> ids, string tag = "")
    {
        var b = new FlatBufferBuilder(1024);
        // ToArray builds the strings and event tables right here, before the vector is begun,
        // since FlatBuffers cannot nest one inside the other. Id 5 gives the first text p5 and the
        // timestamp 1,700,000,000,005, so events can be told apart; the tag fills the last text
        // field.
        var offsets = ids.Select(id =>
        {
            var s = new[] { "p" + id, "c", "o", "f", "g", "s", tag }.Select(x => b.CreateString(x)).ToArray();
            var dev = b.CreateString("device-field");
            return GameData.ServerEvent.CreateServerEvent(b, id, 2, 1, s[0], s[1], s[2], s[3], s[4], s[5], s[6], 1_700_000_000_000 + id, dev);
        }).ToArray();
        var vec = GameData.ServerEvents.CreateEventsVector(b, offsets);
        b.Finish(GameData.ServerEvents.CreateServerEvents(b, vec).Value);
        return b.SizedByteArray();
    }

    /// <summary>A profile as the game writes it, with the fields the server reads.</summary>
    public static byte[] Profile(ulong syncVersion, ushort level, string name = "Ana")
    {
        var b = new FlatBufferBuilder(256);
        // Created before StartPlayerProfile, because no string may be written while a table is
        // open.
        var n = b.CreateString(name);
        GameData.PlayerProfile.StartPlayerProfile(b);
        GameData.PlayerProfile.AddSyncVersion(b, syncVersion);
        GameData.PlayerProfile.AddCoins(b, 1234);
        GameData.PlayerProfile.AddPlayerName(b, n);
        GameData.PlayerProfile.AddCurrentLevel(b, level);
        b.Finish(GameData.PlayerProfile.EndPlayerProfile(b).Value);
        return b.SizedByteArray();
    }

    /// <summary>
    /// The order matters: the close frame needs an open socket, the cancellation then ends the
    /// pump's receive, and the socket is disposed of only after the pump has finished with it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_ws.State == WebSocketState.Open)
            {
                using var t = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // Sends the close frame without reading the server's reply, because the pump may
                // still have a receive pending and a socket allows only one.
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", t.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        await _stop.CancelAsync();
        try { await _pump; } catch { }
        _ws.Dispose();
    }
}
