namespace Trivo.Server.Events;

using System.Data.Common;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>Server events in SQL both databases share.</summary>
public sealed class SqlEventStore(Database db) : IEventStore
{
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE server_events (user_id TEXT NOT NULL REFERENCES users(id), device_id TEXT NOT NULL, event_id BIGINT NOT NULL, " +
            "event_table INTEGER NOT NULL, kingdom INTEGER NOT NULL, phylum TEXT NOT NULL, class TEXT NOT NULL, ord TEXT NOT NULL, " +
            "family TEXT NOT NULL, genus TEXT NOT NULL, species TEXT NOT NULL, subspecies TEXT NOT NULL, client_timestamp BIGINT NOT NULL, " +
            "event_device_id TEXT NOT NULL, received_at BIGINT NOT NULL, PRIMARY KEY (user_id, device_id, event_id))"),
        // Per user and device, the identifier up to which every event is held; a pair without a row
        // has its mark walked up from 0 the first time it is asked for.
        new(2,
            "CREATE TABLE event_marks (user_id TEXT NOT NULL REFERENCES users(id), device_id TEXT NOT NULL, contiguous BIGINT NOT NULL, " +
            "PRIMARY KEY (user_id, device_id))"),
    ];

    // The mark is walked over the identifiers above it a page at a time, so a long run that just
    // became whole is read in pieces and a gap right above the mark costs one row.
    private const int WalkPage = 256;

    public async Task<long> StoreEventsAsync(string userId, string deviceId, IReadOnlyList<StoredEvent> events, CancellationToken ct)
    {
        if (events.Count == 0)
        {
            // The usual question at connection: answered from the mark alone when there is one.
            await using var reader = await db.OpenAsync(ct);
            if (await MarkAsync(reader, null, userId, deviceId, ct) is long known) return known;
        }
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        long? stored = await MarkAsync(c, tx, userId, deviceId, ct);
        long mark = stored ?? 0;
        if (events.Count > 0)
        {
            long now = Now();
            await using var cmd = Command(c, tx,
                "INSERT INTO server_events (user_id, device_id, event_id, event_table, kingdom, phylum, class, ord, family, genus, " +
                "species, subspecies, client_timestamp, event_device_id, received_at) VALUES (@u, @dev, @id, @tbl, @k, @p, @c, @o, " +
                "@f, @g, @s, @ss, @ts, @edev, @t) ON CONFLICT (user_id, device_id, event_id) DO NOTHING",
                ("u", userId), ("dev", deviceId), ("id", 0L), ("tbl", 0), ("k", 0), ("p", ""), ("c", ""), ("o", ""), ("f", ""),
                ("g", ""), ("s", ""), ("ss", ""), ("ts", 0L), ("edev", ""), ("t", now));
            foreach (var e in events)
            {
                // Everything up to the mark is held already; only what lies above it can be new.
                if (e.Id <= mark) continue;
                cmd.Parameters["id"].Value = e.Id;
                cmd.Parameters["tbl"].Value = (int)e.Table;
                cmd.Parameters["k"].Value = (int)e.Kingdom;
                cmd.Parameters["p"].Value = e.Phylum;
                cmd.Parameters["c"].Value = e.Class;
                cmd.Parameters["o"].Value = e.Order;
                cmd.Parameters["f"].Value = e.Family;
                cmd.Parameters["g"].Value = e.Genus;
                cmd.Parameters["s"].Value = e.Species;
                cmd.Parameters["ss"].Value = e.Subspecies;
                cmd.Parameters["ts"].Value = e.ClientTimestamp;
                cmd.Parameters["edev"].Value = e.DeviceId;
                await cmd.ExecuteNonQueryAsync(ct);
            }
        }
        long walked = await WalkAsync(c, tx, userId, deviceId, mark, ct);
        if (stored == null || walked != mark)
        {
            // Never lowered: an instance that saw less of a concurrent batch keeps the higher mark.
            await ExecAsync(c, tx,
                "INSERT INTO event_marks (user_id, device_id, contiguous) VALUES (@u, @dev, @m) ON CONFLICT (user_id, device_id) DO UPDATE " +
                "SET contiguous = CASE WHEN excluded.contiguous > event_marks.contiguous THEN excluded.contiguous ELSE event_marks.contiguous END",
                ct, ("u", userId), ("dev", deviceId), ("m", walked));
        }
        await tx.CommitAsync(ct);
        return walked;
    }

    private static async Task<long?> MarkAsync(DbConnection c, DbTransaction? tx, string userId, string deviceId, CancellationToken ct) =>
        await MaybeScalarAsync(c, tx, "SELECT contiguous FROM event_marks WHERE user_id = @u AND device_id = @dev", ct,
            ("u", userId), ("dev", deviceId));

    /// <summary>Moves the mark up over the identifiers held right above it, one after another.</summary>
    private static async Task<long> WalkAsync(DbConnection c, DbTransaction tx, string userId, string deviceId, long mark, CancellationToken ct)
    {
        while (true)
        {
            await using var cmd = Command(c, tx,
                "SELECT event_id FROM server_events WHERE user_id = @u AND device_id = @dev AND event_id > @m ORDER BY event_id LIMIT @n",
                ("u", userId), ("dev", deviceId), ("m", mark), ("n", WalkPage));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            int read = 0;
            while (await r.ReadAsync(ct))
            {
                read++;
                if (r.GetInt64(0) != mark + 1) return mark;
                mark++;
            }
            if (read < WalkPage) return mark;
        }
    }

    public async Task<IReadOnlyList<StoredEvent>> GetEventsAsync(string userId, string deviceId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT event_id, event_table, kingdom, phylum, class, ord, family, genus, species, subspecies, client_timestamp, event_device_id " +
            "FROM server_events WHERE user_id = @u AND device_id = @dev ORDER BY event_id", ("u", userId), ("dev", deviceId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredEvent>();
        while (await r.ReadAsync(ct))
        {
            list.Add(new StoredEvent(r.GetInt64(0), (byte)r.GetInt32(1), (ushort)r.GetInt32(2), r.GetString(3), r.GetString(4),
                r.GetString(5), r.GetString(6), r.GetString(7), r.GetString(8), r.GetString(9), r.GetInt64(10), r.GetString(11)));
        }
        return list;
    }
}
