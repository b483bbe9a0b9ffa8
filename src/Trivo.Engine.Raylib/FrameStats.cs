namespace Trivo.Engine.Raylib;
/// <summary>Frame times of a run, for the report printed at exit.</summary>
internal sealed class FrameStats
{
    private float[] _times = new float[4096];

    public int Count { get; private set; }
    public double TotalSeconds { get; private set; }

    public void Add(float seconds)
    {
        if (Count == _times.Length) Array.Resize(ref _times, _times.Length * 2);
        _times[Count++] = seconds;
        TotalSeconds += seconds;
    }

    public double Fps => TotalSeconds > 0 ? Count / TotalSeconds : 0;

    /// <summary>The frame time (ms) below which <paramref name="fraction"/> of the frames fall (nearest rank).</summary>
    public double PercentileMs(double fraction)
    {
        if (Count == 0) return 0;
        var sorted = _times.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)] * 1000.0;
    }

    public string Report() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frames {Count}, fps {Fps:0.0}, frame ms median {PercentileMs(0.5):0.00} p95 {PercentileMs(0.95):0.00}");
}
