namespace Trivo.Server.OperatorConsole.Rally;

using System.Data.Common;
using System.Globalization;
using Trivo.Server.RankedEvents;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>One row of a group's standings: a player (with their user id) or a simulated competitor.</summary>
public sealed record RallyStanding(int Rank, string Name, int Score, bool Simulated, string? UserId, int OnboardLevel, int MaxLevel, bool Final);

/// <summary>A group in a list of groups: how full it is with players and whether it was ranked.</summary>
public sealed record RallyGroupLine(long Id, long RallyStart, long RallyEnd, int Band, int Size, int Players, long OpenedAt, long? RankedAt);

/// <summary>A rally that was played: its groups and players.</summary>
public sealed record PastRally(long Start, long End, int Groups, long Players);

public sealed record Page<T>(IReadOnlyList<T> Rows, string? Next);

/// <summary>
/// What the operators see of the Star Rally: the schedule, the groups of a rally with their
/// fill, each group's standings (simulated competitors marked) and the rallies played before.
/// Standings are worked out as the game is shown them: a competitor's total from its seed and
/// the time, a player's from their row, then by total, the earlier joiner, the earlier row.
/// </summary>
public sealed class RallyBoard(Database db, RallySchedule schedule, TimeProvider clock)
{
    public const int MaxPageSize = 200;

    private const string GroupColumns = "g.id, g.rally_start, g.rally_end, g.band, g.size, g.real_count, g.opened_at, g.ranked_at";

    public long NowSeconds => clock.GetUtcNow().ToUnixTimeSeconds();

    public Rally? Running => schedule.RunningAt(NowSeconds);

    /// <summary>The next <paramref name="count"/> rallies after the running one (or after now, in a pause).</summary>
    public IReadOnlyList<Rally> Upcoming(int count)
    {
        var list = new List<Rally>();
        long t = NowSeconds;
        for (int i = 0; i < count; i++)
        {
            var next = schedule.NextAfter(t);
            list.Add(next);
            t = next.Start;
        }
        return list;
    }

    /// <summary>A page of a rally's groups by id, from just after <paramref name="after"/>.</summary>
    public async Task<Page<RallyGroupLine>> GroupsAsync(long rallyStart, string? after, int pageSize, CancellationToken ct)
    {
        pageSize = Math.Clamp(pageSize, 1, MaxPageSize);
        long from = long.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out long a) ? a : 0;
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            $"SELECT {GroupColumns} FROM rally_groups g WHERE g.rally_start = @r AND g.id > @a ORDER BY g.id LIMIT @n",
            ("r", rallyStart), ("a", from), ("n", pageSize + 1));
        var rows = await ReadGroupsAsync(cmd, ct);
        return Paged(rows, pageSize, g => g.Id.ToString(CultureInfo.InvariantCulture));
    }

    public async Task<RallyGroupLine?> GroupAsync(long groupId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, $"SELECT {GroupColumns} FROM rally_groups g WHERE g.id = @g", ("g", groupId));
        var rows = await ReadGroupsAsync(cmd, ct);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>A group's standings now, or its final places once ranked.</summary>
    public async Task<IReadOnlyList<RallyStanding>> StandingsAsync(RallyGroupLine group, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await StandingsAsync(c, group, ct);
    }

    private async Task<IReadOnlyList<RallyStanding>> StandingsAsync(DbConnection c, RallyGroupLine group, CancellationToken ct)
    {
        var members = new List<(long Id, string? User, bool Simulated, long Seed, string Name, long Joined, int Onboard, int Max, int Score, int? FinalScore, int? FinalRank)>();
        await using (var cmd = Command(c, null,
            "SELECT id, user_id, simulated, competitor_seed, name, joined_at, onboard_level, max_level, score, final_score, final_rank " +
            "FROM rally_members WHERE group_id = @g", ("g", group.Id)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct))
            {
                members.Add((r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt32(2) != 0, r.GetInt64(3), r.GetString(4), r.GetInt64(5),
                    r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.IsDBNull(9) ? null : r.GetInt32(9), r.IsDBNull(10) ? null : r.GetInt32(10)));
            }
        }
        if (group.RankedAt != null)
        {
            return members.OrderBy(m => m.FinalRank ?? int.MaxValue).ThenBy(m => m.Id)
                .Select(m => new RallyStanding(m.FinalRank ?? 0, m.Name, m.FinalScore ?? 0, m.Simulated, m.User, m.Onboard, m.Max, true))
                .ToList();
        }
        long duration = group.RallyEnd - group.RallyStart;
        long elapsed = (Math.Min(clock.GetUtcNow().ToUnixTimeMilliseconds(), group.RallyEnd * 1000) - group.OpenedAt) / 1000;
        return members
            .Select(m => (m, score: m.Simulated ? SimulatedCompetitors.TotalAfter(m.Seed, elapsed, duration) : m.Score))
            .OrderByDescending(x => x.score).ThenBy(x => x.m.Joined).ThenBy(x => x.m.Id)
            .Select((x, i) => new RallyStanding(i + 1, x.m.Name, Math.Min(x.score, ushort.MaxValue), x.m.Simulated, x.m.User, x.m.Onboard, x.m.Max, false))
            .ToList();
    }

    /// <summary>Where the user stands in the running rally, or null when they have not joined it.</summary>
    public async Task<Players.RallyStandingOf?> StandingOfAsync(string userId, CancellationToken ct)
    {
        if (Running is not { } rally) return null;
        await using var c = await db.OpenAsync(ct);
        long? groupId = await MaybeScalarAsync(c, null, "SELECT group_id FROM rally_members WHERE rally_start = @r AND user_id = @u", ct,
            ("r", rally.Start), ("u", userId));
        if (groupId is not long id) return null;
        await using var cmd = Command(c, null, $"SELECT {GroupColumns} FROM rally_groups g WHERE g.id = @g", ("g", id));
        var groups = await ReadGroupsAsync(cmd, ct);
        if (groups.Count == 0) return null;
        var g = groups[0];
        var standings = await StandingsAsync(c, g, ct);
        var own = standings.First(s => s.UserId == userId);
        return new Players.RallyStandingOf(g, own, standings);
    }

    /// <summary>Rallies that ended before now, latest first, a page at a time (the page key is a rally's start).</summary>
    public async Task<Page<PastRally>> PastRalliesAsync(string? before, int pageSize, CancellationToken ct)
    {
        pageSize = Math.Clamp(pageSize, 1, MaxPageSize);
        long until = long.TryParse(before, NumberStyles.None, CultureInfo.InvariantCulture, out long b) ? b : long.MaxValue;
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT rally_start, rally_end, COUNT(*), SUM(real_count) FROM rally_groups WHERE rally_end <= @now AND rally_start < @before " +
            "GROUP BY rally_start, rally_end ORDER BY rally_start DESC LIMIT @n", ("now", NowSeconds), ("before", until), ("n", pageSize + 1));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<PastRally>();
        while (await r.ReadAsync(ct)) rows.Add(new PastRally(r.GetInt64(0), r.GetInt64(1), (int)r.GetInt64(2), Convert.ToInt64(r.GetValue(3))));
        return Paged(rows, pageSize, p => p.Start.ToString(CultureInfo.InvariantCulture));
    }

    private static async Task<List<RallyGroupLine>> ReadGroupsAsync(DbCommand cmd, CancellationToken ct)
    {
        var list = new List<RallyGroupLine>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            list.Add(new RallyGroupLine(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt64(6),
                r.IsDBNull(7) ? null : r.GetInt64(7)));
        }
        return list;
    }

    private static Page<T> Paged<T>(List<T> rows, int pageSize, Func<T, string> key)
    {
        if (rows.Count <= pageSize) return new Page<T>(rows, null);
        rows.RemoveRange(pageSize, rows.Count - pageSize);
        return new Page<T>(rows, key(rows[^1]));
    }
}
