/*
 * Builds and runs the web application that holds the server. StartAsync checks the listen address,
 * registers the services, migrates the database, maps the routes and only then listens; the
 * private constructor wraps the result, so a caller only gets a host that is already running. The
 * store and the session bus are picked by the same setting and live as singletons in the
 * application's container. StopAsync ends it all once, whether called directly or through
 * DisposeAsync.
 */
namespace Trivo.Server;

using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Server.Hosting;
using Trivo.Server.Partners;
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
    /// lines on the console at Information; the embedding game passes its own.
    /// </summary>
    public static async Task<TrivoServerHost> StartAsync(TrivoServerOptions options, Action<ILoggingBuilder>? logging = null,
        CancellationToken ct = default)
    {
        // Checked first, so a refused address throws before a database is created or a port
        // opened.
        var address = ListenAddress(options);
        // An empty builder brings no configuration sources, logging or web server of its own, so
        // whatever the server needs must be added explicitly below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Limits ordinary HTTP request bodies to 1024 bytes. Kestrel does not apply it to
            // upgraded connections, so it does not bound WebSocket messages.
            k.Limits.MaxRequestBodySize = 1024;
            k.Listen(address, options.Port, listen =>
            {
                // Without a certificate the port speaks plain HTTP; ListenAddress has by then
                // allowed that only for loopback or with AllowPlainTextOnNetwork.
                if (!string.IsNullOrEmpty(options.CertificatePath))
                {
                    listen.UseHttps(X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword));
                }
            });
        });
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(5));
        builder.Logging.ClearProviders();
        if (logging != null)
        {
            logging(builder.Logging);
        }
        else
        {
            builder.Logging.AddJsonConsole(j =>
            {
                // The Z is literal text, true only because UseUtcTimestamp is set; change the two
                // together.
                j.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                j.UseUtcTimestamp = true;
            }).SetMinimumLevel(Enum.TryParse<LogLevel>(options.LogLevel, true, out var level) ? level : LogLevel.Information);
            // A category filter outranks the minimum level: with LogLevel Debug the framework
            // still logs from Warning up, and with LogLevel Error its warnings still appear.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        }
        builder.Services.AddRoutingCore();
        string instanceId = Guid.NewGuid().ToString("N")[..12];
        builder.Services.AddSingleton(options);
        // The store and the session bus below test the same setting and must keep doing so: a
        // blank Database gives SqliteStore with LocalSessionBus, anything else the PostgreSQL
        // pair.
        builder.Services.AddSingleton<IStore>(_ => string.IsNullOrWhiteSpace(options.Database)
            ? new SqliteStore(DataDir(options))
            : new PostgresStore(options.Database));
        builder.Services.AddSingleton<ISessionBus>(sp => string.IsNullOrWhiteSpace(options.Database)
            ? new LocalSessionBus()
            : new PostgresSessionBus(options.Database, instanceId, sp.GetRequiredService<ILogger<PostgresSessionBus>>()));
        builder.Services.AddSingleton<ConnectionRegistry>();
        builder.Services.AddSingleton<UserService>();
        builder.Services.AddSingleton<RouterHandler>();
        builder.Services.AddHostedService<SessionNotices>();
        builder.Services.AddHostedService<HeartbeatLoop>();
        builder.Services.AddHostedService<CohortChangeLoop>();

        var app = builder.Build();
        var store = app.Services.GetRequiredService<IStore>();
        // Must come before app.StartAsync, which also starts the hosted services;
        // CohortChangeLoop, for one, reads the store and needs its tables.
        await store.MigrateAsync(ct);
        // Zero turns off the framework's own keep-alive frames.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.UseRouting();
        var registry = app.Services.GetRequiredService<ConnectionRegistry>();
        // Answers 200 or 503 depending on the ping, with the same JSON shape either way, so a
        // monitor can go by the status code alone.
        app.MapGet("/health", async (HttpContext ctx) =>
        {
            bool db = await store.PingAsync(ctx.RequestAborted);
            ctx.Response.StatusCode = db ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(JsonSerializer.Serialize(new
            {
                status = db ? "ok" : "database unavailable",
                instance = instanceId,
                database = store.Kind,
                connections = registry.Count,
            }));
        });
        if (options.EcoPartnerStandIn) app.MapEcoPartnerStandIn(options.EcoPartnerAuthToken);
        var router = app.Services.GetRequiredService<RouterHandler>();
        app.Map("/", router.HandleAsync);
        await app.StartAsync(ct);

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        int port = new Uri(addresses.First()).Port;
        if (!string.IsNullOrEmpty(options.PortFile))
        {
            // Written beside the target and then moved over it, so a script waiting for PortFile
            // does not read a half-written number. The move also replaces a file left by an
            // earlier run.
            string tmp = options.PortFile + ".tmp";
            await File.WriteAllTextAsync(tmp, port.ToString(), ct);
            File.Move(tmp, options.PortFile, true);
        }
        app.Logger.LogInformation("Trivo server {Instance} listening on {Address}:{Port} with {Database}", instanceId, address, port, store.Kind);
        return new TrivoServerHost(app, port, instanceId);
    }

    private static IPAddress ListenAddress(TrivoServerOptions options)
    {
        var address = options.Bind is "localhost" or "" ? IPAddress.Loopback : IPAddress.Parse(options.Bind);
        if (!IPAddress.IsLoopback(address) && string.IsNullOrEmpty(options.CertificatePath) && !options.AllowPlainTextOnNetwork)
        {
            throw new InvalidOperationException(
                $"listening on {address} needs a certificate (CertificatePath) for wss, or AllowPlainTextOnNetwork behind a TLS proxy");
        }
        return address;
    }

    /// <summary>
    /// Used only when SQLite is chosen. The Create option makes the system's base folder if it is
    /// missing; the trivo-server folder inside it is made by SqliteStore.
    /// </summary>
    private static string DataDir(TrivoServerOptions options) =>
        string.IsNullOrWhiteSpace(options.DataDir)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "trivo-server")
            : options.DataDir;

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
