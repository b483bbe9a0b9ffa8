namespace Trivo.Tests.Analytics;

using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Engine.Time;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

/// <summary>
/// A fresh engine on a fake clock with the start-up services the reports need: the bus, the update
/// dispatcher, the server events queue, the game state root, and recording outside services.
/// <see cref="Start"/> runs the analytics steps of start-up.
/// </summary>
public sealed class AnalyticsWorld : IDisposable
{
    // A Wednesday, 10:00 UTC.
    public static readonly DateTime StartTime = new(2025, 3, 12, 10, 0, 0, DateTimeKind.Utc);

    public AnalyticsWorld(string? dataDirectory = null)
    {
        Clock = new FakeClock(StartTime);
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "trivo-analytics", Guid.NewGuid().ToString("N"));
        App.Use(new EngineInstance());
        App.Init(new EngineOptions
        {
            Seed = 1,
            DataDirectory = DataDirectory,
            AssetsDirectory = AppPaths.FindAssetsDirectory(),
            Clock = Clock,
        });
        Services.Install();
        EventManager.Init();
        UpdateManager.Make();
    }

    public FakeClock Clock { get; }
    public string DataDirectory { get; }
    public RecordingServices Services { get; } = new();
    public LevelDescriptor Level { get; set; } = new() { LevelTag = LevelTag.Medium, HasEasing = true, TryCount = 2 };

    public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    public ServerEvents Queue => ServerEvents.Instance!;

    /// <summary>The core start-up (queue, game state) and the analytics steps of the dependent systems.</summary>
    public AnalyticsWorld Start(string? channel = null, string? intent = null)
    {
        ServerEvents.Make();
        GameState.Instance.Init();
        AnalyticsContext.CurrentLevelDescriptor = () => Level;
        AnalyticsContext.LevelListVersionCode = () => 7;
        TrivoAnalytics.Init();
        TrivoAnalytics.SetGlobalEventParameters();
        TrivoAnalytics.SetDynamicGlobalParameters();
        TrivoAnalytics.StartOutsideServices(channel, intent);
        Frames(2);
        return this;
    }

    /// <summary>Ends this run the way a closed app does (nothing written at exit) and starts the next one on the same data.</summary>
    public void Restart(TimeSpan? later = null)
    {
        GameState.Destroy();
        ServerEvents.Destroy();
        Frames(1);
        if (later is { } by) Clock.Advance(by);
        Services.Install();
        EventManager.Init();
        UpdateManager.Make();
    }

    public void Frames(int count, float dt = Steps.FrameDelta) => Steps.Step(count, dt);

    /// <summary>Runs frames of game time (whole frames of at most a third of a second).</summary>
    public void Seconds(float seconds)
    {
        const float dt = 0.25f;
        for (float t = 0; t < seconds; t += dt)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            App.Frame(dt);
        }
    }

    /// <summary>Waits (in frames) until the queue has taken the file the worker read.</summary>
    public void UntilLoaded() => Steps.StepUntilDone("the server events file to load", () => Queue.IsLoaded);

    public void Dispose()
    {
        GameState.Destroy();
        App.Shutdown();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
