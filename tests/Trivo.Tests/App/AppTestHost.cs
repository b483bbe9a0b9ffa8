/*
 * Gives each app test its own engine, made current and initialised in the constructor and shut
 * down in Dispose. Tests drive it through Frames and move wall-clock time through Clock. The event
 * bus is created last, once the engine is running.
 */
namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Tests.Support;

/// <summary>A fresh engine per test: temporary data and assets folders, a fake clock, seed 1, an empty bus.</summary>
internal sealed class AppTestHost : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root;
    private readonly EngineInstance _engine = new();

    public AppTestHost(int screenWidth = 482, int screenHeight = 855, float dpi = 160f)
    {
        // The random name keeps hosts from sharing files.
        _root = Path.Combine(Path.GetTempPath(), "trivo-app-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(_root, "data");
        AssetsDir = Path.Combine(_root, "assets");
        // Only the assets folder is made here; a test that puts files straight into DataDir
        // creates it first.
        Directory.CreateDirectory(AssetsDir);
        Clock = new FakeClock(Start);
        App.Use(_engine);
        App.Init(new EngineOptions
        {
            DataDirectory = DataDir,
            AssetsDirectory = AssetsDir,
            Seed = 1,
            Clock = Clock,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            ScreenDpi = dpi,
        });
        // Whole-second frames for wall-clock countdowns.
        App.Time.MaximumDeltaTime = 2f;
        EventManager.Init();
    }

    public FakeClock Clock { get; }
    public string DataDir { get; }
    public string AssetsDir { get; }

    public void Frames(int count, float dt = Steps.FrameDelta) => Steps.Step(count, dt);

    public void Dispose()
    {
        _engine.Shutdown();
        // The engine is shut down before its folders go, and a failed delete does not fail the
        // test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
