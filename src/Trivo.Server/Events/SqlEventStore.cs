namespace Trivo.Server.Events;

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
    ];

    public async Task<long> StoreEventsAsync(string userId, string deviceId, IReadOnlyList<StoredEvent> events, CancellationToken ct)
    {
        using var _ = events.Count > 0 ? await db.WriteLockAsync(ct) : null;
        await using var c = await db.OpenAsync(ct);
        if (events.Count > 0)
        {
            await using var tx = await c.BeginTransactionAsync(ct);
            long now = Now();
            await using var cmd = Command(c, tx,
                "INSERT INTO server_events (user_id, device_id, event_id, event_table, kingdom, phylum, class, ord, family, genus, " +
                "species, subspecies, client_timestamp, event_device_id, received_at) VALUES (@u, @dev, @id, @tbl, @k, @p, @c, @o, " +
                "@f, @g, @s, @ss, @ts, @edev, @t) ON CONFLICT (user_id, device_id, event_id) DO NOTHING",
                ("u", userId), ("dev", deviceId), ("id", 0L), ("tbl", 0), ("k", 0), ("p", ""), ("c", ""), ("o", ""), ("f", ""),
                ("g", ""), ("s", ""), ("ss", ""), ("ts", 0L), ("edev", ""), ("t", now));
            foreach (var e in events)
            {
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
            long last = await ScalarAsync(c, tx, LastEventSql, ct, ("u", userId), ("dev", deviceId));
            await tx.CommitAsync(ct);
            return last;
        }
        return await ScalarAsync(c, null, LastEventSql, ct, ("u", userId), ("dev", deviceId));
    }

    private const string LastEventSql = "SELECT COALESCE(MAX(event_id), 0) FROM server_events WHERE user_id = @u AND device_id = @dev";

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
