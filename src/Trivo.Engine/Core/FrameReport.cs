/*
 * Collects one duration per frame from HeadlessHost.Run, which also uses Frames as its loop count,
 * and derives rate and percentiles on demand.
 */
namespace Trivo.Engine.Core;

using System.Globalization;

/// <summary>Frame times of a run, for the "--frame-report" line.</summary>
public sealed class FrameReport
{
    private readonly List<double> _ms = new(4096);
    private double _totalMs;

    public int Frames => _ms.Count;

    public void Add(double milliseconds)
    {
        _ms.Add(milliseconds);
        _totalMs += milliseconds;
    }

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        // Nearest rank: with 4 samples, p 0.5 gives ceil(2) - 1 = 1, the second smallest. Clamp
        // throws if max is below min, so the empty case must return earlier.
        int i = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public double Median => Percentile(0.5);
    public double FramesPerSecond => _totalMs > 0 ? Frames * 1000.0 / _totalMs : 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Frames}, fps {FramesPerSecond:F1}, frame ms median {Median:F3} p95 {Percentile(0.95):F3} max {Percentile(1):F3}");
}
