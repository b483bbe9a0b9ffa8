namespace Trivo.Bench;

using BenchmarkDotNet.Attributes;

/// <summary>A settled pile's frame with the game offline beside the same frame with an idle, synced connection.</summary>
[MemoryDiagnoser]
public class ConnectionBenchmarks
{
    private const int Frames = 180;
    private ConnectedScene? _scene;

    [Params(false, true)]
    public bool Connected { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new ConnectedScene(Connected);
        _scene.Frames(PileBenchmarks.SettleFrames * 2);
    }

    /// <summary>Real time catches up with the game clock between iterations, so the heartbeats keep the connection up.</summary>
    [IterationSetup]
    public void Pace() => _scene!.Pace();

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SettledFrame() => _scene!.Frames(Frames);
}
