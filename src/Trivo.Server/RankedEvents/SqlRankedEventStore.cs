/*
 * Keeps rally groups and their member rows, for players and simulated competitors alike, and
 * enforces the rules that must hold when several server instances write at once. OnboardAsync
 * fills or opens groups, AddScoreAsync raises a player's total under a cap, and RankGroupAsync
 * freezes the places once. Writers first take the database's write lock; onboarding and ranking
 * also run in a transaction, so a group is never left half filled or half ranked. Reads open their
 * own connection and map columns by position through ReadGroup and ReadMember. A result counts as
 * unclaimed until its player onboards into a later rally.
 */
namespace Trivo.Server.RankedEvents;

using System.Data.Common;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>Rally groups and their rows in SQL both databases share.</summary>
public sealed class SqlRankedEventStore(Database db) : IRankedEventStore
{
    /// <summary>
    /// Columns rally_start and rally_end hold seconds; opened_at, joined_at, ranked_at and
    /// claimed_at hold milliseconds. Members repeat rally_start so that the unique index can hold a
    /// user to one row per rally, which onboarding and scores rely on.
    /// </summary>
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE rally_groups (id {SerialKey}, rally_start BIGINT NOT NULL, rally_end BIGINT NOT NULL, band INTEGER NOT NULL, " +
            "ordinal INTEGER NOT NULL, seed BIGINT NOT NULL, size INTEGER NOT NULL, real_count INTEGER NOT NULL, opened_at BIGINT NOT NULL, " +
            "ranked_at BIGINT)",
            "CREATE INDEX rally_groups_open ON rally_groups (rally_start, band, id)",
            "CREATE INDEX rally_groups_to_rank ON rally_groups (ranked_at, rally_end)",
            "CREATE TABLE rally_members (id {SerialKey}, group_id BIGINT NOT NULL REFERENCES rally_groups(id), rally_start BIGINT NOT NULL, " +
            "user_id TEXT REFERENCES users(id), simulated INTEGER NOT NULL, competitor_index INTEGER NOT NULL, competitor_seed BIGINT NOT NULL, " +
            "name TEXT NOT NULL, joined_at BIGINT NOT NULL, onboard_level INTEGER NOT NULL, max_level INTEGER NOT NULL, score INTEGER NOT NULL, " +
            "final_score INTEGER, final_rank INTEGER, claimed_at BIGINT)",
            // Simulated rows have no user, and rows without one never collide here.
            "CREATE UNIQUE INDEX rally_members_user ON rally_members (rally_start, user_id)",
            "CREATE INDEX rally_members_results ON rally_members (user_id, rally_start)",
            "CREATE INDEX rally_members_group ON rally_members (group_id)"),
    ];

    /// <summary>
    /// Read by position: ReadGroup expects these seven columns in this order, and joined queries
    /// start the member at offset 7. A column added here moves that offset.
    /// </summary>
    private const string GroupColumns = "g.id, g.rally_start, g.rally_end, g.band, g.seed, g.opened_at, g.ranked_at";
    /// <summary>
    /// The order must match ReadMember, which takes these twelve columns from its starting offset.
    /// </summary>
    private const string MemberColumns =
        "m.id, m.group_id, m.user_id, m.simulated, m.competitor_seed, m.name, m.joined_at, m.onboard_level, m.max_level, m.score, " +
        "m.final_score, m.final_rank";

    private bool Postgres => db is PostgresDatabase;

    public async Task<(RallyGroup Group, RallyMember Member)?> FindMemberAsync(long rallyStart, string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await FindMemberAsync(c, null, rallyStart, userId, ct);
    }

    /// <summary>
    /// Takes an open connection and an optional transaction, so that onboarding can look for the
    /// player inside its own transaction. The unique index on rally and user allows one row at
    /// most.
    /// </summary>
    private static async Task<(RallyGroup, RallyMember)?> FindMemberAsync(DbConnection c, DbTransaction? tx, long rallyStart, string userId, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            $"SELECT {GroupColumns}, {MemberColumns} FROM rally_members m JOIN rally_groups g ON g.id = m.group_id " +
            "WHERE m.rally_start = @r AND m.user_id = @u", ("r", rallyStart), ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (ReadGroup(r, 0), ReadMember(r, 7));
    }

    /// <summary>
    /// Returns the player's existing row, or puts them into an open group of their band, or opens a
    /// new group topped up with competitors. Everything after the lock is one transaction, so a
    /// failure on the way leaves neither a group nor a claimed result behind.
    /// </summary>
    public async Task<(RallyGroup Group, RallyMember Member, bool Already)> OnboardAsync(OnboardRequest q, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        if (Postgres)
        {
            // Onboardings into one band of one rally take turns across instances, so two never fill
            // the last place of a group or open groups with the same place in the band.
            await ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", 0x7261_6C6C_0000_0000L ^ (q.Rally.Start << 8) ^ q.Band));
        }
        // Looked up after the lock, so a second request for the same band sees the row the first
        // one wrote. Score, level and name of the repeat are ignored here, and the commit releases
        // the advisory lock.
        if (await FindMemberAsync(c, tx, q.Rally.Start, q.UserId, ct) is var (eg, em))
        {
            await tx.CommitAsync(ct);
            return (eg, em, true);
        }
        // Joining a new rally gives up the results of earlier ones: UnclaimedResultAsync no longer
        // returns them.
        await ExecAsync(c, tx, "UPDATE rally_members SET claimed_at = @t WHERE user_id = @u AND rally_start < @r AND claimed_at IS NULL", ct,
            ("t", q.Now), ("u", q.UserId), ("r", q.Rally.Start));

        RallyGroup? group = null;
        // Takes the oldest group that still has room for a player, is unranked and was opened at
        // most FillMs ago. With Now at 900000 and FillMs at 600000, a group opened at 300000 still
        // qualifies and one opened at 299999 does not.
        await using (var cmd = Command(c, tx,
            $"SELECT {GroupColumns} FROM rally_groups g WHERE g.rally_start = @r AND g.band = @b AND g.real_count < g.size " +
            "AND g.opened_at >= @since AND g.ranked_at IS NULL ORDER BY g.id LIMIT 1",
            ("r", q.Rally.Start), ("b", q.Band), ("since", q.Now - q.FillMs)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct)) group = ReadGroup(r, 0);
        }

        long memberId;
        // Rows of a group always add up to its size: it opens with one player and size - 1
        // competitors, and each further player replaces one. As real_count is below size here, a
        // competitor is left to remove.
        if (group != null)
        {
            // A player takes the place of the last competitor that topped the group up.
            await ExecAsync(c, tx,
                "DELETE FROM rally_members WHERE id = (SELECT id FROM rally_members WHERE group_id = @g AND simulated = 1 " +
                "ORDER BY competitor_index DESC LIMIT 1)", ct, ("g", group.Id));
            await ExecAsync(c, tx, "UPDATE rally_groups SET real_count = real_count + 1 WHERE id = @g", ct, ("g", group.Id));
            memberId = await InsertPlayerAsync(c, tx, group.Id, q, ct);
        }
        else
        {
            // The number of groups already in the band serves as the new one's place, starting at
            // 0. The turn-taking above keeps two instances from counting the same number and so
            // getting the same seed.
            int ordinal = (int)await ScalarAsync(c, tx, "SELECT COUNT(*) FROM rally_groups WHERE rally_start = @r AND band = @b", ct,
                ("r", q.Rally.Start), ("b", q.Band));
            long seed = q.GroupSeed(ordinal);
            // The group row comes first because members refer to its id; real_count starts at 1
            // for the player inserted right after.
            long id = await ScalarAsync(c, tx,
                "INSERT INTO rally_groups (rally_start, rally_end, band, ordinal, seed, size, real_count, opened_at) " +
                "VALUES (@r, @e, @b, @o, @s, @size, 1, @t) RETURNING id", ct,
                ("r", q.Rally.Start), ("e", q.Rally.End), ("b", q.Band), ("o", ordinal), ("s", seed), ("size", q.GroupSize), ("t", q.Now));
            group = new RallyGroup(id, q.Rally.Start, q.Rally.End, q.Band, seed, q.Now, null);
            // Inserted before the competitors, who share the same joined_at. Ranking settles equal
            // totals by row id, so the player who opened the group comes ahead of them.
            memberId = await InsertPlayerAsync(c, tx, id, q, ct);
            // Starts with the player's own name and ignores case, so a competitor's name that
            // differs from it just in capitals counts as taken.
            var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { q.Name };
            // One command serves all competitors; index, seed and name are placeholders that the
            // loop replaces before each run. The score stays 0, as a competitor's total is
            // computed from its seed when needed.
            await using var sim = Command(c, tx,
                "INSERT INTO rally_members (group_id, rally_start, user_id, simulated, competitor_index, competitor_seed, name, joined_at, " +
                "onboard_level, max_level, score) VALUES (@g, @r, NULL, 1, @i, @s, @n, @t, @l, @l, 0)",
                ("g", id), ("r", q.Rally.Start), ("i", 0), ("s", 0L), ("n", ""), ("t", q.Now), ("l", q.OnboardLevel));
            // One place is the player's, so a group size of 1 adds no competitors.
            for (int i = 0; i < q.GroupSize - 1; i++)
            {
                var (simSeed, name) = q.Competitor(seed, i, taken);
                sim.Parameters["i"].Value = i;
                sim.Parameters["s"].Value = simSeed;
                sim.Parameters["n"].Value = name;
                await sim.ExecuteNonQueryAsync(ct);
            }
        }
        var member = new RallyMember(memberId, group.Id, q.UserId, false, 0, q.Name, q.Now, q.OnboardLevel, q.Level, q.Score, null, null);
        await tx.CommitAsync(ct);
        return (group, member, false);
    }

    /// <summary>
    /// A player is stored with index -1 and seed 0, which competitors alone use. max_level is
    /// lifted to onboard_level when that is higher: onboarding at level 12 with 0 stars starts at
    /// 13, and a stored 12 would make the cap in AddScoreAsync 30 * (12 - 13 + 1) = 0 until a
    /// higher level came in.
    /// </summary>
    private static Task<long> InsertPlayerAsync(DbConnection c, DbTransaction tx, long groupId, OnboardRequest q, CancellationToken ct) =>
        ScalarAsync(c, tx,
            "INSERT INTO rally_members (group_id, rally_start, user_id, simulated, competitor_index, competitor_seed, name, joined_at, " +
            "onboard_level, max_level, score) VALUES (@g, @r, @u, 0, -1, 0, @n, @t, @ol, @ml, @s) RETURNING id", ct,
            ("g", groupId), ("r", q.Rally.Start), ("u", q.UserId), ("n", q.Name), ("t", q.Now), ("ol", q.OnboardLevel),
            ("ml", Math.Max(q.Level, q.OnboardLevel)), ("s", q.Score));

    /// <summary>
    /// Adds stars to the player's total if the levels reached so far can hold them. A refusal
    /// changes nothing, not even max_level.
    /// </summary>
    public async Task<ScoreOutcome> AddScoreAsync(long rallyStart, string userId, long groupId, int score, int level, int capPerLevel,
        CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        // The check and the addition are one statement, so adds racing on two instances cannot
        // together pass the cap that each alone respects.
        const string NewMax = "(CASE WHEN @l > max_level THEN @l ELSE max_level END)";
        // Onboarded at 10, with 55 stars and max_level 11, a player adding 6 at level 11 would
        // reach 61, above 30 * 2 = 60, and is refused; sent with level 12 the cap is 90 and it
        // passes. SQL evaluates both uses of the new maximum on the old row, so check and update
        // agree. Once final_rank is set, no more stars are added.
        int n = await ExecAsync(c, null,
            $"UPDATE rally_members SET score = score + @s, max_level = {NewMax} WHERE rally_start = @r AND user_id = @u AND group_id = @g " +
            $"AND final_rank IS NULL AND score + @s <= @cap * ({NewMax} - onboard_level + 1)", ct,
            ("s", score), ("l", level), ("r", rallyStart), ("u", userId), ("g", groupId), ("cap", capPerLevel));
        // The unique index limits the update to one row, so the count is 1 or 0. Zero can mean a
        // missing row, another group, a ranked rally or the cap; the caller has to find out which.
        return n == 1 ? ScoreOutcome.Accepted : ScoreOutcome.Refused;
    }

    /// <summary>
    /// Finds the user's row as "me" and joins back to the members of the same group, so group and
    /// rows come from one statement. Null means the user has no row in that rally.
    /// </summary>
    public async Task<(RallyGroup Group, IReadOnlyList<RallyMember> Members)?> GroupOfAsync(long rallyStart, string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            $"SELECT {GroupColumns}, {MemberColumns} FROM rally_members me JOIN rally_groups g ON g.id = me.group_id " +
            "JOIN rally_members m ON m.group_id = g.id WHERE me.rally_start = @r AND me.user_id = @u ORDER BY m.id",
            ("r", rallyStart), ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        RallyGroup? group = null;
        var members = new List<RallyMember>();
        while (await r.ReadAsync(ct))
        {
            // The join repeats the group's columns on each row, so they are read from the first
            // one.
            group ??= ReadGroup(r, 0);
            members.Add(ReadMember(r, 7));
        }
        return group == null ? null : (group, members);
    }

    public async Task<IReadOnlyList<RallyMember>> GroupMembersAsync(long groupId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await GroupMembersAsync(c, null, groupId, ct);
    }

    /// <summary>
    /// Ranking calls this with its own transaction, so that it reads the members under the mark it
    /// has just set.
    /// </summary>
    private static async Task<IReadOnlyList<RallyMember>> GroupMembersAsync(DbConnection c, DbTransaction? tx, long groupId, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, $"SELECT {MemberColumns} FROM rally_members m WHERE m.group_id = @g ORDER BY m.id", ("g", groupId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<RallyMember>();
        while (await r.ReadAsync(ct)) list.Add(ReadMember(r, 0));
        return list;
    }

    /// <summary>
    /// Changes one row, so the player's rows from other rallies keep the name they had.
    /// </summary>
    public async Task UpdateNameAsync(long memberId, string name, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null, "UPDATE rally_members SET name = @n WHERE id = @id", ct, ("n", name), ("id", memberId));
    }

    /// <summary>
    /// Groups whose rally has ended, the final second included, and which have no places yet.
    /// Ranked groups drop out, so a caller that ranks what it gets can ask again until the list is
    /// empty.
    /// </summary>
    public async Task<IReadOnlyList<RallyGroup>> GroupsToRankAsync(long nowSeconds, int limit, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            $"SELECT {GroupColumns} FROM rally_groups g WHERE g.ranked_at IS NULL AND g.rally_end <= @now ORDER BY g.id LIMIT @limit",
            ("now", nowSeconds), ("limit", limit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<RallyGroup>();
        while (await r.ReadAsync(ct)) list.Add(ReadGroup(r, 0));
        return list;
    }

    /// <summary>
    /// Marks the group, lets the given function work out the places and stores them in one
    /// transaction. If the function or a write throws, the mark is undone with the rest and the
    /// group can be ranked later. False also comes back for an id that does not exist.
    /// </summary>
    public async Task<bool> RankGroupAsync(long groupId, long now,
        Func<RallyGroup, IReadOnlyList<RallyMember>, IReadOnlyList<FinalPlace>> rank, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Marking the group takes its row: a second instance waits here, then finds it ranked.
        if (await ExecAsync(c, tx, "UPDATE rally_groups SET ranked_at = @t WHERE id = @g AND ranked_at IS NULL", ct, ("t", now), ("g", groupId)) != 1)
        {
            await tx.RollbackAsync(ct);
            return false;
        }
        RallyGroup group;
        await using (var cmd = Command(c, tx, $"SELECT {GroupColumns} FROM rally_groups g WHERE g.id = @g", ("g", groupId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            // The update above has just changed this row, so it is there to read; its ranked_at is
            // already set in the group passed on.
            await r.ReadAsync(ct);
            group = ReadGroup(r, 0);
        }
        var places = rank(group, await GroupMembersAsync(c, tx, groupId, ct));
        // One command is reused for each place; the values given here are replaced before it runs.
        await using (var update = Command(c, tx, "UPDATE rally_members SET final_score = @s, final_rank = @r WHERE id = @id",
            ("s", 0), ("r", 0), ("id", 0L)))
        {
            // Competitors are written as well: their totals are computed during the rally, and
            // this is where they become stored scores that the results can be read from.
            foreach (var p in places)
            {
                update.Parameters["s"].Value = p.Score;
                update.Parameters["r"].Value = p.Rank;
                update.Parameters["id"].Value = p.MemberId;
                await update.ExecuteNonQueryAsync(ct);
            }
        }
        await tx.CommitAsync(ct);
        return true;
    }

    /// <summary>
    /// Picks the latest ended rally whose result is unclaimed. The group may not be ranked yet, so
    /// FinalRank can be null and the caller must allow for that.
    /// </summary>
    public async Task<(RallyGroup Group, RallyMember Member)?> UnclaimedResultAsync(string userId, long nowSeconds, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            $"SELECT {GroupColumns}, {MemberColumns} FROM rally_members m JOIN rally_groups g ON g.id = m.group_id " +
            "WHERE m.user_id = @u AND m.claimed_at IS NULL AND g.rally_end <= @now ORDER BY m.rally_start DESC LIMIT 1",
            ("u", userId), ("now", nowSeconds));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (ReadGroup(r, 0), ReadMember(r, 7));
    }

    /// <summary>
    /// Reads seven columns from offset i on; a null ranked_at means the group has no final places
    /// yet.
    /// </summary>
    private static RallyGroup ReadGroup(DbDataReader r, int i) => new(
        r.GetInt64(i), r.GetInt64(i + 1), r.GetInt64(i + 2), r.GetInt32(i + 3), r.GetInt64(i + 4), r.GetInt64(i + 5),
        r.IsDBNull(i + 6) ? null : r.GetInt64(i + 6));

    /// <summary>
    /// Reads twelve columns from offset i on. A null user marks a competitor's row, and the final
    /// score and rank are null until the group is ranked.
    /// </summary>
    private static RallyMember ReadMember(DbDataReader r, int i) => new(
        r.GetInt64(i), r.GetInt64(i + 1), r.IsDBNull(i + 2) ? null : r.GetString(i + 2), r.GetInt32(i + 3) != 0, r.GetInt64(i + 4),
        r.GetString(i + 5), r.GetInt64(i + 6), r.GetInt32(i + 7), r.GetInt32(i + 8), r.GetInt32(i + 9),
        r.IsDBNull(i + 10) ? null : r.GetInt32(i + 10), r.IsDBNull(i + 11) ? null : r.GetInt32(i + 11));
}
