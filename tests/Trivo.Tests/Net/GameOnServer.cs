namespace Trivo.Tests.Net;

using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Server;
using Trivo.Server.Events;
using Trivo.Server.Users;
using Trivo.Tests.Support;

/// <summary>
/// The game's long-lived services (bus, dispatcher, events queue, game state with the user service)
/// against a real server on a free loopback port with its SQLite file in a temporary folder. A
/// "restart" ends the game's run and starts the next on the same data, as a player reopening it.
/// </summary>
internal sealed class GameOnServer : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trivo-net-" + Guid.NewGuid().ToString("N"));
    private TrivoServerHost? _server;
    private int _port;

    private readonly Action<TrivoServerOptions>? _configure;

    /// <param name="configure">Changes the server's settings (a short rally, say) before each start.</param>
    public GameOnServer(Action<TrivoServerOptions>? configure = null)
    {
        _configure = configure;
        Directory.CreateDirectory(_root);
        StartServer();
        StartGame();
    }

    /// <summary>Which of the player's devices runs: each has a data folder of its own under the test's root.</summary>
    public string Device { get; set; } = "game";
    public string GameData => Path.Combine(_root, Device);
    public string Root => _root;
    public int ServerPort => _port;
    public TrivoServerHost Server => _server!;
    /// <summary>Where the game connects from its next start: a relay in front of the server, say.</summary>
    public int? GamePort { get; set; }
    public IUserStore Store => _server!.Services.GetRequiredService<IUserStore>();
    public IServiceProvider Services => _server!.Services;
    public IEventStore Events => _server!.Services.GetRequiredService<IEventStore>();
    public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    public UserManager User => GameState.Instance.UserManager;

    public void StartServer()
    {
        var options = new TrivoServerOptions { Port = _port, DataDir = Path.Combine(_root, "server"), HeartbeatSeconds = 0.5 };
        _configure?.Invoke(options);
        _server = TrivoServerHost.StartAsync(options, logging: _ => { }).GetAwaiter().GetResult();
        _port = _server.Port;
    }

    public void StopServer()
    {
        _server?.StopAsync().GetAwaiter().GetResult();
        _server = null;
    }

    public void StartGame()
    {
        GameState.Destroy();
        // A new process: a new engine, with none of the last run's state.
        App.Use(new EngineInstance());
        App.Init(new EngineOptions { Seed = 1, DataDirectory = GameData, AssetsDirectory = AppPaths.FindAssetsDirectory() });
        EventManager.Init();
        UpdateManager.Make();
        ServerEvents.Make();
        GameState.Instance.Init();
        Netcode.Offline = false;
        Netcode.Port = GamePort ?? _port;
        Netcode.Connect();
    }

    /// <summary>Ends this run; <paramref name="betweenRuns"/> may change the data folder before the next one starts.</summary>
    public void RestartGame(Action? betweenRuns = null)
    {
        ServerEvents.Instance?.Save();
        GameState.Destroy();
        Netcode.Reload();
        App.Shutdown();
        Netcode.Reset();
        betweenRuns?.Invoke();
        StartGame();
    }

    /// <summary>Real frames (1/60 s of game time each) until the condition holds or the real-time limit passes.</summary>
    public bool Until(Func<bool> condition, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            App.Frame(1f / 60f);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    public bool Synced() => Netcode.IsConnected() && !User.HasUnsyncedChanges && !User.IsStatusFlag(UserManagerStatus.Busy)
        && ServerEvents.Instance is { LastSyncedIdKnown: true, QueuedEvents.Count: 0 };

    public string Describe() =>
        $"connected {Netcode.IsConnected()}, status {User.Status}, unsynced {User.HasUnsyncedChanges}, " +
        $"events known {ServerEvents.Instance?.LastSyncedIdKnown}, queued {ServerEvents.Instance?.QueuedEvents.Count}, local {Profile.CurrentLevel}/{Profile.SyncVersion}";

    public (GameData.PlayerProfile Profile, long Version) ServerProfile()
    {
        var (data, version) = Store.GetProfileAsync(Netcode.UserID, default).GetAwaiter().GetResult();
        Assert.NotNull(data);
        return (global::GameData.PlayerProfile.GetRootAsPlayerProfile(new Google.FlatBuffers.ByteBuffer(data)), version);
    }

    public IReadOnlyList<StoredEvent> ServerEventsStored() =>
        Events.GetEventsAsync(Netcode.UserID, Utils.Platform.GetDeviceID(), default).GetAwaiter().GetResult();

    public void Dispose()
    {
        GameState.Destroy();
        Netcode.Reload();
        App.Shutdown();
        Netcode.Reset();
        RequestRetryHelper.Reset();
        StopServer();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
