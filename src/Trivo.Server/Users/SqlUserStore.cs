/*
 * Keeps users, profiles and queued cohort changes in SQL. Reads open a connection of their own;
 * single writes first take the database's write lock, while new users and new sessions go through
 * group commits that hand a whole batch to one statement. Races are settled inside the statements,
 * by unique keys, conditions in WHERE and RETURNING, so the affected or returned rows tell each
 * caller whether it won. The user store also reads the cohort table when it gathers the facts for
 * an identification, so both classes must agree on how ids are stored and what a null delivery
 * time means.
 */
namespace Trivo.Server.Users;

using System.Data.Common;
using System.Text;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>Users and profiles in SQL both databases share.</summary>
public sealed class SqlUserStore : IUserStore
{
    private readonly Database db;

    // A storm of identifications would queue one transaction each behind SQLite's one writer (and
    // one commit each on PostgreSQL): new users and new sessions are committed in groups instead,
    // each group written by one statement.
    private readonly GroupCommit<NewUser, UserRecord> _newUsers;
    private readonly GroupCommit<string, long> _sessions;

    public SqlUserStore(Database db)
    {
        this.db = db;
        // The group answers by position: each batch method must return one result per request, in
        // the order of the requests.
        _newUsers = db.Group<NewUser, UserRecord>(InsertUsersAsync);
        _sessions = db.Group<string, long>(BeginSessionsAsync);
    }

    private sealed record NewUser(string DeviceId, string Id, string GamerTag, byte Group, byte[] SecretHash);

    /// <summary>
    /// The UNIQUE on device_id is what the conflict clause of the user insert relies on. Version 2
    /// adds a nullable column, so existing rows keep a null hash until IssueDeviceSecretAsync fills
    /// it.
    /// </summary>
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
        return await FindUserByDeviceAsync(c, null, deviceId, ct);
    }

    public Task<UserRecord> CreateUserAsync(string deviceId, string newId, string newGamerTag, byte newGroup, byte[] secretHash,
        CancellationToken ct) =>
        _newUsers.RunAsync(new NewUser(deviceId, newId, newGamerTag, newGroup, secretHash), ct);

    // One insert for the whole group. A device that already has a user (from before, or from a write
    // earlier in the same group) keeps it: that write inserts nothing and answers the user it found.
    private static async Task<UserRecord[]> InsertUsersAsync(DbConnection c, DbTransaction tx, IReadOnlyList<NewUser> users, CancellationToken ct)
    {
        // The batch must hold at least one user, since VALUES needs a row.
        var sql = new StringBuilder("INSERT INTO users (id, device_id, gamer_tag, experiment_group, session_epoch, created_at, device_secret_hash) VALUES ");
        // Five parameters per user and one shared creation time: three users make 16.
        var args = new List<(string, object?)>(users.Count * 5 + 1) { ("t", Now()) };
        for (int i = 0; i < users.Count; i++)
        {
            var u = users[i];
            // The index keeps the parameter names of the rows apart. The literal 1 is the first
            // session's number and must match the Session given to created users below.
            sql.Append(i == 0 ? "" : ", ").Append($"(@i{i}, @d{i}, @g{i}, @x{i}, 1, @t, @h{i})");
            args.Add(($"i{i}", u.Id));
            args.Add(($"d{i}", u.DeviceId));
            args.Add(($"g{i}", u.GamerTag));
            args.Add(($"x{i}", (int)u.Group));
            args.Add(($"h{i}", u.SecretHash));
        }
        // RETURNING lists only the rows really inserted, so an id missing from it belongs to a
        // device that already had a user. The clause covers device_id alone; a clash of user ids
        // fails the whole statement.
        sql.Append(" ON CONFLICT (device_id) DO NOTHING RETURNING id");
        var inserted = new HashSet<string>();
        // The inner block closes the reader before the lookups below use the same connection.
        await using (var cmd = Command(c, tx, sql.ToString(), [.. args]))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct)) inserted.Add(r.GetString(0));
        }
        var results = new UserRecord[users.Count];
        for (int i = 0; i < users.Count; i++)
        {
            var u = users[i];
            // The lookup runs in the group's transaction, so it also sees rows this batch
            // inserted. Two requests for device D with new ids a and b insert only a; the second
            // gets user a with Created false.
            results[i] = inserted.Contains(u.Id)
                ? new UserRecord(u.Id, u.DeviceId, u.GamerTag, u.Group, true, u.SecretHash, Session: 1)
                : await FindUserByDeviceAsync(c, tx, u.DeviceId, ct) ?? throw new InvalidOperationException("the user of a device vanished after it was stored");
        }
        return results;
    }

    /// <summary>
    /// The IS NULL condition lets one of several racing callers win. False also covers an unknown
    /// user, as no row is changed then either.
    /// </summary>
    public async Task<bool> IssueDeviceSecretAsync(string userId, byte[] secretHash, CancellationToken ct)
    {
        // Taken before the connection is opened and released after it is closed, so a waiting
        // writer holds no connection.
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        return await ExecAsync(c, null, "UPDATE users SET device_secret_hash = @hash WHERE id = @u AND device_secret_hash IS NULL", ct,
            ("hash", secretHash), ("u", userId)) == 1;
    }

    /// <summary>
    /// Renames the device on the user's row instead of deleting anything: device d1 of user u7
    /// becomes d1~u7. The plain id then finds no user and is free for a new one. Requiring both ids
    /// makes it false when the device has already moved.
    /// </summary>
    public async Task<bool> DetachDeviceAsync(string deviceId, string userId, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        // The user keeps a device id no device sends (the user id is unique, so is the result).
        return await ExecAsync(c, null, "UPDATE users SET device_id = @moved WHERE device_id = @device AND id = @u", ct,
            ("moved", deviceId + "~" + userId), ("device", deviceId), ("u", userId)) == 1;
    }

    /// <summary>
    /// The DeviceId that comes back is the stored one, which for a detached user is the renamed
    /// form.
    /// </summary>
    public async Task<UserRecord?> FindUserByIdAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT id, device_id, gamer_tag, experiment_group, device_secret_hash FROM users WHERE id = @u", ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new UserRecord(r.GetString(0), r.GetString(1), r.GetString(2), (byte)r.GetInt32(3), false, r.IsDBNull(4) ? null : (byte[])r.GetValue(4));
    }

    /// <summary>
    /// InsertUsersAsync passes its transaction so that the lookup sees the batch's own rows; a lone
    /// read passes null. Created is false and Session stays 0, as a lookup creates nothing.
    /// </summary>
    private static async Task<UserRecord?> FindUserByDeviceAsync(DbConnection c, DbTransaction? tx, string deviceId, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            "SELECT id, gamer_tag, experiment_group, device_secret_hash FROM users WHERE device_id = @device", ("device", deviceId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new UserRecord(r.GetString(0), deviceId, r.GetString(1), (byte)r.GetInt32(2), false, r.IsDBNull(3) ? null : (byte[])r.GetValue(3));
    }

    public Task<long> BeginSessionAsync(string userId, CancellationToken ct) => _sessions.RunAsync(userId, ct);

    // One update for the whole group; a user that begins several sessions in it gets consecutive
    // numbers, in the order they were asked for. An unknown user gets 0, as a lone update would.
    private static async Task<long[]> BeginSessionsAsync(DbConnection c, DbTransaction tx, IReadOnlyList<string> users, CancellationToken ct)
    {
        // Requests are counted per user first, because an UPDATE joined to several rows for one
        // user would still change that user only once.
        var counts = new Dictionary<string, int>();
        foreach (var u in users) counts[u] = counts.GetValueOrDefault(u) + 1;
        var sql = new StringBuilder("WITH v (uid, k) AS (VALUES ");
        var args = new List<(string, object?)>(counts.Count * 2);
        int n = 0;
        foreach (var (u, k) in counts)
        {
            sql.Append(n == 0 ? "" : ", ").Append($"(@u{n}, @k{n})");
            args.Add(($"u{n}", u));
            args.Add(($"k{n}", k));
            n++;
        }
        // The returned number is the one after the increase, so it is the last of the block of
        // numbers reserved for that user.
        sql.Append(") UPDATE users SET session_epoch = session_epoch + v.k FROM v WHERE users.id = v.uid RETURNING id, session_epoch");
        var last = new Dictionary<string, long>();
        await using (var cmd = Command(c, tx, sql.ToString(), [.. args]))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct)) last[r.GetString(0)] = r.GetInt64(1);
        }
        var results = new long[users.Count];
        // How many of each user's numbers have been handed out so far in this batch.
        var taken = new Dictionary<string, int>();
        for (int i = 0; i < users.Count; i++)
        {
            var u = users[i];
            int before = taken.GetValueOrDefault(u);
            taken[u] = before + 1;
            // With a stored epoch of 5 and three requests, the update returns 8 and the requests
            // get 8 - 3 + 1 + 0 = 6, then 7, then 8.
            results[i] = last.TryGetValue(u, out long epoch) ? epoch - counts[u] + 1 + before : 0;
        }
        return results;
    }

    public async Task<long> GetProfileVersionAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // MAX over no rows gives a single null, which COALESCE turns into 0 for a user without a
        // profile.
        return await ScalarAsync(c, null, "SELECT COALESCE(MAX(version), 0) FROM profiles WHERE user_id = @u", ct, ("u", userId));
    }

    // Three statements in one command: one round trip on PostgreSQL, one connection from the pool on
    // SQLite. The cohort's two questions (the last delivered change, the ones still waiting) are one
    // statement: the delivered change sorts first, then the waiting ones by id.
    private const string FactsSql =
        "SELECT COALESCE(MAX(version), 0) FROM profiles WHERE user_id = @u; " +
        "SELECT provider, identifier FROM provider_links WHERE user_id = @u; " +
        "SELECT id, cohort_id, cohort_name, feature_ids, delivered_at FROM cohort_changes WHERE user_id = @u AND (delivered_at IS NULL OR id = " +
        "(SELECT MAX(id) FROM cohort_changes WHERE user_id = @u AND delivered_at IS NOT NULL)) " +
        "ORDER BY (delivered_at IS NULL), id LIMIT @limit";

    public async Task<IdentityFacts> IdentityFactsAsync(string userId, int pendingLimit, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // The extra row makes room for the delivered change, which sorts first: a limit of 16
        // reads 17 rows. A negative limit counts as 0 and still finds the cohort.
        await using var cmd = Command(c, null, FactsSql, ("u", userId), ("limit", Math.Max(0, pendingLimit) + 1));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // The result sets must be read in the order of the statements in FactsSql.
        long version = await r.ReadAsync(ct) ? r.GetInt64(0) : 0;
        var links = new Dictionary<int, string>();
        // A missing result set throws, so it cannot pass for a user without links; the same goes
        // for the cohort changes below.
        if (!await r.NextResultAsync(ct)) throw new InvalidOperationException("the provider identities were not read");
        while (await r.ReadAsync(ct)) links[r.GetInt32(0)] = r.GetString(1);
        if (!await r.NextResultAsync(ct)) throw new InvalidOperationException("the cohort changes were not read");
        ushort[] current = [];
        var pending = new List<CohortChange>();
        while (await r.ReadAsync(ct))
        {
            var change = new CohortChange(r.GetInt64(0), userId, (ushort)r.GetInt32(1), r.GetString(2), SqlCohortStore.ParseIds(r.GetString(3)));
            // A delivery time marks the row as the user's current cohort; the others are waiting.
            // When nothing was delivered yet, the extra row can be one more waiting change, and
            // the count check drops it.
            if (!r.IsDBNull(4)) current = change.FeatureIds;
            else if (pending.Count < pendingLimit) pending.Add(change);
        }
        return new IdentityFacts(version, links, current, pending);
    }

    public async Task<(byte[]? Data, long Version)> GetProfileAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT data, version FROM profiles WHERE user_id = @u", ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // Null data with version 0 means no profile is stored, which matches what
        // GetProfileVersionAsync answers.
        if (!await r.ReadAsync(ct)) return (null, 0);
        return ((byte[])r.GetValue(0), r.GetInt64(1));
    }

    /// <summary>
    /// Tries an update, then an insert, then reports the conflict. With version 4 expected and
    /// stored, the update returns 5. With 6 stored, neither write takes effect and the answer is a
    /// refusal with 6.
    /// </summary>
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
        // No value means that no row matched: either the user has no profile or its version
        // differs. The insert below tells the two apart.
        if (updated is long v) return new SaveResult(true, v);
        // Nothing stored yet: there is no server copy to conflict with, whatever version the client holds.
        var inserted = await MaybeScalarAsync(c, null,
            "INSERT INTO profiles (user_id, version, data, updated_at) VALUES (@u, @v, @d, @t) ON CONFLICT (user_id) DO NOTHING RETURNING version", ct,
            ("u", userId), ("v", expected + 1), ("d", data), ("t", now));
        // A first upload is stored as expected + 1, so a client that holds version 4 moves on to 5
        // just as after an update.
        if (inserted is long iv) return new SaveResult(true, iv);
        // The insert met an existing row, so there is a version to read for the client to compare
        // with.
        return new SaveResult(false, await ScalarAsync(c, null, "SELECT version FROM profiles WHERE user_id = @u", ct, ("u", userId)));
    }
}

/// <summary>Cohort changes in SQL both databases share.</summary>
public sealed class SqlCohortStore(Database db) : ICohortStore
{
    /// <summary>
    /// A null delivered_at means still waiting. The index starts with that column and then id,
    /// matching the filter and order of the pending query. Nothing ties user_id to the users table,
    /// so a change can be queued for an id that has no row there.
    /// </summary>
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
        // delivered_at is left out and so starts as null, which queues the change. The ids are
        // stored as text such as 3,7, the form ParseIds reads back.
        await ExecAsync(c, null,
            "INSERT INTO cohort_changes (user_id, cohort_id, cohort_name, feature_ids, created_at) VALUES (@u, @id, @n, @f, @t)", ct,
            ("u", userId), ("id", (int)cohortId), ("n", name), ("f", string.Join(",", featureIds)), ("t", Now()));
    }

    public async Task<IReadOnlyList<CohortChange>> PendingCohortChangesAsync(string? userId, int limit, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // A null user asks for the waiting changes of all users; the limit then applies to them
        // together.
        string where = userId == null ? "" : " AND user_id = @u";
        await using var cmd = Command(c, null,
            "SELECT id, user_id, cohort_id, cohort_name, feature_ids FROM cohort_changes WHERE delivered_at IS NULL" + where +
            " ORDER BY id LIMIT @limit", ("u", userId ?? ""), ("limit", limit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<CohortChange>();
        while (await r.ReadAsync(ct))
        {
            list.Add(new CohortChange(r.GetInt64(0), r.GetString(1), (ushort)r.GetInt32(2), r.GetString(3), ParseIds(r.GetString(4))));
        }
        return list;
    }

    /// <summary>
    /// Only the call that turns the null into a time gets true; a repeated call or an unknown id
    /// changes no row and gets false. UserService sends the change only after a true answer, so
    /// racing deliveries do not send it twice.
    /// </summary>
    public async Task<bool> MarkCohortChangeDeliveredAsync(long id, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        return await ExecAsync(c, null, "UPDATE cohort_changes SET delivered_at = @t WHERE id = @id AND delivered_at IS NULL", ct,
            ("t", Now()), ("id", id)) == 1;
    }

    /// <summary>
    /// The last change is the one with the highest id, not the latest delivery time, the same
    /// choice FactsSql makes. The result is empty both when nothing was delivered and when the
    /// delivered change had no ids.
    /// </summary>
    public async Task<ushort[]> CurrentFeatureIdsAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT feature_ids FROM cohort_changes WHERE user_id = @u AND delivered_at IS NOT NULL ORDER BY id DESC LIMIT 1", ("u", userId));
        return await cmd.ExecuteScalarAsync(ct) is string ids ? ParseIds(ids) : [];
    }

    /// <summary>
    /// Removing empty entries turns an empty text into an empty array, where parsing the single
    /// empty piece would throw. Text that is not a number from 0 to 65535 throws.
    /// </summary>
    internal static ushort[] ParseIds(string ids) => ids.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ushort.Parse).ToArray();
}
