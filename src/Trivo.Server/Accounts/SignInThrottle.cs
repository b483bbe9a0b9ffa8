namespace Trivo.Server.Accounts;

/// <summary>
/// Slows down guessing: each name and each address may fail a few times freely; after that every
/// further failure doubles the wait before the next try is looked at, up to a ceiling. A quiet spell
/// forgets the failures. The table is bounded: when full, the stalest entries make room.
/// </summary>
public sealed class SignInThrottle(TimeProvider clock, int freeNameFailures = 5, int freeAddressFailures = 20, int capacity = 10_000)
{
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromMinutes(30);

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset Last;
        public DateTimeOffset WaitUntil;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public int Count { get { lock (_lock) return _entries.Count; } }

    /// <summary>How long the caller must still wait before a try for this name from this address is looked at.</summary>
    public TimeSpan WaitFor(string name, string address)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            var a = Remaining(NameKey(name), now);
            var b = Remaining(AddressKey(address), now);
            return a > b ? a : b;
        }
    }

    public void Failed(string name, string address)
    {
        var now = clock.GetUtcNow();
        lock (_lock)
        {
            AddFailure(NameKey(name), freeNameFailures, now);
            AddFailure(AddressKey(address), freeAddressFailures, now);
        }
    }

    /// <summary>A right password clears its name's failures; the address keeps its count, so one good account does not reset guessing at others.</summary>
    public void Succeeded(string name)
    {
        lock (_lock) _entries.Remove(NameKey(name));
    }

    private static string NameKey(string name) => "n:" + name.ToUpperInvariant();
    private static string AddressKey(string address) => "a:" + address;

    private TimeSpan Remaining(string key, DateTimeOffset now)
    {
        if (!_entries.TryGetValue(key, out var e)) return TimeSpan.Zero;
        if (now - e.Last >= ForgetAfter)
        {
            _entries.Remove(key);
            return TimeSpan.Zero;
        }
        return e.WaitUntil > now ? e.WaitUntil - now : TimeSpan.Zero;
    }

    private void AddFailure(string key, int free, DateTimeOffset now)
    {
        if (!_entries.TryGetValue(key, out var e) || now - e.Last >= ForgetAfter)
        {
            MakeRoom(now);
            e = new Entry();
            _entries[key] = e;
        }
        e.Failures++;
        e.Last = now;
        int over = e.Failures - free;
        if (over <= 0) return;
        double seconds = Math.Min(LongestWait.TotalSeconds, FirstWait.TotalSeconds * Math.Pow(2, Math.Min(over - 1, 20)));
        e.WaitUntil = now + TimeSpan.FromSeconds(seconds);
    }

    private void MakeRoom(DateTimeOffset now)
    {
        if (_entries.Count < capacity) return;
        foreach (var (key, e) in _entries.ToList())
        {
            if (now - e.Last >= ForgetAfter) _entries.Remove(key);
        }
        if (_entries.Count < capacity) return;
        foreach (var key in _entries.OrderBy(kv => kv.Value.Last).Take(Math.Max(1, capacity / 10)).Select(kv => kv.Key).ToList())
        {
            _entries.Remove(key);
        }
    }
}
