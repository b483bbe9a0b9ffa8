namespace Trivo.Server.Storage;

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Trivo.Server.Hosting;

public static class StorageArea
{
    /// <summary>The database the options name, its migrations and the notices between instances.</summary>
    public static IServiceCollection AddStorage(this IServiceCollection services, TrivoServerOptions options)
    {
        services.AddSingleton(_ => Database.Open(options));
        services.AddSingleton<Migrator>();
        services.AddSingleton<ISessionBus>(sp => string.IsNullOrWhiteSpace(options.Database)
            ? new LocalSessionBus()
            : new PostgresSessionBus(options.Database, sp.GetRequiredService<ServerInstance>().Id,
                sp.GetRequiredService<ILogger<PostgresSessionBus>>()));
        return services;
    }

    /// <summary>Adds an area's tables to what the database is migrated to at start.</summary>
    public static IServiceCollection AddSchema(this IServiceCollection services, string area, params Migration[] migrations) =>
        services.AddSingleton(new AreaSchema(area, migrations));

    /// <summary>Brings every area's tables up to date before the server listens.</summary>
    public static Task MigrateDatabaseAsync(this WebApplication app, CancellationToken ct) =>
        app.Services.GetRequiredService<Migrator>().MigrateAsync(ct);
}
