namespace Trivo.Server.Users;

using System.Collections.Concurrent;

/// <summary>
/// How many new users one source address may create: a bucket per address holding a minute's
/// allowance, refilled continuously. Counted per server instance.
/// </summary>
public sealed class NewUserLimit(TrivoServerOptions options, TimeProvider time)
{
    private const int PruneEvery = 1024;

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();
    private readonly double _perMinute = options.NewUsersPerAddressPerMinute;
    private int _takes;

    private sealed class Bucket(double tokens, long at)
    {
        public double Tokens = tokens;
        public long At = at;
    }

    /// <summary>Takes one new user from the address's allowance; false when it has none left.</summary>
    public bool TryTake(string address)
    {
        if (_perMinute <= 0) return false;
        long now = time.GetTimestamp();
        if (Interlocked.Increment(ref _takes) % PruneEvery == 0) Prune(now);
        var bucket = _buckets.GetOrAdd(address, _ => new Bucket(_perMinute, now));
        lock (bucket)
        {
            bucket.Tokens = Math.Min(_perMinute, bucket.Tokens + Minutes(bucket.At, now) * _perMinute);
            bucket.At = now;
            if (bucket.Tokens < 1) return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    private double Minutes(long from, long to) => time.GetElapsedTime(from, to).TotalMinutes;

    // Full buckets tell nothing; dropping them keeps the table to the addresses active this minute.
    private void Prune(long now)
    {
        foreach (var (address, bucket) in _buckets)
        {
            bool full;
            lock (bucket) full = bucket.Tokens + Minutes(bucket.At, now) * _perMinute >= _perMinute;
            if (full) _buckets.TryRemove(new KeyValuePair<string, Bucket>(address, bucket));
        }
    }
}
