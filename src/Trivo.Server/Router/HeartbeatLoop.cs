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
    private readonly byte[] _heartBeat = PacketCodec.Create(Services.Router, (int)RouterEndpoints.HeartBeat);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.HeartbeatSeconds));
        long joinLimit = (long)(options.JoinTimeoutSeconds * 1000);
        long ackLimit = (long)(options.HeartbeatTimeoutSeconds * 1000);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                long now = Environment.TickCount64;
                foreach (var c in registry.All)
                {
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
