/*
 * Checks the frame-time figures: FPS, percentiles, the slowest frames, the longest frame before a
 * milestone and the worst frame near each kind of moment. Tests feed Add with a time in seconds,
 * optionally followed by methods compiled, bytes allocated, collections, main-thread CPU and pause
 * milliseconds, then read properties or the report text. Frames are numbered from 0 in the order
 * of Add, so the place of a mark among the Add calls decides which frames it covers.
 */
namespace Trivo.Tests.Backend;

using Trivo.Engine.Raylib;

public class FrameStatsTests
{
    [Fact]
    public void ReportsFpsMedianAndP95()
    {
        var stats = new FrameStats();
        // 95 frames of 10 ms and 5 hitches of 50 ms.
        for (int i = 0; i < 95; i++) stats.Add(0.010f);
        for (int i = 0; i < 5; i++) stats.Add(0.050f);

        Assert.Equal(100, stats.Count);
        // The run lasts 95 × 10 ms + 5 × 50 ms = 1.2 s, which gives 83.3 frames per second.
        Assert.Equal(100 / 1.2, stats.Fps, 3);
        Assert.Equal(10.0, stats.PercentileMs(0.5), 3);
        // In sorted order the 95th of 100 frames is still a 10 ms one; the 96th is the first
        // hitch.
        Assert.Equal(10.0, stats.PercentileMs(0.95), 3);
        Assert.Equal(50.0, stats.PercentileMs(0.96), 3);
        Assert.Equal("frames 100, fps 83.3, frame ms median 10.00 p95 10.00", stats.Report());
    }

    [Fact]
    public void EmptyRunReportsZeros()
    {
        Assert.Equal("frames 0, fps 0.0, frame ms median 0.00 p95 0.00", new FrameStats().Report());
    }

    [Fact]
    public void LongestBeforeTheMilestoneIgnoresLaterHitchesAndKeepsTheSlowestFrames()
    {
        var stats = new FrameStats();
        stats.Add(0.016f, 0, 0, 0);
        stats.Add(0.040f, 120, 3 << 20, 1, 25.5, pausedMs: 4.2);
        stats.Add(0.016f, 0, 0, 0);
        stats.MarkMilestone();
        stats.Add(0.300f, 7, 1 << 20, 0);
        stats.MarkMilestone(); // the first mark counts
        for (int i = 0; i < 10; i++) stats.Add(0.010f + i / 1000f);

        Assert.True(stats.MilestoneReached);
        Assert.Equal(40.0, stats.LongestBeforeMilestoneMs, 3);
        // The ten last frames, 4 to 13, take 10 to 19 ms. The five slowest are therefore 300, 40,
        // 19, 18 and 17 ms, longest first, and the 16 ms frames drop out.
        Assert.Equal([3, 1, 13, 12, 11], stats.Slowest.Select(c => c.Frame));
        Assert.Equal(120, stats.Slowest[1].MethodsCompiled);

        string report = stats.DetailedReport("the first tap");
        Assert.StartsWith(stats.Report() + ", p99 ", report);
        // Three frames came before the mark, so frame 3 with its 300 ms is the first one left out.
        Assert.Contains("longest frame before the first tap: 40.0 ms at frame 1 (reached at frame 3)", report);
        Assert.Contains("frame 1: 40.0 ms, 120 methods compiled, 3.0 MB allocated, 1 collections (4.2 ms paused), main thread cpu 25.5 ms", report);
        // Without a thread clock the line ends at the collections.
        Assert.Contains("frame 3: 300.0 ms, 7 methods compiled, 1.0 MB allocated, 0 collections" + Environment.NewLine, report);
    }

    [Fact]
    public void UnreachedMilestoneSaysSoAndGivesTheLongestFrame()
    {
        var stats = new FrameStats();
        stats.Add(0.020f);
        stats.Add(0.060f);
        Assert.False(stats.MilestoneReached);
        // With no milestone marked, the figure covers the whole run.
        Assert.Equal(60.0, stats.LongestBeforeMilestoneMs, 3);
        Assert.Contains("the first tap not reached; longest frame 60.0 ms", stats.DetailedReport("the first tap"));
    }

    [Fact]
    public void EachKindOfMomentKeepsItsLongestFrameWithinItsWindow()
    {
        var stats = new FrameStats();
        stats.Add(0.016f);
        stats.Add(0.070f, 40, 0, 0, 30);              // frame 1: the scene is built
        // The window opens with the frame added just before the mark, so it covers frames 1 to 30.
        stats.MarkMoment("scene Game");
        for (int i = 0; i < FrameStats.MomentFrames - 2; i++) stats.Add(0.016f);
        stats.Add(0.090f);                            // frame 30: the last of the scene's window
        stats.Add(0.200f);                            // frame 31: past it, counts for no moment
        stats.Add(0.030f);                            // frame 32: a popup opens
        stats.MarkMoment("popup Pause");
        stats.Add(0.045f);                            // a new moment ends the one before
        stats.Add(0.016f);
        stats.MarkMoment("scene Game");               // the same kind again: the worst of both is kept
        stats.Add(0.050f);

        Assert.Equal(["scene Game", "popup Pause"], stats.Moments.Select(m => m.Reason));
        // The scene's two windows hold 70 ms at frame 1, 90 ms at frame 30 and 50 ms at frame 35,
        // so frame 30 stays the worst.
        Assert.Equal((2, 30), (stats.Moments[0].Times, stats.Moments[0].Worst.Frame));
        Assert.Equal((1, 33), (stats.Moments[1].Times, stats.Moments[1].Worst.Frame));
        string report = stats.DetailedReport("the first tap");
        Assert.Contains($"longest frame within {FrameStats.MomentFrames} frames of:" + Environment.NewLine
            + "  scene Game (2x): frame 30: 90.0 ms, 0 methods compiled, 0.0 MB allocated, 0 collections; most cpu frame 1: 30.0 ms" + Environment.NewLine
            + "  popup Pause (1x): frame 33: 45.0 ms", report);
    }

    [Fact]
    public void TheFrameWithTheMostMainThreadCpuIsReportedBesideTheLongest()
    {
        var stats = new FrameStats();
        stats.Add(0.016f, 0, 0, 0, 4);
        stats.Add(0.120f, 0, 0, 0, 10);               // frame 1: long, but the machine was busy elsewhere
        stats.MarkMoment("scene Game");
        stats.Add(0.045f, 0, 0, 0, 41);               // frame 2: the game's own work
        stats.Add(0.020f, 0, 0, 0, 5);
        stats.MarkMilestone();
        stats.Add(0.030f, 0, 0, 0, 60);               // after the first tap: counts for the moment only

        // The longest frame and the one with the most CPU are kept apart: frame 1 took 120 ms with
        // 10 ms of CPU, frame 4 took 30 ms with 60. The milestone does not close the moment's
        // window.
        Assert.Equal((1, 4), (stats.Moments[0].Worst.Frame, stats.Moments[0].MostCpu.Frame));
        Assert.Equal(2, stats.MostCpuBeforeMilestone.Frame);
        string report = stats.DetailedReport("the first tap");
        Assert.Contains("most main-thread cpu before the first tap: 41.0 ms at frame 2", report);
        Assert.Contains("  scene Game (1x): frame 1: 120.0 ms, 0 methods compiled, 0.0 MB allocated, 0 collections, main thread cpu 10.0 ms; most cpu frame 4: 60.0 ms", report);
    }
}
