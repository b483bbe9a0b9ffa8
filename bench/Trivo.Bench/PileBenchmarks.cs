namespace Trivo.Bench;

using BenchmarkDotNet.Attributes;

/// <summary>One headless frame with 150 rigid bodies in a walled tray: physics steps, frame hooks and tweens.</summary>
[MemoryDiagnoser]
public class PileBenchmarks
{
    public const int SettleFrames = 180;
    private PileScene? _scene;

    [IterationSetup(Target = nameof(SettlingFrame))]
    public void FreshPile() => _scene = new PileScene();

    [IterationSetup(Target = nameof(SettledFrame))]
    public void SettledPile()
    {
        _scene = new PileScene();
        _scene.Frames(SettleFrames * 2);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }

    /// <summary>The first three seconds after a level's pile is spawned, while it tumbles into place.</summary>
    [Benchmark(OperationsPerInvoke = SettleFrames)]
    public void SettlingFrame() => _scene!.Frames(SettleFrames);

    /// <summary>A pile that has come to rest, as during most of a level.</summary>
    [Benchmark(OperationsPerInvoke = SettleFrames)]
    public void SettledFrame() => _scene!.Frames(SettleFrames);
}
