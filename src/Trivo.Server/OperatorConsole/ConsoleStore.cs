/*
 * Reads and writes the console's four tables through the shared Database. Each method opens its
 * own connection for a single statement, so nothing here spans a transaction. The methods that
 * change rows first take the write lock and wait for it; the reads take none. The migrations must
 * have run before any other method is called. Rows are read by column position, so a SELECT list
 * and the record built from it must change together.
 */
namespace Trivo.Server.OperatorConsole;

using System.Data.Common;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>An operator as stored: the name as typed, and the slow salted hash of the password.</summary>
public sealed record StoredOperator(string Name, string PasswordHash, long CreatedAt);

/// <summary>One line of the audit log.</summary>
public sealed record AuditEntry(long Id, long At, string Operator, string Action, string Subject, string Before, string After);

/// <summary>What one instance last said about itself: its open connections and its last whole minute's counts.</summary>
public sealed record InstanceRow(string Id, string Address, long StartedAt, long LastBeat, int Connections,
    long IdentificationsPerMinute, long UploadsPerMinute);

/// <summary>The console's own tables: operators, the audit log, the instances' status rows and the session keys.</summary>
public sealed class ConsoleStore(Database db)
{
    /// <summary>
    /// The strings are not interpolated, so {SerialKey} stays in the text as a literal placeholder
    /// for whoever runs the migration. The last statement indexes a table that is not created here,
    /// so cohort_changes must exist before this migration runs.
    /// </summary>
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE console_operators (name_key TEXT PRIMARY KEY, name TEXT NOT NULL, password_hash TEXT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE TABLE console_audit (id {SerialKey}, at BIGINT NOT NULL, operator TEXT NOT NULL, action TEXT NOT NULL, " +
            "subject TEXT NOT NULL, before_value TEXT NOT NULL, after_value TEXT NOT NULL)",
            "CREATE TABLE console_instances (id TEXT PRIMARY KEY, address TEXT NOT NULL, started_at BIGINT NOT NULL, last_beat BIGINT NOT NULL, " +
            "connections INTEGER NOT NULL, identifications_per_minute BIGINT NOT NULL, uploads_per_minute BIGINT NOT NULL)",
            "CREATE TABLE console_keys (name TEXT PRIMARY KEY, xml TEXT NOT NULL, created_at BIGINT NOT NULL)",
            // What the configuration page looks cohorts up by, on the users area's table of cohort changes.
            "CREATE INDEX IF NOT EXISTS console_cohort_changes_by_cohort ON cohort_changes (cohort_id, user_id)"),
    ];

    /// <summary>
    /// Gives the primary key of an operator, so "Anna" and "ANNA" are one person. Invariant casing
    /// keeps the key the same under any server culture. Adding, finding and removing must all go
    /// through it, and a changed rule would leave stored rows that can no longer be found.
    /// </summary>
    public static string Key(string name) => name.ToUpperInvariant();

    /// <summary>
    /// True when the row went in. A taken name hits the conflict clause, changes 0 rows and gives
    /// false, so the database settles duplicates and no lookup is needed first. The name column
    /// keeps the letter case as typed.
    /// </summary>
    public async Task<bool> AddOperatorAsync(string name, string passwordHash, CancellationToken ct)
    {
        // Declared before the connection, so it is released after it: disposal runs in reverse
        // order.
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        return await ExecAsync(c, null,
            "INSERT INTO console_operators (name_key, name, password_hash, created_at) VALUES (@k, @n, @h, @t) ON CONFLICT (name_key) DO NOTHING",
            ct, ("k", Key(name)), ("n", name), ("h", passwordHash), ("t", Now())) == 1;
    }

    /// <summary>
    /// The key is unique, so the delete touches one row or none, and none gives false. Audit
    /// entries that name the operator stay.
    /// </summary>
    public async Task<bool> RemoveOperatorAsync(string name, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        return await ExecAsync(c, null, "DELETE FROM console_operators WHERE name_key = @k", ct, ("k", Key(name))) == 1;
    }

    /// <summary>
    /// Matches in any letter case, and the record carries the name as stored, not as asked for.
    /// Null when there is no such operator.
    /// </summary>
    public async Task<StoredOperator?> FindOperatorAsync(string name, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT name, password_hash, created_at FROM console_operators WHERE name_key = @k", ("k", Key(name)));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new StoredOperator(r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    /// <summary>
    /// Sorted by the upper-cased key, so letter case does not affect the order.
    /// </summary>
    public async Task<IReadOnlyList<StoredOperator>> OperatorsAsync(CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT name, password_hash, created_at FROM console_operators ORDER BY name_key");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredOperator>();
        while (await r.ReadAsync(ct)) list.Add(new StoredOperator(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    }

    /// <summary>
    /// The caller supplies the time, while the database numbers the row; that id is what AuditAsync
    /// sorts and pages by.
    /// </summary>
    public async Task AddAuditAsync(long at, string op, string action, string subject, string before, string after, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null,
            "INSERT INTO console_audit (at, operator, action, subject, before_value, after_value) VALUES (@at, @o, @a, @s, @b, @f)", ct,
            ("at", at), ("o", op), ("a", action), ("s", subject), ("b", before), ("f", after));
    }

    /// <summary>
    /// A page of the log, newest first: the entries older than <paramref name="beforeId"/> (all when
    /// null), one more than asked so the caller knows whether an older page exists.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> AuditAsync(long? beforeId, int count, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // Paging by id rather than by offset keeps pages steady while new entries arrive. With a
        // count of 50 and beforeId 200, it reads up to 51 rows with ids below 200; a 51st row
        // means an older page exists. When beforeId is null the WHERE clause is left out, and the
        // 0 bound for it plays no part.
        await using var cmd = Command(c, null,
            "SELECT id, at, operator, action, subject, before_value, after_value FROM console_audit" +
            (beforeId == null ? "" : " WHERE id < @before") + " ORDER BY id DESC LIMIT @n",
            ("before", beforeId ?? 0), ("n", count + 1));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<AuditEntry>();
        while (await r.ReadAsync(ct))
            list.Add(new AuditEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)));
        return list;
    }

    /// <summary>
    /// Inserts the row at an instance's first beat and overwrites it at later ones. The update
    /// leaves started_at out, so the value from the first insert stays for as long as the row
    /// lives.
    /// </summary>
    public async Task WriteInstanceAsync(InstanceRow row, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null,
            "INSERT INTO console_instances (id, address, started_at, last_beat, connections, identifications_per_minute, uploads_per_minute) " +
            "VALUES (@id, @a, @s, @b, @c, @i, @u) ON CONFLICT (id) DO UPDATE SET address = excluded.address, last_beat = excluded.last_beat, " +
            "connections = excluded.connections, identifications_per_minute = excluded.identifications_per_minute, uploads_per_minute = excluded.uploads_per_minute", ct,
            ("id", row.Id), ("a", row.Address), ("s", row.StartedAt), ("b", row.LastBeat), ("c", row.Connections),
            ("i", row.IdentificationsPerMinute), ("u", row.UploadsPerMinute));
    }

    /// <summary>The rows of instances that beat since <paramref name="since"/>, oldest instance first.</summary>
    public async Task<IReadOnlyList<InstanceRow>> InstancesAsync(long since, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // The bound is inclusive: a row whose last beat equals since is returned. The id settles
        // the order of instances started in the same millisecond.
        await using var cmd = Command(c, null,
            "SELECT id, address, started_at, last_beat, connections, identifications_per_minute, uploads_per_minute FROM console_instances " +
            "WHERE last_beat >= @since ORDER BY started_at, id", ("since", since));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<InstanceRow>();
        while (await r.ReadAsync(ct))
            list.Add(new InstanceRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4), r.GetInt64(5), r.GetInt64(6)));
        return list;
    }

    /// <summary>
    /// Deletes the rows of any instance, not just the caller's. The bound is exclusive, so a row
    /// that beat exactly at before is kept, in line with the inclusive bound of InstancesAsync.
    /// </summary>
    public async Task ForgetInstancesAsync(long before, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null, "DELETE FROM console_instances WHERE last_beat < @b", ct, ("b", before));
    }

    /// <summary>
    /// Returns the stored XML texts oldest first, with the name breaking ties, so the order is the
    /// same at each read.
    /// </summary>
    public async Task<IReadOnlyList<string>> KeysAsync(CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT xml FROM console_keys ORDER BY created_at, name");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<string>();
        while (await r.ReadAsync(ct)) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// The first key stored under a name wins: a second one with that name changes nothing, and the
    /// caller is not told.
    /// </summary>
    public async Task AddKeyAsync(string name, string xml, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null, "INSERT INTO console_keys (name, xml, created_at) VALUES (@n, @x, @t) ON CONFLICT (name) DO NOTHING", ct,
            ("n", name), ("x", xml), ("t", Now()));
    }
}
