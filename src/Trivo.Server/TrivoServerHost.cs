namespace Trivo.Server;

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Trivo.Server.Accounts;
using Trivo.Server.Events;
using Trivo.Server.Hosting;
using Trivo.Server.OperatorConsole;
using Trivo.Server.OperatorConsole.Players;
using Trivo.Server.Partners;
using Trivo.Server.RankedEvents;
using Trivo.Server.RemoteFiles;
using Trivo.Server.Router;
using Trivo.Server.Storage;
using Trivo.Server.Users;

/// <summary>
/// A running game server: on its own (the program) or inside the game's process on a loopback
/// port. Start it, read <see cref="Port"/>, stop it with <see cref="StopAsync"/> or by disposing.
/// </summary>
public sealed class TrivoServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// 0 while running, 1 from the moment a stop has begun; changed only through Interlocked.
    /// </summary>
    private int _stopped;

    private TrivoServerHost(WebApplication app, int port, string instanceId)
    {
        _app = app;
        Port = port;
        InstanceId = instanceId;
    }

    /// <summary>The port the server listens on (the chosen one when the options asked for 0).</summary>
    public int Port { get; }

    public string InstanceId { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Starts a server: migrates its database, then listens. Logging defaults to structured JSON
    /// lines on the console at Information; the embedding game passes its own. An embedding program
    /// may add areas of its own through <paramref name="services"/>.
    /// </summary>
    public static async Task<TrivoServerHost> StartAsync(TrivoServerOptions options, Action<ILoggingBuilder>? logging = null,
        CancellationToken ct = default, Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.AddListener(options).AddLogs(options, logging).AddOperatorConsoleHosting(options);
        var instance = ServerInstance.New();
        builder.Services.AddSingleton(options).AddSingleton(instance).AddServerAreas(options);
        services?.Invoke(builder.Services);

        var app = builder.Build();
        await app.MigrateDatabaseAsync(ct);
        app.UseTrivoWebSockets();
        app.MapHealth();
        if (options.EcoPartnerStandIn) app.MapEcoPartnerStandIn(options.EcoPartnerAuthToken);
        app.MapRemoteFiles();
        app.MapAccounts();
        app.MapOperatorConsole();
        app.MapRouter();
        await app.StartAsync(ct);

        await app.WritePortFileAsync(options.PortFile, ct);
        app.Logger.LogInformation("Trivo server {Instance} listening on {Address}:{Port} with {Database}",
            instance.Id, options.Bind, app.BoundPort(), app.Services.GetRequiredService<Database>().Kind);
        return new TrivoServerHost(app, app.BoundPort(), instance.Id);
    }

    /// <summary>Stops listening, closes the connections, lets running requests finish, closes the database.</summary>
    public async Task StopAsync()
    {
        // Only the first caller does the work. A later or concurrent call returns at once, without
        // waiting for the first to finish.
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _app.StopAsync();
        // Comes after the stop because it disposes the container's singletons, the store among
        // them, which running requests and loops may still use until then.
        await ((IAsyncDisposable)_app).DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>Blocks until the server is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();
}

public static class ServerAreas
{
    /// <summary>
    /// The server's areas, each adding its stores, tables, requests and loops. A new area is one
    /// line here; the router and the host know nothing of what it serves.
    /// </summary>
    public static IServiceCollection AddServerAreas(this IServiceCollection services, TrivoServerOptions options) => services
        .AddStorage(options)
        .AddRouter()
        .AddUsers()
        .AddServerEvents()
        .AddRankedEvents(options)
        .AddRemoteFiles()
        .AddAccounts()
        .AddOperatorConsole(options)
        .AddPlayerDirectory(options);
}
