namespace Trivo;

using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Server;

/// <summary>
/// Where the game's server is: <c>--offline</c> plays without one; <c>--server HOST:PORT</c>, or the
/// setting <see cref="ServerSettingKey"/> in prefs.json, names another one (TLS unless it is on this
/// machine); otherwise the game starts its own server inside the process on a free loopback port,
/// with its database in the data folder's "server" folder.
/// </summary>
internal sealed class GameServerSetup : IAsyncDisposable
{
    public const string ServerSettingKey = "TRVO_GAME_SERVER";
    /// <summary>Heartbeats of the embedded server when the game runs headless, faster than real time.</summary>
    private const double HeadlessHeartbeatSeconds = 0.25;
    /// <summary>How much faster than real time a headless game may run while it has a server to keep up with.</summary>
    public const double HeadlessOnlineSpeed = 20;
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(20);
    /// <summary>At quit, how long a dropped connection may take to come back (its back-off is 3 s at most).</summary>
    private static readonly TimeSpan ReconnectGrace = TimeSpan.FromSeconds(5);

    private TrivoServerHost? _embedded;

    public bool Online => !Netcode.Offline;
    public string Description { get; private set; } = "offline";

    /// <summary>Decides and, for the embedded server, starts it. Call after the engine is up, before the splash loads.</summary>
    public static GameServerSetup Start(LaunchOptions options, bool headless)
    {
        var setup = new GameServerSetup();
        Netcode.Reset();
        EcoDotsSettings.StandInHost = null;
        RemoteFileHost.ServerHost = null;
        if (options.Offline) return setup;

        var address = options.Server;
        if (address == null && ServerAddress.TryParse(App.Prefs.GetString(ServerSettingKey, ""), out var fromSetting)) address = fromSetting;
        if (address != null)
        {
            Netcode.HostName = address.Host;
            Netcode.Port = address.Port;
            Netcode.Secure = address.Secure;
            Netcode.Offline = false;
            setup.Description = (address.Secure ? "wss://" : "ws://") + address;
            return setup;
        }

        try
        {
            var serverOptions = new TrivoServerOptions
            {
                Bind = "127.0.0.1",
                Port = 0,
                DataDir = Path.Combine(App.Paths.DataDirectory, "server"),
                // On this machine the server also plays the eco-dots partner, with the game's default token.
                EcoPartnerStandIn = true,
                EcoPartnerAuthToken = EcoDotsSettings.DefaultAuthToken,
                // The configuration variants that ship with the game, for the cohorts an operator sets up.
                RemoteFilesDir = Path.Combine(App.Paths.AssetsDirectory, "dist"),
                // A player's own server has no operators; its start stays as short as before.
                Console = { Enabled = false },
            };
            if (headless) serverOptions.HeartbeatSeconds = HeadlessHeartbeatSeconds;
            // The embedded server logs nothing of its own into the game's output.
            setup._embedded = TrivoServerHost.StartAsync(serverOptions, logging: _ => { }).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("trivo: the built-in server did not start (" + e.Message + "); playing offline");
            return setup;
        }
        Netcode.HostName = "127.0.0.1";
        Netcode.Port = setup._embedded.Port;
        Netcode.Secure = false;
        Netcode.Offline = false;
        setup.Description = "built-in ws://127.0.0.1:" + setup._embedded.Port;
        EcoDotsSettings.StandInHost = new Uri("http://127.0.0.1:" + setup._embedded.Port);
        RemoteFileHost.ServerHost = new Uri("http://127.0.0.1:" + setup._embedded.Port + "/");
        return setup;
    }

    /// <summary>True when the server holds the profile as it is now and every queued server event.</summary>
    public static bool IsSynced()
    {
        if (!Netcode.IsConnected()) return false;
        var user = GameState.Instance.UserManager;
        var events = ServerEvents.Instance;
        if (user == null || user.HasUnsyncedChanges || user.AwaitingServer) return false;
        return events == null || (events.IsLoaded && events.LastSyncedIdKnown && events.QueuedEvents.Count == 0 && events.WaitingCount == 0);
    }

    /// <summary>
    /// At quit: keeps the game running (nothing drawn, no new input) until the server holds the last
    /// profile and every event, or the limit passes; what is left stays in the files for the next run.
    /// A game that never reached its server does not wait at all, and one whose connection dropped
    /// waits only as long as a reconnection takes.
    /// </summary>
    public void Drain()
    {
        if (!Online || !App.IsInitialized) return;
        var events = ServerEvents.Instance;
        events?.Save();
        if (!Netcode.EverConnected) return;
        var sw = Stopwatch.StartNew();
        var offline = new Stopwatch();
        while (!IsSynced() && sw.Elapsed < DrainLimit)
        {
            if (Netcode.IsConnected())
            {
                offline.Reset();
                // What is on disk goes up now rather than at the next timed batch.
                events?.UploadOnce();
            }
            else if (!offline.IsRunning) offline.Start();
            else if (offline.Elapsed > ReconnectGrace) break;
            App.Frame(HeadlessHost.FixedDelta);
            Thread.Sleep(1);
        }
        events?.Save();
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded != null) await _embedded.StopAsync();
        _embedded = null;
    }
}
