/*
 * Runs a fresh pile scene for a given number of frames, timing each App.Frame, and prints setup
 * time, frame-time percentiles, allocation and how many items came to rest. One report collects
 * all frames and a second only the settling ones. The warm-up scene is disposed before the
 * measured one is built, because both use the global engine.
 */
namespace Trivo.Bench;

using System.Diagnostics;
using System.Globalization;
using Trivo.Engine.Core;

/// <summary>A fast check without BenchmarkDotNet: times each frame of a fresh pile scene.</summary>
internal static class QuickRun
{
    public static int Run(int frames)
    {
        // Warm the JIT on a throwaway scene so the first frames measure the code, not the compiler.
        using (var warm = new PileScene()) warm.Frames(120);

        var sw = Stopwatch.StartNew();
        using var scene = new PileScene();
        double setupMs = sw.Elapsed.TotalMilliseconds;
        var report = new FrameReport();
        var settling = new FrameReport();
        long start = GC.GetTotalAllocatedBytes(true), restStart = start;
        for (int i = 0; i < frames; i++)
        {
            // Splits allocation at the halfway frame, at i = 300 for 600 frames, and before the
            // stopwatch restarts so that the precise count is not timed.
            if (i == frames / 2) restStart = GC.GetTotalAllocatedBytes(true);
            sw.Restart();
            App.Frame(1f / 60f);
            double ms = sw.Elapsed.TotalMilliseconds;
            report.Add(ms);
            if (i < PileBenchmarks.SettleFrames) settling.Add(ms);
        }
        long end = GC.GetTotalAllocatedBytes(true);

        int resting = 0;
        // A body counts as resting when it sleeps or moves slower than 0.1, since a still pile may
        // hold bodies that are not yet asleep.
        foreach (var rb in scene.Items) if (rb.IsSleeping || rb.Velocity.Length() < 0.1f) resting++;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"pile of {scene.Items.Count} items, {App.Tweens.ActiveCount} tweens running, setup {setupMs:F1} ms"));
        Console.WriteLine(string.Create(inv, $"first {PileBenchmarks.SettleFrames} frames: median {settling.Median:F3} ms, p95 {settling.Percentile(0.95):F3} ms"));
        Console.WriteLine(string.Create(inv, $"all {frames} frames: median {report.Median:F3} ms, p95 {report.Percentile(0.95):F3} ms, max {report.Percentile(1):F3} ms"));
        Console.WriteLine(string.Create(inv, $"allocated {(restStart - start) / 1024.0:F1} KiB in the first half, {(end - restStart) / 1024.0:F1} KiB in the second; {resting}/{scene.Items.Count} items at rest"));
        return 0;
    }
}
