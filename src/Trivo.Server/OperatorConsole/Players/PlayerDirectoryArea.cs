/*
 * Wires the console's player, event and rally services into the host and summarises profiles
 * stored without a summary. The schemas and singletons are registered whether or not the console
 * is enabled; the two hosted services are added only when it is. At start the backfill walks such
 * profiles through PlayerDirectory, while later uploads reach the same singleton and update their
 * own row.
 */
namespace Trivo.Server.OperatorConsole.Players;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Server.OperatorConsole.Events;
using Trivo.Server.OperatorConsole.Rally;
using Trivo.Server.Storage;

public static class PlayerDirectoryArea
{
    /// <summary>
    /// What the console reads and does about players, events and the rally: the summaries kept at
    /// upload, the events counted by day, the sign-outs every instance carries out.
    /// </summary>
    public static IServiceCollection AddPlayerDirectory(this IServiceCollection services, TrivoServerOptions options)
    {
        // These migrations also index tables they don't create, such as rally_groups, so those
        // must exist first.
        services.AddSchema("console_players", PlayerDirectory.Migrations);
        services.AddSchema("console_events", EventCounts.MigrationsFor(postgres: !string.IsNullOrWhiteSpace(options.Database)));
        // A TimeProvider registered earlier wins, so a caller can supply its own clock.
        services.TryAddSingleton(TimeProvider.System);
        // With the console off, RecordUploadAsync returns at once and writes nothing.
        services.AddSingleton(sp => new PlayerDirectory(sp.GetRequiredService<Database>(), sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILogger<PlayerDirectory>>(), keepSummaries: options.Console.Enabled));
        services.AddSingleton<Microsoft.AspNetCore.Hosting.IStartupFilter, DirectoryStyle>();
        services.AddSingleton<PlayerPages>();
        services.AddSingleton<RallyBoard>();
        services.AddSingleton<EventCounts>();
        services.AddSingleton<PlayerActions>();
        services.AddSingleton<DeviceSignOuts>();
        if (options.Console.Enabled)
        {
            // Forwards to the singleton, so the hosted instance is the one other services inject.
            services.AddHostedService(sp => sp.GetRequiredService<DeviceSignOuts>());
            services.AddHostedService<DirectoryBackfill>();
        }
        return services;
    }
}

/// <summary>Summarises, once, the profiles stored before the directory existed; later uploads keep them current.</summary>
public sealed class DirectoryBackfill(PlayerDirectory directory, ILogger<DirectoryBackfill> log) : BackgroundService
{
    /// <summary>
    /// Profiles read, then written in one transaction: 1,200 take pages of 500, 500 and 200.
    /// </summary>
    public const int PageSize = 500;

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        try
        {
            int written = await directory.BackfillAsync(PageSize, stop);
            if (written > 0) log.LogInformation("Player directory: {Count} stored profiles summarised", written);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // Pages already committed stay, and the next run selects only profiles still lacking a
            // summary.
            log.LogWarning(e, "Player directory: summarising the stored profiles failed; the next start tries again");
        }
    }
}
