namespace Trivo.Server.Router;

using System.Net.WebSockets;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using static Trivo.Protocol.Networking;

/// <summary>
/// Sends every joined connection a heartbeat, well inside the client's watchdog, and closes
/// connections that stopped answering or never joined.
/// </summary>
public sealed class HeartbeatLoop(TrivoServerOptions options, ConnectionRegistry registry, ILogger<HeartbeatLoop> log) : BackgroundService
{
    // Each connection is visited once per period, in one of these slices, so the heartbeats of
    // thousands of connections go out spread over the period instead of in one burst.
    private const int Slices = 10;

    private readonly byte[] _heartBeat = PacketCodec.Create(Services.Router, (int)RouterEndpoints.HeartBeat);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.HeartbeatSeconds / Slices));
        long tick = 0;
        long joinLimit = (long)(options.JoinTimeoutSeconds * 1000);
        long ackLimit = (long)(options.HeartbeatTimeoutSeconds * 1000);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                long now = Environment.TickCount64;
                long slice = tick++ % Slices;
                foreach (var c in registry.All)
                {
                    if (c.Serial % Slices != slice) continue;
                    if (!c.Joined)
                    {
                        if (now - c.OpenedAt > joinLimit) Close(c, "no join in time");
                    }
                    else if (now - c.LastHeartBeatAck > ackLimit)
                    {
                        Close(c, "heartbeats unanswered");
                    }
                    else
                    {
                        _ = c.SendAsync(_heartBeat);
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Close(Connection c, string reason)
    {
        log.LogInformation("Connection {Connection}: {Reason}", c.Serial, reason);
        _ = c.CloseAsync(WebSocketCloseStatus.PolicyViolation, reason).ContinueWith(_ => c.Abort(), TaskScheduler.Default);
    }
}
