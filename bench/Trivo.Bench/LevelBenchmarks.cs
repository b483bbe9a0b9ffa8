namespace Trivo.Bench;

using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Trivo.Engine.Core;
using Trivo.Game.App.Autoplay;

/// <summary>
/// Headless frames of the game scene on the largest level of the shipped list, from the frame the
/// pile is dropped until it has settled: physics, items, cart, interface layout and effects.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    public const int SettleFrames = 240;
    private string _dataDir = "";
    private int _level;
    private long _peakWorkingSet;

    [GlobalSetup]
    public void FindLevel()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "trivo-bench-level", Guid.NewGuid().ToString("N"));
        LevelRunner.Boot(1, 1, _dataDir);
        _level = LevelRunner.LargestLevel();
        App.Shutdown();
    }

    [IterationSetup]
    public void SpawnLargestLevel()
    {
        LevelRunner.Boot(_level, 1, _dataDir);
        LevelRunner.RunUntilSpawned();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _peakWorkingSet = Math.Max(_peakWorkingSet, Process.GetCurrentProcess().PeakWorkingSet64);
        App.Shutdown();
    }

    [GlobalCleanup]
    public void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"// level {_level}: peak working set {_peakWorkingSet / (1024.0 * 1024.0):F1} MiB"));
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>One frame of the first four seconds after the pile is dropped.</summary>
    [Benchmark(OperationsPerInvoke = SettleFrames)]
    public void SettlingLevelFrame()
    {
        for (int i = 0; i < SettleFrames; i++) App.Frame(HeadlessHost.FixedDelta);
    }
}
