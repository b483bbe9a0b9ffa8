namespace Trivo.Server.Storage;

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

public static class MigrateAtStart
{
    /// <summary>Brings every area's tables up to date before the server listens.</summary>
    public static Task MigrateDatabaseAsync(this WebApplication app, CancellationToken ct) =>
        app.Services.GetRequiredService<Migrator>().MigrateAsync(ct);
}
