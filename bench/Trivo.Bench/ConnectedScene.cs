namespace Trivo.Bench;

using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Server;

/// <summary>
/// The pile scene with the game's long-lived services on top (update dispatcher, server events queue,
/// game state with the user service), either offline or connected to a server on a free loopback port
/// and synced, so that what is left per frame is the idle connection: its socket pump and watchdog.
/// </summary>
internal sealed class ConnectedScene : IDisposable
{
    /// <summary>
    /// The server's heartbeats in real seconds. Bench frames run many times faster than real time on the
    /// game clock, which the watchdog counts in, so the server beats fast (and the connection does more
    /// work per frame than in play, never less).
    /// </summary>
    public const double HeartbeatSeconds = 0.1;

    /// <summary>How far the game clock may run ahead of real time, as a headless online game may.</summary>
    public const double Speed = 20;

    private readonly TrivoServerHost? _server;
    private readonly PileScene _pile;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly double _startTime;

    public ConnectedScene(bool connected)
    {
        if (connected)
        {
            var dir = Path.Combine(Path.GetTempPath(), "trivo-bench", "server-" + Guid.NewGuid().ToString("N"));
            _server = TrivoServerHost.StartAsync(new TrivoServerOptions { Port = 0, DataDir = dir, HeartbeatSeconds = HeartbeatSeconds },
                logging: _ => { }).GetAwaiter().GetResult();
        }
        GameState.Destroy();
        // A fresh engine for each scene, as a new process would have.
        App.Use(new EngineInstance());
        _pile = new PileScene(assetsDirectory: AppPaths.FindAssetsDirectory());
        EventManager.Init();
        UpdateManager.Make();
        ServerEvents.Make();
        GameState.Instance.Init();
        _startTime = App.Time.UnscaledTime;
        if (_server == null) return;
        Netcode.Offline = false;
        Netcode.HostName = "127.0.0.1";
        Netcode.Port = _server.Port;
        Netcode.Connect();
        var sw = Stopwatch.StartNew();
        while (!Synced())
        {
            if (sw.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("the game did not connect and sync with the bench server");
            App.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public bool Connected => _server != null;

    public static bool Synced() => Netcode.IsConnected() && !GameState.Instance.UserManager.HasUnsyncedChanges
        && ServerEvents.Instance is { LastSyncedIdKnown: true, QueuedEvents.Count: 0 };

    public void Frames(int count) => _pile.Frames(count);

    /// <summary>Waits, outside any measured frame, until the game clock is no further ahead of real time than <see cref="Speed"/> allows.</summary>
    public void Pace()
    {
        double ahead = (App.Time.UnscaledTime - _startTime) / Speed - _wall.Elapsed.TotalSeconds;
        if (ahead > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void Dispose()
    {
        GameState.Destroy();
        Netcode.Reload();
        _pile.Dispose();
        Netcode.Reset();
        RequestRetryHelper.Reset();
        _server?.StopAsync().GetAwaiter().GetResult();
    }
}
