namespace Trivo.Server.OperatorConsole;

using System.Data.Common;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Server.Hosting;
using Trivo.Server.Router;

/// <summary>
/// Every few seconds this instance writes its status row (where it listens, when it started, its
/// connections and its last minute's counts), so the status page of any instance on the same
/// database shows them all. Rows that stopped beating a day ago are cleared away.
/// </summary>
public sealed class InstanceBeat(TrivoServerOptions options, ServerInstance instance, ConsoleStore store, ConnectionRegistry connections,
    RequestMetrics metrics, IServer server, TimeProvider clock, ILogger<InstanceBeat> log) : BackgroundService
{
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromDays(1);

    private readonly long _started = clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var every = TimeSpan.FromSeconds(options.Console.StatusBeatSeconds);
        bool failing = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await BeatAsync(stoppingToken);
                failing = false;
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
            {
                // The database away: said once, tried again at the next beat.
                if (!failing) log.LogWarning("Console: could not write this instance's status row: {Error}", e.Message);
                failing = true;
            }
            try
            {
                await Task.Delay(every, clock, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public async Task BeatAsync(CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        string address = string.Join(" ", server.Features.Get<IServerAddressesFeature>()?.Addresses ?? []);
        if (address.Length == 0) address = Environment.MachineName;
        await store.WriteInstanceAsync(new InstanceRow(instance.Id, Environment.MachineName + " " + address, _started, now, connections.Count,
            metrics.LastWholeMinute(MeasuredRequest.Identification), metrics.LastWholeMinute(MeasuredRequest.Upload)), ct);
        await store.ForgetInstancesAsync(now - (long)ForgetAfter.TotalMilliseconds, ct);
    }
}
