namespace Trivo.Tests.Support;

using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Engine.Time;
using Trivo.Game.Profile;

/// <summary>
/// Starts a fresh headless engine for one test, in its own temporary data folder. The engine is
/// current for the test's own flow only, so tests with their own engines run side by side.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1, IClock? clock = null, IAudioDevice? audio = null, string? assetsDirectory = null)
    {
        Instance = new EngineInstance();
        App.Use(Instance);
        DataDirectory = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        App.Init(new EngineOptions
        {
            Seed = seed,
            DataDirectory = DataDirectory,
            AssetsDirectory = assetsDirectory ?? AppPaths.FindAssetsDirectory(),
            Clock = clock,
            Audio = audio,
        });
    }

    public EngineInstance Instance { get; }

    public string DataDirectory { get; }

    public const float FrameDelta = Steps.FrameDelta;

    public void Step(int frames = 1) => Steps.Step(frames);

    public void StepSeconds(float seconds) => Steps.StepSeconds(seconds);

    public void StepUntil(string name, Func<bool> condition, float maxSeconds = 10f) => Steps.StepUntil(name, condition, maxSeconds);

    public void Dispose()
    {
        App.Use(Instance);
        GameState.Destroy();
        Instance.Shutdown();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
