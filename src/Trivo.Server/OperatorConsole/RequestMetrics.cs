namespace Trivo.Server.OperatorConsole;

using Trivo.Protocol;
using static Trivo.Protocol.Networking;

/// <summary>What the status page counts.</summary>
public enum MeasuredRequest
{
    Identification,
    Upload,
}

/// <summary>One minute of one kind of request: how many, and their times at the median and the 99th percentile.</summary>
public readonly record struct MinuteFigures(DateTimeOffset Minute, long Count, double P50Ms, double P99Ms);

/// <summary>
/// Counts identifications and uploads per minute with a histogram of their times, for the last
/// quarter hour. Recording is three atomic increments (a lock is taken only by the first request of
/// a new minute, to clear its slot), so the router can call it on every request without slowing
/// anyone down, also under a storm of connections.
/// </summary>
public sealed class RequestMetrics(TimeProvider clock)
{
    public const int Minutes = 15;

    // Times from 1 µs up to about 67 s in bins a quarter of a doubling wide (19 % apart).
    private const int BinsPerDoubling = 4;
    private const int Bins = 26 * BinsPerDoubling;

    private sealed class Kind
    {
        public readonly Lock Lock = new();
        public readonly long[] MinuteOf = new long[Minutes];
        public readonly long[] Counts = new long[Minutes];
        public readonly int[] Histogram = new int[Minutes * Bins];
        public long Total;
    }

    private readonly Kind[] _kinds = [new(), new()];

    /// <summary>The router's hook: every request it served, with how long its endpoint took.</summary>
    public void Served(byte service, int endpoint, TimeSpan took)
    {
        if (service != (byte)Services.User) return;
        switch ((UserServiceEndpoints)endpoint)
        {
            case UserServiceEndpoints.UserGet:
                Record(MeasuredRequest.Identification, took);
                break;
            case UserServiceEndpoints.SyncPlayerData:
                Record(MeasuredRequest.Upload, took);
                break;
        }
    }

    public void Record(MeasuredRequest request, TimeSpan took)
    {
        long minute = clock.GetUtcNow().ToUnixTimeSeconds() / 60;
        int slot = (int)(minute % Minutes);
        int bin = Bin(took);
        var k = _kinds[(int)request];
        if (Volatile.Read(ref k.MinuteOf[slot]) != minute)
        {
            lock (k.Lock)
            {
                if (k.MinuteOf[slot] != minute)
                {
                    Array.Clear(k.Histogram, slot * Bins, Bins);
                    Volatile.Write(ref k.Counts[slot], 0);
                    Volatile.Write(ref k.MinuteOf[slot], minute);
                }
            }
        }
        Interlocked.Increment(ref k.Counts[slot]);
        Interlocked.Increment(ref k.Histogram[slot * Bins + bin]);
        Interlocked.Increment(ref k.Total);
    }

    /// <summary>Everything recorded since the start.</summary>
    public long Total(MeasuredRequest request)
    {
        return Interlocked.Read(ref _kinds[(int)request].Total);
    }

    /// <summary>The last <see cref="Minutes"/> minutes, oldest first, the current (unfinished) one last; empty minutes included.</summary>
    public IReadOnlyList<MinuteFigures> LastMinutes(MeasuredRequest request)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds() / 60;
        var k = _kinds[(int)request];
        var result = new List<MinuteFigures>(Minutes);
        var bins = new int[Bins];
        lock (k.Lock)
        {
            for (long minute = now - Minutes + 1; minute <= now; minute++)
            {
                int slot = (int)(minute % Minutes);
                long count = k.MinuteOf[slot] == minute ? Interlocked.Read(ref k.Counts[slot]) : 0;
                if (count > 0) Array.Copy(k.Histogram, slot * Bins, bins, 0, Bins);
                else Array.Clear(bins);
                result.Add(Figures(minute, count, bins));
            }
        }
        return result;
    }

    /// <summary>The requests of the last <paramref name="minutes"/> minutes (the current one included) taken together.</summary>
    public MinuteFigures Over(MeasuredRequest request, int minutes)
    {
        minutes = Math.Clamp(minutes, 1, Minutes);
        long now = clock.GetUtcNow().ToUnixTimeSeconds() / 60;
        var k = _kinds[(int)request];
        var bins = new int[Bins];
        long count = 0;
        lock (k.Lock)
        {
            for (long minute = now - minutes + 1; minute <= now; minute++)
            {
                int slot = (int)(minute % Minutes);
                if (k.MinuteOf[slot] != minute) continue;
                count += Interlocked.Read(ref k.Counts[slot]);
                for (int i = 0; i < Bins; i++) bins[i] += k.Histogram[slot * Bins + i];
            }
        }
        return Figures(now - minutes + 1, count, bins);
    }

    /// <summary>The count of the last whole minute.</summary>
    public long LastWholeMinute(MeasuredRequest request) => LastMinutes(request)[^2].Count;

    // The percentiles come from the bins themselves: a request counted but not yet binned while this
    // reads must not push the rank past the last bin.
    private static MinuteFigures Figures(long minute, long count, int[] bins)
    {
        long binned = 0;
        foreach (int b in bins) binned += b;
        return new(DateTimeOffset.FromUnixTimeSeconds(minute * 60), count,
            binned == 0 ? 0 : Percentile(bins, binned, 0.50), binned == 0 ? 0 : Percentile(bins, binned, 0.99));
    }

    // The upper edge of the bin the wanted rank falls in: a slight over-statement, never an under-statement.
    private static double Percentile(int[] bins, long count, double q)
    {
        long rank = Math.Max(1, (long)Math.Ceiling(q * count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return UpperMs(i);
        }
        return UpperMs(bins.Length - 1);
    }

    private static int Bin(TimeSpan took)
    {
        double us = took.TotalMicroseconds;
        if (!(us > 1)) return 0;
        return Math.Min(Bins - 1, (int)(Math.Log2(us) * BinsPerDoubling));
    }

    private static double UpperMs(int bin) => Math.Pow(2, (bin + 1) / (double)BinsPerDoubling) / 1000.0;
}
