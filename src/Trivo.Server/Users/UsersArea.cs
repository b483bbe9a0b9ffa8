/*
 * Wires users and cohorts into the server's dependency injection through one extension call, which
 * hands back the same collection for chaining.
 */
namespace Trivo.Server.Users;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Trivo.Server.Router;
using Trivo.Server.Storage;

public static class UsersArea
{
    /// <summary>Users, their sessions, profiles and cohort changes: stores, tables, requests and loops.</summary>
    public static IServiceCollection AddUsers(this IServiceCollection services)
    {
        services.AddSchema("users", SqlUserStore.Migrations);
        services.AddSchema("cohorts", SqlCohortStore.Migrations);
        services.AddSingleton<IUserStore, SqlUserStore>();
        services.AddSingleton<ICohortStore, SqlCohortStore>();
        services.AddSingleton<UserService>();
        services.AddSingleton<NewUserLimit>();
        // Adds the system clock only if no TimeProvider is registered yet, so one registered
        // earlier stays in force.
        services.TryAddSingleton(TimeProvider.System);
        // Resolves to the UserService singleton above; registering the type again would create a
        // second instance with its own state.
        services.AddSingleton<IEndpointArea>(sp => sp.GetRequiredService<UserService>());
        services.AddHostedService<SessionNotices>();
        services.AddHostedService<CohortChangeLoop>();
        return services;
    }
}
