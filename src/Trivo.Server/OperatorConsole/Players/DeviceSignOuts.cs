namespace Trivo.Server.OperatorConsole.Players;

using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Server.Router;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>
/// Signs a device out on every instance sharing the database: the request is stored, the
/// instance that took it closes its own connections of that device at once, and every other
/// instance closes its own within a second of reading the row. A closed game reconnects and
/// identifies again, so a device with its secret is back in a moment; a revoked one is refused.
/// </summary>
public sealed class DeviceSignOuts(Database db, ConnectionRegistry registry, TimeProvider clock, ILogger<DeviceSignOuts> log) : BackgroundService
{
    public static readonly TimeSpan Poll = TimeSpan.FromSeconds(1);
    public const string CloseReason = "signed out by an operator";

    // Rows this instance already carried out when it stored them; the poll skips them.
    private readonly ConcurrentDictionary<long, byte> _doneHere = new();
    private long _seen = -1;
    private long _prunedAt;

    // Ids are numbered at insert but two instances may commit out of order, so the last ids below
    // the highest one seen are read again; those carried out already are remembered here.
    private const long Overlap = 100;
    private readonly HashSet<long> _carriedOut = [];

    /// <summary>How long a sign-out is kept: every instance has read it long before.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromDays(1);

    /// <summary>Stores the sign-out and closes this instance's connections of the device; answers how many it closed here.</summary>
    public async Task<int> SignOutAsync(string userId, string deviceId, CancellationToken ct)
    {
        long id;
        using (await db.WriteLockAsync(ct))
        {
            await using var c = await db.OpenAsync(ct);
            id = await ScalarAsync(c, null, "INSERT INTO console_signouts (user_id, device_id, created_at) VALUES (@u, @d, @t) RETURNING id", ct,
                ("u", userId), ("d", deviceId), ("t", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        }
        _doneHere[id] = 0;
        return await CloseLocalAsync(userId, deviceId);
    }

    private async Task<int> CloseLocalAsync(string userId, string deviceId)
    {
        var closing = registry.All.Where(x => x.DeviceId == deviceId && x.UserId == userId).ToList();
        foreach (var connection in closing)
        {
            log.LogInformation("Connection {Connection}: device of user {User} signed out by an operator", connection.Serial, userId);
            await connection.CloseAsync(WebSocketCloseStatus.NormalClosure, CloseReason);
        }
        return closing.Count;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var c = await db.OpenAsync(stop);
                if (_seen < 0)
                {
                    // Sign-outs from before this instance started concern connections it never had.
                    _seen = await ScalarAsync(c, null, "SELECT COALESCE(MAX(id), 0) FROM console_signouts", stop);
                    for (long id = _seen; id > _seen - Overlap && id > 0; id--) _carriedOut.Add(id);
                }
                var rows = new List<(long Id, string User, string Device)>();
                await using (var cmd = Command(c, null, "SELECT id, user_id, device_id FROM console_signouts WHERE id > @s ORDER BY id LIMIT 500",
                    ("s", _seen - Overlap)))
                await using (var r = await cmd.ExecuteReaderAsync(stop))
                {
                    while (await r.ReadAsync(stop)) rows.Add((r.GetInt64(0), r.GetString(1), r.GetString(2)));
                }
                foreach (var (id, user, device) in rows)
                {
                    if (!_carriedOut.Add(id)) continue;
                    if (!_doneHere.TryRemove(id, out _)) await CloseLocalAsync(user, device);
                    _seen = Math.Max(_seen, id);
                }
                _carriedOut.RemoveWhere(id => id <= _seen - Overlap);
                long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
                if (now - _prunedAt > 3_600_000)
                {
                    _prunedAt = now;
                    using (await db.WriteLockAsync(stop))
                    {
                        await ExecAsync(c, null, "DELETE FROM console_signouts WHERE created_at < @t", stop, ("t", now - (long)Kept.TotalMilliseconds));
                    }
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning(e, "Looking for device sign-outs failed");
            }
            try { await Task.Delay(Poll, clock, stop); } catch (OperationCanceledException) { break; }
        }
    }
}

/// <summary>
/// A revoked device keeps a stored value in place of its secret's hash that no secret can match
/// (it is not a hash's length), so the device is refused as without its secret and starts as a
/// new player; an empty value would instead have it issued a fresh secret as a device from before
/// secrets.
/// </summary>
public static class DeviceRevocation
{
    private static readonly byte[] Marker = "revoked"u8.ToArray();

    public static byte[] Value => (byte[])Marker.Clone();

    public static bool IsRevoked(byte[] storedHash) => storedHash.AsSpan().SequenceEqual(Marker);
}
