/*
 * Times single frames of the settled pile, first with the game offline and then with a synced
 * connection, and prints medians, 95th percentiles and bytes allocated per frame. Each round
 * builds one ConnectedScene per variant, runs it to rest, then times App.Frame alone; Pace runs
 * between the timed spans to hold the game clock near real time. The scenes share the global
 * engine behind App, so each is disposed at the end of its pass before the next is built.
 */
namespace Trivo.Bench;

using System.Diagnostics;
using System.Globalization;
using Trivo.Engine.Core;

/// <summary>
/// A fast side-by-side without BenchmarkDotNet: settled pile frames offline, then with an idle synced
/// connection, in alternating rounds so that drift in the machine's speed falls on both alike.
/// </summary>
internal static class ConnectionQuickRun
{
    public static int Run(int frames, int rounds = 3)
    {
        var inv = CultureInfo.InvariantCulture;
        var all = new Dictionary<bool, FrameReport> { [false] = new(), [true] = new() };
        // Round 0 warms the JIT for both and is left out of the totals.
        for (int round = 0; round <= rounds; round++)
        {
            // The loop bound is inclusive: the default of 3 makes four passes per variant, of
            // which three reach the totals.
            foreach (bool connected in new[] { false, true })
            {
                using var scene = new ConnectedScene(connected);
                for (int i = 0; i < PileBenchmarks.SettleFrames * 2; i++)
                {
                    App.Frame(1f / 60f);
                    scene.Pace();
                }
                var report = new FrameReport();
                var sw = new Stopwatch();
                long main = 0, total = 0;
                for (int i = 0; i < frames; i++)
                {
                    // The first counter covers this thread and the second the whole process, so
                    // their difference shows what the other threads allocated. Both are read
                    // outside the stopwatch's span.
                    long m0 = GC.GetAllocatedBytesForCurrentThread(), t0 = GC.GetTotalAllocatedBytes();
                    sw.Restart();
                    App.Frame(1f / 60f);
                    double ms = sw.Elapsed.TotalMilliseconds;
                    main += GC.GetAllocatedBytesForCurrentThread() - m0;
                    total += GC.GetTotalAllocatedBytes() - t0;
                    report.Add(ms);
                    if (round > 0) all[connected].Add(ms);
                    scene.Pace();
                }
                string synced = connected ? ", still synced " + ConnectedScene.Synced() : "";
                Console.WriteLine(string.Create(inv,
                    $"round {round} {(connected ? "connected" : "offline  ")}: median {report.Median:F3} ms, p95 {report.Percentile(0.95):F3} ms, main thread {main / (double)frames:F1} B/frame, all threads during frames {total / (double)frames:F1} B/frame{synced}"));
            }
        }
        Console.WriteLine(string.Create(inv,
            $"all rounds, {frames * rounds} frames each: offline median {all[false].Median:F3} ms p95 {all[false].Percentile(0.95):F3} ms; connected median {all[true].Median:F3} ms p95 {all[true].Percentile(0.95):F3} ms"));
        return 0;
    }
}
