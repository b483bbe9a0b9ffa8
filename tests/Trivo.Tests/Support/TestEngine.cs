namespace Trivo.Tests.Support;

using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Engine.Time;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;

/// <summary>Starts a fresh headless engine for one test, in its own temporary data folder.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1, IClock? clock = null)
    {
        // The game state root lives for the process; every test starts with none.
        GameState.Destroy();
        DailyChallengeManager.Destroy();
        WeeklyAssetLoader.Reset();
        DataDirectory = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        App.Init(new EngineOptions
        {
            Seed = seed,
            DataDirectory = DataDirectory,
            AssetsDirectory = AppPaths.FindAssetsDirectory(),
            Clock = clock,
        });
    }

    public string DataDirectory { get; }

    public const float FrameDelta = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.Frame(FrameDelta);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta));

    public void Dispose()
    {
        GameState.Destroy();
        DailyChallengeManager.Destroy();
        WeeklyAssetLoader.Reset();
        App.Shutdown();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
