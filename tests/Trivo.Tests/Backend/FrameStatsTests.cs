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
        Assert.Equal(100 / 1.2, stats.Fps, 3);
        Assert.Equal(10.0, stats.PercentileMs(0.5), 3);
        Assert.Equal(10.0, stats.PercentileMs(0.95), 3);
        Assert.Equal(50.0, stats.PercentileMs(0.96), 3);
        Assert.Equal("frames 100, fps 83.3, frame ms median 10.00 p95 10.00", stats.Report());
    }

    [Fact]
    public void EmptyRunReportsZeros()
    {
        Assert.Equal("frames 0, fps 0.0, frame ms median 0.00 p95 0.00", new FrameStats().Report());
    }
}
