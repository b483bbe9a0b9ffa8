/*
 * Accepts loopback TCP clients, performs the WebSocket upgrade by hand and records what they send.
 * The constructor starts AcceptLoop, which gives every client its own Serve task; Serve upgrades
 * the stream, lists the connection, then queues each message before answering or passing it on.
 * Tests meanwhile look at snapshots of the connections and send from their own thread. The
 * connection list is guarded by a lock, and sends on one connection by its semaphore.
 */
namespace Trivo.Tests.Net;

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Packets;
using Trivo.Protocol;

/// <summary>
/// A scriptable router on a loopback port the system picks: it accepts WebSocket connections, keeps
/// every envelope it receives, answers joins when told to, and sends whatever a test hands it,
/// garbage included. Stops with the test.
/// </summary>
public sealed class TestRouter : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// In the order the handshakes finished, and read or changed only under its own lock. Closed
    /// connections stay listed, so the count tells how often a client has connected.
    /// </summary>
    private readonly List<Connection> _connections = new();

    /// <summary>
    /// One upgraded client. Serve appends to Received while tests read it, and nothing is taken
    /// out, so counts cover the connection's whole life.
    /// </summary>
    public sealed class Connection
    {
        internal WebSocket Socket = null!;
        /// <summary>
        /// A WebSocket allows one outstanding send at a time, yet both the test thread and the
        /// Serve task send.
        /// </summary>
        internal readonly SemaphoreSlim SendLock = new(1, 1);
        public readonly ConcurrentQueue<byte[]> Received = new();
        public volatile bool Closed;

        /// <summary>
        /// Decodes the whole queue again on each call. Unsound messages are skipped, so the result
        /// can be shorter than Received.
        /// </summary>
        public List<(byte Service, byte Endpoint)> Envelopes()
        {
            var list = new List<(byte, byte)>();
            foreach (var bytes in Received)
                if (BufferCheck.IsSound(bytes, Shapes.Packet))
                {
                    var p = PacketCodec.Open(bytes);
                    list.Add((p.Service, p.Endpoint));
                }
            return list;
        }

        public int Count(Networking.Services service, int endpoint) =>
            Envelopes().Count(e => e.Service == (byte)service && e.Endpoint == endpoint);
    }

    public TestRouter(bool ackJoins = true)
    {
        AckJoins = ackJoins;
        _listener.Start();
        // Asked for port 0, the listener knows its real port only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public bool AckJoins { get; set; }
    /// <summary>Called for every envelope received, on the router's own task.</summary>
    public Action<Connection, Packet>? OnEnvelope { get; set; }

    public IReadOnlyList<Connection> Connections { get { lock (_connections) return _connections.ToArray(); } }
    /// <summary>
    /// Null until a handshake has finished, and it moves to the new connection after a reconnect;
    /// keep the Connection itself to go on addressing the old one.
    /// </summary>
    public Connection? Last => Connections.LastOrDefault();

    public static byte[] Envelope(Networking.Services service, int endpoint, byte[]? body = null, string? userId = null) =>
        PacketCodec.Create(service, endpoint, body ?? [], userId);

    /// <summary>
    /// Sends the bytes unchecked as one binary message and blocks until the send ends. Failures of
    /// a socket that is already gone are swallowed, so returning does not prove delivery.
    /// </summary>
    public void Send(Connection c, byte[] bytes)
    {
        c.SendLock.Wait();
        try
        {
            c.Socket.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            c.SendLock.Release();
        }
    }

    public void SendRouter(Connection c, Networking.RouterEndpoints endpoint) => Send(c, Envelope(Networking.Services.Router, (int)endpoint));

    /// <summary>Closes the connection with the WebSocket close handshake, as a server shutting down in order does.</summary>
    public void CloseCleanly(Connection c)
    {
        c.SendLock.Wait();
        try
        {
            // Sends only the close frame. Waiting for the peer's answer here would compete with
            // the receive that Serve has pending; Serve's loop reads that answer and ends.
            c.Socket.CloseOutputAsync(WebSocketCloseStatus.EndpointUnavailable, "going away", CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            c.SendLock.Release();
        }
    }

    /// <summary>Drops the connection's TCP stream without a close handshake, as a crashed server would.</summary>
    public void Abort(Connection c)
    {
        c.Socket.Abort();
        // Set at once, so the caller need not wait for Serve to notice the abort.
        c.Closed = true;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a client that is slow in its handshake does not hold up the next
            // one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        var stream = client.GetStream();
        if (!await Handshake(stream)) { client.Dispose(); return; }
        // Server side, no subprotocol, and a zero keep-alive interval so that no pings are sent on
        // their own.
        var c = new Connection { Socket = WebSocket.CreateFromStream(stream, true, null, TimeSpan.Zero) };
        // Listed only after the upgrade, so a client that fails the handshake is not counted.
        lock (_connections) _connections.Add(c);
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var r = await c.Socket.ReceiveAsync(buffer, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close) break;
                message.Write(buffer, 0, r.Count);
                // A message longer than the 65,536-byte buffer, or one sent in fragments, comes in
                // several reads and is gathered until its end.
                if (!r.EndOfMessage) continue;
                var bytes = message.ToArray();
                message.SetLength(0);
                // Queued before the soundness check, so garbage is kept too, and before the
                // JoinAck, so a client that has its answer already has its join on record.
                c.Received.Enqueue(bytes);
                if (!BufferCheck.IsSound(bytes, Shapes.Packet)) continue;
                var p = PacketCodec.Open(bytes);
                if (AckJoins && p.Service == (byte)Networking.Services.Router && p.Endpoint == (byte)Networking.RouterEndpoints.Join)
                    SendRouter(c, Networking.RouterEndpoints.JoinAck);
                // Runs after any automatic JoinAck, and the next message is not read until the
                // callback returns.
                OnEnvelope?.Invoke(c, p);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException) { }
        c.Closed = true;
        client.Dispose();
    }

    /// <summary>
    /// Reads byte by byte up to the blank line, so no WebSocket frame behind the request is
    /// swallowed. Returns false if the stream ends, the request exceeds the limit or the key header
    /// is missing.
    /// </summary>
    internal static async Task<bool> Handshake(NetworkStream stream)
    {
        var request = new StringBuilder();
        var one = new byte[1];
        while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (request.Length > 8192 || await stream.ReadAsync(one) != 1) return false;
            request.Append((char)one[0]);
        }
        string? key = request.ToString().Split("\r\n")
            .Select(l => l.Split(':', 2))
            .Where(kv => kv.Length == 2 && kv[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))
            .Select(kv => kv[1].Trim()).FirstOrDefault();
        if (key == null) return false;
        // The WebSocket standard's proof of upgrade: key plus fixed GUID, hashed with SHA-1, in
        // Base64. A client rejects the connection if it does not match.
        string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        var response = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
        return true;
    }

    /// <summary>Stops accepting; every open connection is dropped.</summary>
    public void Stop()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in Connections) c.Socket.Abort();
    }

    /// <summary>
    /// May follow an explicit Stop in a test; cancelling, stopping and aborting again changes
    /// nothing.
    /// </summary>
    public void Dispose() => Stop();
}
