namespace Trivo.Server.OperatorConsole.Players;

using System.Data.Common;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>One line of a player search.</summary>
public sealed record PlayerRow(string UserId, string PrimaryDevice, string? Name, int Level, long Stars, long Coins, long? LastSeen);

/// <summary>A page of search results and the key of the next page, or null on the last one.</summary>
public sealed record PlayerResults(IReadOnlyList<PlayerRow> Rows, string? Next);

public enum PlayerSearch
{
    /// <summary>Everyone, most recently seen first.</summary>
    Recent,
    UserId,
    Device,
    NameExact,
    NamePrefix,
}

/// <summary>
/// The operators' view of the players: a summary of each profile (name, level, stars, coins,
/// rally board, last seen) and the devices that uploaded it, kept in indexed columns at each
/// accepted upload so a search never opens a profile. The profiles themselves are only read.
/// </summary>
public sealed class PlayerDirectory(Database db, TimeProvider clock, ILogger<PlayerDirectory> log, bool keepSummaries = true)
{
    public const int MaxPageSize = 200;

    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE player_summaries (user_id TEXT PRIMARY KEY REFERENCES users(id), name TEXT NOT NULL, name_key {Blob} NOT NULL, " +
            "level INTEGER NOT NULL, stars BIGINT NOT NULL, coins BIGINT NOT NULL, rally_board TEXT NOT NULL, " +
            "profile_version BIGINT NOT NULL, last_seen BIGINT NOT NULL, last_device TEXT NOT NULL)",
            // Names are searched by their lower-case UTF-8 bytes, which both databases order byte by
            // byte: a prefix is a range whatever the database's collation.
            "CREATE INDEX player_summaries_name ON player_summaries (name_key, user_id)",
            "CREATE INDEX player_summaries_seen ON player_summaries (last_seen, user_id)",
            "CREATE TABLE player_devices (user_id TEXT NOT NULL REFERENCES users(id), device_id TEXT NOT NULL, first_seen BIGINT NOT NULL, " +
            "last_seen BIGINT NOT NULL, PRIMARY KEY (user_id, device_id))",
            "CREATE INDEX player_devices_device ON player_devices (device_id, user_id)",
            // What a player's page reads of the other areas' tables, one user at a time.
            "CREATE INDEX cohort_changes_user ON cohort_changes (user_id, id)",
            "CREATE INDEX server_events_user_received ON server_events (user_id, received_at)",
            "CREATE INDEX rally_groups_rally ON rally_groups (rally_start, id)",
            // Sign-outs an operator asked for, which every instance carries out on its own connections.
            "CREATE TABLE console_signouts (id {SerialKey}, user_id TEXT NOT NULL, device_id TEXT NOT NULL, created_at BIGINT NOT NULL)"),
    ];

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Brings the summary in line with an upload the server just stored. A summary of a later
    /// version is kept, so two uploads finishing out of order leave the newer one.
    /// </summary>
    public async Task RecordUploadAsync(string userId, string deviceId, long version, byte[] profile, CancellationToken ct)
    {
        // A server without a console (the game's own) has nobody to show them to.
        if (!keepSummaries) return;
        var summary = ProfileSummary.TryRead(profile);
        if (summary == null)
        {
            log.LogWarning("User {User}: uploaded profile version {Version} gives no summary", userId, version);
            return;
        }
        long now = NowMs;
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await UpsertSummaryAsync(c, tx, userId, deviceId, version, summary, now, ct);
        if (deviceId.Length > 0)
        {
            await ExecAsync(c, tx,
                "INSERT INTO player_devices (user_id, device_id, first_seen, last_seen) VALUES (@u, @d, @t, @t) " +
                "ON CONFLICT (user_id, device_id) DO UPDATE SET last_seen = excluded.last_seen", ct,
                ("u", userId), ("d", deviceId), ("t", now));
        }
        await tx.CommitAsync(ct);
    }

    private static Task<int> UpsertSummaryAsync(DbConnection c, DbTransaction? tx, string userId, string deviceId, long version,
        ProfileSummary s, long seen, CancellationToken ct) =>
        ExecAsync(c, tx,
            "INSERT INTO player_summaries (user_id, name, name_key, level, stars, coins, rally_board, profile_version, last_seen, last_device) " +
            "VALUES (@u, @n, @k, @l, @s, @c, @r, @v, @t, @d) ON CONFLICT (user_id) DO UPDATE SET name = excluded.name, " +
            "name_key = excluded.name_key, level = excluded.level, stars = excluded.stars, coins = excluded.coins, " +
            "rally_board = excluded.rally_board, profile_version = excluded.profile_version, last_seen = excluded.last_seen, " +
            "last_device = excluded.last_device WHERE excluded.profile_version >= player_summaries.profile_version", ct,
            ("u", userId), ("n", s.Name), ("k", NameKey(s.Name)), ("l", s.Level), ("s", s.Stars), ("c", s.Coins), ("r", s.RallyBoard),
            ("v", version), ("t", seen), ("d", deviceId));

    /// <summary>
    /// Gives every stored profile without a summary its summary, reading the profiles a page at a
    /// time in user id order. For a database from before the directory; answers how many it wrote.
    /// </summary>
    public async Task<int> BackfillAsync(int pageSize, CancellationToken ct)
    {
        string after = "";
        int written = 0;
        while (true)
        {
            var page = new List<(string User, long Version, byte[] Data, long Updated, string Device)>();
            await using (var c = await db.OpenAsync(ct))
            await using (var cmd = Command(c, null,
                "SELECT p.user_id, p.version, p.data, p.updated_at, u.device_id FROM profiles p JOIN users u ON u.id = p.user_id " +
                "WHERE p.user_id > @after AND NOT EXISTS (SELECT 1 FROM player_summaries s WHERE s.user_id = p.user_id) " +
                "ORDER BY p.user_id LIMIT @n", ("after", after), ("n", pageSize)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct)) page.Add((r.GetString(0), r.GetInt64(1), (byte[])r.GetValue(2), r.GetInt64(3), r.GetString(4)));
            }
            if (page.Count == 0) return written;
            using (await db.WriteLockAsync(ct))
            {
                await using var c = await db.OpenAsync(ct);
                await using var tx = await c.BeginTransactionAsync(ct);
                foreach (var p in page)
                {
                    if (ProfileSummary.TryRead(p.Data) is not { } s) continue;
                    // An upload that raced ahead of the backfill wrote a newer summary, which stays.
                    written += await ExecAsync(c, tx,
                        "INSERT INTO player_summaries (user_id, name, name_key, level, stars, coins, rally_board, profile_version, last_seen, last_device) " +
                        "VALUES (@u, @n, @k, @l, @s, @c, @r, @v, @t, @d) ON CONFLICT (user_id) DO NOTHING", ct,
                        ("u", p.User), ("n", s.Name), ("k", NameKey(s.Name)), ("l", s.Level), ("s", s.Stars), ("c", s.Coins),
                        ("r", s.RallyBoard), ("v", p.Version), ("t", p.Updated), ("d", p.Device));
                }
                await tx.CommitAsync(ct);
            }
            after = page[^1].User;
        }
    }

    /// <summary>
    /// One page of players matching the search, in a fixed order, from just after <paramref name="after"/>
    /// (the previous page's <see cref="PlayerResults.Next"/>). Every page is one range of an index.
    /// </summary>
    public async Task<PlayerResults> SearchAsync(PlayerSearch kind, string query, string? after, int pageSize, CancellationToken ct)
    {
        pageSize = Math.Clamp(pageSize, 1, MaxPageSize);
        query = query.Trim();
        if (kind != PlayerSearch.Recent && query.Length == 0) return new PlayerResults([], null);
        const string Columns = "u.id, u.device_id, s.name, s.level, s.stars, s.coins, s.last_seen";
        string sql;
        var args = new List<(string, object?)> { ("n", pageSize + 1) };
        switch (kind)
        {
            case PlayerSearch.UserId:
                sql = $"SELECT {Columns} FROM users u LEFT JOIN player_summaries s ON s.user_id = u.id WHERE u.id = @q";
                args.Add(("q", query));
                after = null;
                break;
            case PlayerSearch.Device:
                // The device's own user, and every user it uploaded for (an account it loaded).
                sql = $"SELECT {Columns} FROM users u LEFT JOIN player_summaries s ON s.user_id = u.id WHERE u.id IN " +
                    "(SELECT id FROM users WHERE device_id = @q UNION SELECT user_id FROM player_devices WHERE device_id = @q)" +
                    (after != null ? " AND u.id > @a" : "") + " ORDER BY u.id LIMIT @n";
                args.Add(("q", query));
                if (after != null) args.Add(("a", after));
                break;
            case PlayerSearch.NameExact:
            case PlayerSearch.NamePrefix:
            {
                byte[] key = NameKey(query);
                string range;
                if (kind == PlayerSearch.NameExact)
                {
                    range = "s.name_key = @lo";
                    args.Add(("lo", key));
                }
                else
                {
                    range = "s.name_key >= @lo";
                    args.Add(("lo", key));
                    if (Successor(key) is { } hi)
                    {
                        range += " AND s.name_key < @hi";
                        args.Add(("hi", hi));
                    }
                }
                if (after != null && ParseNameCursor(after) is var (ak, au))
                {
                    range += " AND (s.name_key, s.user_id) > (@ak, @au)";
                    args.Add(("ak", ak));
                    args.Add(("au", au));
                }
                sql = $"SELECT {Columns} FROM player_summaries s JOIN users u ON u.id = s.user_id WHERE {range} " +
                    "ORDER BY s.name_key, s.user_id LIMIT @n";
                break;
            }
            default:
            {
                string range = "";
                if (after != null && ParseSeenCursor(after) is var (at, au))
                {
                    range = " WHERE (s.last_seen, s.user_id) < (@at, @au)";
                    args.Add(("at", at));
                    args.Add(("au", au));
                }
                sql = $"SELECT {Columns} FROM player_summaries s JOIN users u ON u.id = s.user_id{range} " +
                    "ORDER BY s.last_seen DESC, s.user_id DESC LIMIT @n";
                break;
            }
        }
        var rows = new List<PlayerRow>();
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, sql, args.ToArray());
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            bool summarised = !r.IsDBNull(2);
            rows.Add(new PlayerRow(r.GetString(0), r.GetString(1), summarised ? r.GetString(2) : null, summarised ? r.GetInt32(3) : 0,
                summarised ? r.GetInt64(4) : 0, summarised ? r.GetInt64(5) : 0, summarised ? r.GetInt64(6) : null));
            if (rows.Count == pageSize + 1) break;
        }
        if (rows.Count <= pageSize) return new PlayerResults(rows, null);
        rows.RemoveAt(pageSize);
        var last = rows[^1];
        string next = kind switch
        {
            PlayerSearch.NameExact or PlayerSearch.NamePrefix => Convert.ToBase64String(NameKey(last.Name ?? "")) + "." + last.UserId,
            PlayerSearch.Device => last.UserId,
            _ => last.LastSeen!.Value.ToString(CultureInfo.InvariantCulture) + "." + last.UserId,
        };
        return new PlayerResults(rows, next);
    }

    /// <summary>The lower-case UTF-8 bytes a name is searched by.</summary>
    public static byte[] NameKey(string name) => Encoding.UTF8.GetBytes(name.ToLowerInvariant());

    /// <summary>The smallest key above every key that starts with <paramref name="prefix"/>, or null when there is none.</summary>
    public static byte[]? Successor(byte[] prefix)
    {
        int n = prefix.Length;
        while (n > 0 && prefix[n - 1] == 0xFF) n--;
        if (n == 0) return null;
        var hi = prefix[..n];
        hi[n - 1]++;
        return hi;
    }

    private static (byte[] Key, string User)? ParseNameCursor(string cursor)
    {
        int dot = cursor.IndexOf('.');
        if (dot < 0) return null;
        var key = new byte[dot];
        return Convert.TryFromBase64String(cursor[..dot], key, out int written) ? (key[..written], cursor[(dot + 1)..]) : null;
    }

    private static (long Seen, string User)? ParseSeenCursor(string cursor)
    {
        int dot = cursor.IndexOf('.');
        return dot > 0 && long.TryParse(cursor.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out long t)
            ? (t, cursor[(dot + 1)..]) : null;
    }
}
