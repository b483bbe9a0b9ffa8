namespace Trivo.Server.Router;

using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using Trivo.Server.OperatorConsole;
using static Trivo.Protocol.Networking;

/// <summary>
/// The WebSocket end of a client: one envelope per binary message, each handed to the endpoint the
/// table maps it to. Anything malformed or unexpected closes this connection only.
/// </summary>
public sealed class RouterHandler(
    TrivoServerOptions options, ConnectionRegistry registry, EndpointTable endpoints, IHostApplicationLifetime life,
    RequestMetrics metrics, ILogger<RouterHandler> log)
{
    private const int InitialBuffer = 4096;

    private long _serial;

    public async Task HandleAsync(HttpContext ctx)
    {
        if (!ctx.WebSockets.IsWebSocketRequest)
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            await ctx.Response.WriteAsync("WebSocket only\n");
            return;
        }
        using var ws = await ctx.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            DangerousEnableCompression = true,
            // Without context takeover the deflate state is dropped after each message, so thousands
            // of idle connections do not each hold a compression window.
            DisableServerContextTakeover = true,
            ServerMaxWindowBits = 15,
        });
        var c = new Connection(ws, Interlocked.Increment(ref _serial), ctx.Connection.RemoteIpAddress?.ToString() ?? "");
        registry.Add(c);
        log.LogDebug("Connection {Connection} opened from {Remote}", c.Serial, c.Remote);
        try
        {
            string reason = await ReceiveLoopAsync(c, ws, life.ApplicationStopping);
            log.LogInformation("Connection {Connection} closed: {Reason}", c.Serial, reason);
        }
        finally
        {
            registry.Remove(c);
        }
    }

    private async Task<string> ReceiveLoopAsync(Connection c, WebSocket ws, CancellationToken stopping)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(InitialBuffer);
        var rate = new RateLimit(options.MaxMessagesPerSecond);
        try
        {
            while (true)
            {
                int length = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    if (length == buffer.Length)
                    {
                        if (buffer.Length >= options.MaxMessageBytes) return await CloseAsync(c, WebSocketCloseStatus.MessageTooBig, "message too big");
                        var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, options.MaxMessageBytes));
                        buffer.AsSpan(0, length).CopyTo(bigger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                    }
                    int room = Math.Min(buffer.Length, options.MaxMessageBytes) - length;
                    try
                    {
                        r = await ws.ReceiveAsync(buffer.AsMemory(length, room), stopping);
                    }
                    catch (OperationCanceledException)
                    {
                        return "server stopping";
                    }
                    catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
                    {
                        return "socket failed: " + e.Message;
                    }
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        await c.CloseAsync(WebSocketCloseStatus.NormalClosure, "");
                        return "closed by the client";
                    }
                    length += r.Count;
                    if (!r.EndOfMessage && length >= options.MaxMessageBytes) return await CloseAsync(c, WebSocketCloseStatus.MessageTooBig, "message too big");
                } while (!r.EndOfMessage);

                if (r.MessageType != WebSocketMessageType.Binary) return await CloseAsync(c, WebSocketCloseStatus.InvalidMessageType, "text message");
                if (!rate.Take()) return await CloseAsync(c, WebSocketCloseStatus.PolicyViolation, "too many messages");
                var bytes = buffer.AsSpan(0, length).ToArray();
                string? bad = await DispatchAsync(c, bytes, stopping);
                if (bad != null) return await CloseAsync(c, WebSocketCloseStatus.PolicyViolation, bad);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static async Task<string> CloseAsync(Connection c, WebSocketCloseStatus status, string reason)
    {
        await c.CloseAsync(status, reason);
        return reason;
    }

    private async Task<string?> DispatchAsync(Connection c, byte[] bytes, CancellationToken ct)
    {
        if (!BufferCheck.IsSound(bytes, Shapes.Packet)) return "malformed envelope";
        var packet = PacketCodec.Open(bytes);
        if (!endpoints.TryFind(packet.Service, packet.Endpoint, out var endpoint))
        {
            return endpoints.Serves(packet.Service)
                ? $"{ServiceName(packet.Service)} endpoint {packet.Endpoint} is not one a client sends"
                : $"unknown service {packet.Service}";
        }
        if (!endpoint.BeforeJoin && !c.Joined) return $"{ServiceName(packet.Service)} request before the join";
        long started = Stopwatch.GetTimestamp();
        try
        {
            return await endpoint.Handler(c, packet, PacketCodec.Body(packet), ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return "server stopping";
        }
        catch (Exception e)
        {
            // A failed request (the database away, say) is that request's problem: log it, keep the connection.
            log.LogError(e, "Connection {Connection}: {Service} endpoint {Endpoint} failed", c.Serial, ServiceName(packet.Service), packet.Endpoint);
            return null;
        }
        finally
        {
            // Counted for the operator's status page: a few integer operations.
            metrics.Served(packet.Service, packet.Endpoint, Stopwatch.GetElapsedTime(started));
        }
    }

    private static string ServiceName(byte service) => (Services)service switch
    {
        Services.Router => "router",
        Services.User => "user-service",
        var s => s.ToString().ToLowerInvariant(),
    };

    /// <summary>A token bucket: the sustained rate, with twice that as a burst.</summary>
    private sealed class RateLimit(double perSecond)
    {
        private readonly double _burst = Math.Max(2, perSecond * 2);
        private double _tokens = Math.Max(2, perSecond * 2);
        private long _last = Environment.TickCount64;

        public bool Take()
        {
            long now = Environment.TickCount64;
            _tokens = Math.Min(_burst, _tokens + (now - _last) / 1000.0 * perSecond);
            _last = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }
}
