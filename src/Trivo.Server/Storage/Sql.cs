namespace Trivo.Server.Storage;

using System.Data;
using System.Data.Common;

/// <summary>
/// The queries both databases share: plain SQL with parameters, each write in one transaction.
/// Versions and event identifiers are kept as signed 64-bit numbers; the protocol's unsigned values
/// above that range are refused before they get here.
/// </summary>
public abstract class SqlStore : IStore
{
    public abstract string Kind { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Serialises writers where the database itself would only make them wait and retry.</summary>
    protected virtual ValueTask<IDisposable?> WriteLockAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    protected abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>Takes whatever lock keeps two starting instances from migrating at once.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    public async Task MigrateAsync(CancellationToken ct)
    {
        using var _ = await WriteLockAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockForMigrationAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", ct);
        long current = await ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", ct);
        foreach (var m in Migrations.Where(m => m.Version > current).OrderBy(m => m.Version))
        {
            foreach (var statement in m.Statements) await ExecAsync(c, tx, statement, ct);
            await ExecAsync(c, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)", ct, ("v", m.Version), ("t", Now()));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<UserRecord> GetOrCreateUserAsync(string deviceId, string newId, string newGamerTag, byte newGroup, CancellationToken ct)
    {
        await using (var c = await OpenAsync(ct))
        {
            if (await FindUserByDeviceAsync(c, deviceId, ct) is { } existing) return existing;
        }
        using (await WriteLockAsync(ct))
        {
            // One connection for the insert and the read back: a caller never holds two, so a busy
            // pool cannot starve itself.
            await using var c = await OpenAsync(ct);
            int inserted = await ExecAsync(c, null,
                "INSERT INTO users (id, device_id, gamer_tag, experiment_group, session_epoch, created_at) " +
                "VALUES (@id, @device, @tag, @group, 0, @t) ON CONFLICT (device_id) DO NOTHING", ct,
                ("id", newId), ("device", deviceId), ("tag", newGamerTag), ("group", (int)newGroup), ("t", Now()));
            var user = await FindUserByDeviceAsync(c, deviceId, ct)
                ?? throw new InvalidOperationException("the user of a device vanished after it was stored");
            return inserted == 1 && user.Id == newId ? user with { Created = true } : user;
        }
    }

    private static async Task<UserRecord?> FindUserByDeviceAsync(DbConnection c, string deviceId, CancellationToken ct)
    {
        await using var cmd = Command(c, null, "SELECT id, gamer_tag, experiment_group FROM users WHERE device_id = @device", ("device", deviceId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new UserRecord(r.GetString(0), deviceId, r.GetString(1), (byte)r.GetInt32(2), false);
    }

    public async Task<long> BeginSessionAsync(string userId, CancellationToken ct)
    {
        using var _ = await WriteLockAsync(ct);
        await using var c = await OpenAsync(ct);
        return await ScalarAsync(c, null, "UPDATE users SET session_epoch = session_epoch + 1 WHERE id = @u RETURNING session_epoch", ct, ("u", userId));
    }

    public async Task<long> GetProfileVersionAsync(string userId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await ScalarAsync(c, null, "SELECT COALESCE(MAX(version), 0) FROM profiles WHERE user_id = @u", ct, ("u", userId));
    }

    public async Task<(byte[]? Data, long Version)> GetProfileAsync(string userId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT data, version FROM profiles WHERE user_id = @u", ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return (null, 0);
        return ((byte[])r.GetValue(0), r.GetInt64(1));
    }

    public async Task<SaveResult> SaveProfileAsync(string userId, long expected, byte[] data, CancellationToken ct)
    {
        using var _ = await WriteLockAsync(ct);
        await using var c = await OpenAsync(ct);
        long now = Now();
        // The version check and the write are one statement, so two uploads racing from the same
        // version cannot both win.
        var updated = await MaybeScalarAsync(c, null,
            "UPDATE profiles SET version = version + 1, data = @d, updated_at = @t WHERE user_id = @u AND version = @v RETURNING version", ct,
            ("d", data), ("t", now), ("u", userId), ("v", expected));
        if (updated is long v) return new SaveResult(true, v);
        // Nothing stored yet: there is no server copy to conflict with, whatever version the client holds.
        var inserted = await MaybeScalarAsync(c, null,
            "INSERT INTO profiles (user_id, version, data, updated_at) VALUES (@u, @v, @d, @t) ON CONFLICT (user_id) DO NOTHING RETURNING version", ct,
            ("u", userId), ("v", expected + 1), ("d", data), ("t", now));
        if (inserted is long iv) return new SaveResult(true, iv);
        return new SaveResult(false, await ScalarAsync(c, null, "SELECT version FROM profiles WHERE user_id = @u", ct, ("u", userId)));
    }

    public async Task<long> StoreEventsAsync(string userId, string deviceId, IReadOnlyList<StoredEvent> events, CancellationToken ct)
    {
        using var _ = events.Count > 0 ? await WriteLockAsync(ct) : null;
        await using var c = await OpenAsync(ct);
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
        await using var c = await OpenAsync(ct);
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

    public async Task AddCohortChangeAsync(string userId, ushort cohortId, string name, ushort[] featureIds, CancellationToken ct)
    {
        using var _ = await WriteLockAsync(ct);
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, null,
            "INSERT INTO cohort_changes (user_id, cohort_id, cohort_name, feature_ids, created_at) VALUES (@u, @id, @n, @f, @t)", ct,
            ("u", userId), ("id", (int)cohortId), ("n", name), ("f", string.Join(",", featureIds)), ("t", Now()));
    }

    public async Task<IReadOnlyList<CohortChange>> PendingCohortChangesAsync(string? userId, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        string where = userId == null ? "" : " AND user_id = @u";
        await using var cmd = Command(c, null,
            "SELECT id, user_id, cohort_id, cohort_name, feature_ids FROM cohort_changes WHERE delivered_at IS NULL" + where +
            " ORDER BY id LIMIT @limit", ("u", userId ?? ""), ("limit", limit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<CohortChange>();
        while (await r.ReadAsync(ct))
        {
            var ids = r.GetString(4).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ushort.Parse).ToArray();
            list.Add(new CohortChange(r.GetInt64(0), r.GetString(1), (ushort)r.GetInt32(2), r.GetString(3), ids));
        }
        return list;
    }

    public async Task<bool> MarkCohortChangeDeliveredAsync(long id, CancellationToken ct)
    {
        using var _ = await WriteLockAsync(ct);
        await using var c = await OpenAsync(ct);
        return await ExecAsync(c, null, "UPDATE cohort_changes SET delivered_at = @t WHERE id = @id AND delivered_at IS NULL", ct,
            ("t", Now()), ("id", id)) == 1;
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            return await ScalarAsync(c, null, "SELECT 1", ct) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    protected static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            if (value is byte[]) p.DbType = DbType.Binary;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<long> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args) =>
        await MaybeScalarAsync(c, tx, sql, ct, args) ?? 0;

    private static async Task<long?> MaybeScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is null or DBNull ? null : Convert.ToInt64(v);
    }
}

/// <summary>One step of the database schema; applied once, in version order, at start.</summary>
public sealed record Migration(int Version, params string[] Statements);
