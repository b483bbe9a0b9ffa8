namespace Trivo.Server.Users;

using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Server.Router;
using Trivo.Server.Storage;

/// <summary>
/// Hands the cohort changes an operator queued to the users connected here; a user who is not
/// connected gets theirs at the next identification.
/// </summary>
public sealed class CohortChangeLoop(
    TrivoServerOptions options, ICohortStore store, ConnectionRegistry registry, UserService users, ILogger<CohortChangeLoop> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.CohortPollSeconds));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    foreach (var change in await store.PendingCohortChangesAsync(null, 200, stoppingToken))
                    {
                        if (registry.Current(change.UserId) is { } c) await users.DeliverCohortChangeAsync(c, change, stoppingToken);
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "Looking for cohort changes failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
