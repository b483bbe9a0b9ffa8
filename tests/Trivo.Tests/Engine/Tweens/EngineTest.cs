namespace Trivo.Tests.Engine.Tweens;

using Trivo.Engine.Core;
using Trivo.Tests.Support;

/// <summary>Starts a fresh seeded engine with a throw-away data folder and steps it at 60 fps.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trivo-test-" + Guid.NewGuid().ToString("N"));

    protected EngineTest()
    {
        App.Use(new EngineInstance());
        Restart(seed: 1);
    }

    /// <summary>Starts the engine afresh on the same data folder.</summary>
    protected void Restart(int seed) => App.Init(new EngineOptions { DataDirectory = _dir, Seed = seed });

    /// <summary>Steps <paramref name="count"/> frames of 1/60 s.</summary>
    protected static void Frames(int count) => Steps.Step(count, Dt);

    public void Dispose()
    {
        App.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
