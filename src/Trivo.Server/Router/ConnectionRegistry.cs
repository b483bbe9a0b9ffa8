namespace Trivo.Server.Router;

using System.Collections.Concurrent;

/// <summary>The open connections of this instance, and which one is each user's current one.</summary>
public sealed class ConnectionRegistry
{
    private readonly ConcurrentDictionary<long, Connection> _all = new();
    private readonly ConcurrentDictionary<string, Connection> _byUser = new();

    public int Count => _all.Count;

    public IEnumerable<Connection> All => _all.Values;

    public void Add(Connection c) => _all[c.Serial] = c;

    public void Remove(Connection c)
    {
        _all.TryRemove(c.Serial, out _);
        if (c.UserId is { } user) _byUser.TryRemove(new KeyValuePair<string, Connection>(user, c));
    }

    public Connection? Current(string userId) => _byUser.TryGetValue(userId, out var c) ? c : null;

    /// <summary>
    /// Makes <paramref name="c"/> the user's current connection and returns the one it replaces, which
    /// has been unbound (null when there was none, or when it was this one).
    /// </summary>
    public Connection? Bind(Connection c, string userId, string deviceId, long epoch)
    {
        if (c.UserId is { } previous && previous != userId) _byUser.TryRemove(new KeyValuePair<string, Connection>(previous, c));
        c.Bind(userId, deviceId, epoch);
        Connection? older = null;
        var current = _byUser.AddOrUpdate(userId, c, (_, existing) =>
        {
            older = null;
            if (existing == c) return c;
            if (existing.Epoch > epoch) return existing; // a newer session got here first; it stays current
            older = existing;
            return c;
        });
        if (current != c)
        {
            // Lost the race to a newer session of the same user: this one is the older.
            c.UnbindIfOlder(userId, epoch + 1);
            return c;
        }
        if (older != null && older.UnbindIfOlder(userId, epoch)) return older;
        return null;
    }

    /// <summary>A session of the user began elsewhere: the local connection, if older, is unbound and returned.</summary>
    public Connection? SessionStartedElsewhere(string userId, long epoch)
    {
        if (!_byUser.TryGetValue(userId, out var c) || !c.UnbindIfOlder(userId, epoch)) return null;
        _byUser.TryRemove(new KeyValuePair<string, Connection>(userId, c));
        return c;
    }
}
