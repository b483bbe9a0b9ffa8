namespace Trivo.Server.RankedEvents;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Server.Router;
using Trivo.Server.Storage;

public static class RankedEventsArea
{
    /// <summary>The Star Rally: its schedule, groups and results, its requests and the ranking after each rally.</summary>
    public static IServiceCollection AddRankedEvents(this IServiceCollection services, TrivoServerOptions options)
    {
        var rally = options.StarRally;
        // The program refuses bad settings before it starts; an embedding program gets the same word here.
        if (rally.FindProblem() is { } problem) throw new InvalidOperationException(problem);
        services.AddSchema("ranked_events", SqlRankedEventStore.Migrations);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(rally);
        services.AddSingleton(new RallySchedule(rally));
        services.AddSingleton<IRankedEventStore, SqlRankedEventStore>();
        services.AddSingleton<RankedEventsService>();
        services.AddSingleton<IEndpointArea>(sp => sp.GetRequiredService<RankedEventsService>());
        services.AddHostedService<RankingLoop>();
        return services;
    }
}

/// <summary>
/// Ranks the groups of every rally that ended, soon after its end, whether or not anyone asks for
/// results. Instances sharing a database may all run it: each group is ranked by one of them.
/// </summary>
public sealed class RankingLoop(StarRallyOptions options, IRankedEventStore store, RankedEventsService service, TimeProvider clock,
    ILogger<RankingLoop> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var interval = TimeSpan.FromSeconds(Math.Max(0.05, options.RankingPollSeconds));
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await RankEndedAsync(stop);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning(e, "Ranking the groups of ended rallies failed; trying again shortly");
            }
            try { await Task.Delay(interval, stop); } catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>Ranks every group whose rally has ended; answers how many this instance ranked.</summary>
    public async Task<int> RankEndedAsync(CancellationToken ct)
    {
        int ranked = 0;
        while (true)
        {
            long nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var groups = await store.GroupsToRankAsync(nowMs / 1000, 100, ct);
            if (groups.Count == 0) return ranked;
            foreach (var g in groups)
            {
                if (await service.RankAsync(g, nowMs, ct))
                {
                    ranked++;
                    log.LogInformation("Rally {Rally}: group {Group} ranked", g.RallyStart, g.Id);
                }
            }
        }
    }
}
