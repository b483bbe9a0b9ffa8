namespace Trivo.Server.Users;

using System.Data.Common;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>Users and profiles in SQL both databases share.</summary>
public sealed class SqlUserStore(Database db) : IUserStore
{
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE users (id TEXT PRIMARY KEY, device_id TEXT NOT NULL UNIQUE, gamer_tag TEXT NOT NULL, " +
            "experiment_group INTEGER NOT NULL, session_epoch BIGINT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE TABLE profiles (user_id TEXT PRIMARY KEY REFERENCES users(id), version BIGINT NOT NULL, data {Blob} NOT NULL, " +
            "updated_at BIGINT NOT NULL)"),
        // The SHA-256 of the secret each device is issued; null for devices from before secrets.
        new(2, "ALTER TABLE users ADD COLUMN device_secret_hash {Blob}"),
    ];

    public async Task<UserRecord?> FindUserAsync(string deviceId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await FindUserByDeviceAsync(c, deviceId, ct);
    }

    public async Task<UserRecord> CreateUserAsync(string deviceId, string newId, string newGamerTag, byte newGroup, byte[] secretHash,
        CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        // One connection for the insert and the read back: a caller never holds two, so a busy
        // pool cannot starve itself.
        await using var c = await db.OpenAsync(ct);
        int inserted = await ExecAsync(c, null,
            "INSERT INTO users (id, device_id, gamer_tag, experiment_group, session_epoch, created_at, device_secret_hash) " +
            "VALUES (@id, @device, @tag, @group, 0, @t, @hash) ON CONFLICT (device_id) DO NOTHING", ct,
            ("id", newId), ("device", deviceId), ("tag", newGamerTag), ("group", (int)newGroup), ("t", Now()), ("hash", secretHash));
        var user = await FindUserByDeviceAsync(c, deviceId, ct)
            ?? throw new InvalidOperationException("the user of a device vanished after it was stored");
        return inserted == 1 && user.Id == newId ? user with { Created = true } : user;
    }

    public async Task<bool> IssueDeviceSecretAsync(string userId, byte[] secretHash, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        return await ExecAsync(c, null, "UPDATE users SET device_secret_hash = @hash WHERE id = @u AND device_secret_hash IS NULL", ct,
            ("hash", secretHash), ("u", userId)) == 1;
    }

    public async Task<bool> DetachDeviceAsync(string deviceId, string userId, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        // The user keeps a device id no device sends (the user id is unique, so is the result).
        return await ExecAsync(c, null, "UPDATE users SET device_id = @moved WHERE device_id = @device AND id = @u", ct,
            ("moved", deviceId + "~" + userId), ("device", deviceId), ("u", userId)) == 1;
    }

    public async Task<UserRecord?> FindUserByIdAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT id, device_id, gamer_tag, experiment_group, device_secret_hash FROM users WHERE id = @u", ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new UserRecord(r.GetString(0), r.GetString(1), r.GetString(2), (byte)r.GetInt32(3), false, r.IsDBNull(4) ? null : (byte[])r.GetValue(4));
    }

    private static async Task<UserRecord?> FindUserByDeviceAsync(DbConnection c, string deviceId, CancellationToken ct)
    {
        await using var cmd = Command(c, null,
            "SELECT id, gamer_tag, experiment_group, device_secret_hash FROM users WHERE device_id = @device", ("device", deviceId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new UserRecord(r.GetString(0), deviceId, r.GetString(1), (byte)r.GetInt32(2), false, r.IsDBNull(3) ? null : (byte[])r.GetValue(3));
    }

    public async Task<long> BeginSessionAsync(string userId, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        return await ScalarAsync(c, null, "UPDATE users SET session_epoch = session_epoch + 1 WHERE id = @u RETURNING session_epoch", ct, ("u", userId));
    }

    public async Task<long> GetProfileVersionAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await ScalarAsync(c, null, "SELECT COALESCE(MAX(version), 0) FROM profiles WHERE user_id = @u", ct, ("u", userId));
    }

    public async Task<(byte[]? Data, long Version)> GetProfileAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT data, version FROM profiles WHERE user_id = @u", ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return (null, 0);
        return ((byte[])r.GetValue(0), r.GetInt64(1));
    }

    public async Task<SaveResult> SaveProfileAsync(string userId, long expected, byte[] data, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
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
}

/// <summary>Cohort changes in SQL both databases share.</summary>
public sealed class SqlCohortStore(Database db) : ICohortStore
{
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE cohort_changes (id {SerialKey}, user_id TEXT NOT NULL, cohort_id INTEGER NOT NULL, " +
            "cohort_name TEXT NOT NULL, feature_ids TEXT NOT NULL, created_at BIGINT NOT NULL, delivered_at BIGINT)",
            "CREATE INDEX cohort_changes_pending ON cohort_changes (delivered_at, id)"),
    ];

    public async Task AddCohortChangeAsync(string userId, ushort cohortId, string name, ushort[] featureIds, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null,
            "INSERT INTO cohort_changes (user_id, cohort_id, cohort_name, feature_ids, created_at) VALUES (@u, @id, @n, @f, @t)", ct,
            ("u", userId), ("id", (int)cohortId), ("n", name), ("f", string.Join(",", featureIds)), ("t", Now()));
    }

    public async Task<IReadOnlyList<CohortChange>> PendingCohortChangesAsync(string? userId, int limit, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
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
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        return await ExecAsync(c, null, "UPDATE cohort_changes SET delivered_at = @t WHERE id = @id AND delivered_at IS NULL", ct,
            ("t", Now()), ("id", id)) == 1;
    }

    public async Task<ushort[]> CurrentFeatureIdsAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT feature_ids FROM cohort_changes WHERE user_id = @u AND delivered_at IS NOT NULL ORDER BY id DESC LIMIT 1", ("u", userId));
        var ids = await cmd.ExecuteScalarAsync(ct) as string;
        return ids == null ? [] : ids.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ushort.Parse).ToArray();
    }
}
