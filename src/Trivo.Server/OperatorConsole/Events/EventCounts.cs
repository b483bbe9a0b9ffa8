namespace Trivo.Server.OperatorConsole.Events;

using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>The names of the game's server event kinds (a table and a kingdom of it).</summary>
public static class EventKinds
{
    private static readonly Dictionary<(byte, ushort), string> Names = new()
    {
        [(1, 2)] = "Game start",
        [(1, 3)] = "Booster used",
        [(1, 4)] = "Ad reward",
        [(1, 5)] = "Coins spent",
        [(1, 6)] = "Daily reward",
        [(1, 7)] = "Calendar gift",
        [(1, 8)] = "Weekly step",
        [(1, 9)] = "Star chest",
        [(1, 10)] = "Level chest",
        [(1, 11)] = "Star Rally reward",
        [(1, 12)] = "Level resume",
        [(1, 13)] = "Game failed",
        [(1, 14)] = "Dummy",
        [(2, 1)] = "Level start",
        [(2, 2)] = "Level end",
        [(2, 3)] = "Level stuck",
        [(3, 1)] = "Session start",
    };

    public static string Name(byte table, ushort kingdom) => Names.TryGetValue((table, kingdom), out var n) ? n : $"Table {table} / {kingdom}";
}

/// <summary>How many events of one kind arrived on one UTC day.</summary>
public sealed record DayCount(DateOnly Day, byte Table, ushort Kingdom, long Count)
{
    public string Kind => EventKinds.Name(Table, Kingdom);
}

/// <summary>
/// Events counted by kind per UTC day, in a table the database keeps at each insert (a trigger on
/// the events table), so the events page reads a few dozen rows whatever the number of events.
/// </summary>
public sealed class EventCounts(Database db)
{
    public const long DayMs = 86_400_000;

    // PostgreSQL writers on different connections would all queue on the row of today's most
    // frequent kind; each user's events count on one of these rows instead, summed when read.
    private const int PostgresShards = 16;

    /// <summary>The roll-up's table and trigger in the words of the database at hand; the events stored so far are counted once here.</summary>
    public static Migration[] MigrationsFor(bool postgres)
    {
        string[] table =
        [
            "CREATE TABLE event_day_counts (day BIGINT NOT NULL, event_table INTEGER NOT NULL, kingdom INTEGER NOT NULL, shard INTEGER NOT NULL, " +
            "count BIGINT NOT NULL, PRIMARY KEY (day, event_table, kingdom, shard))",
            "INSERT INTO event_day_counts (day, event_table, kingdom, shard, count) SELECT received_at / 86400000, event_table, kingdom, 0, COUNT(*) " +
            "FROM server_events GROUP BY received_at / 86400000, event_table, kingdom",
        ];
        string[] trigger = postgres
            ?
            [
                "CREATE FUNCTION event_day_count() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN " +
                "INSERT INTO event_day_counts (day, event_table, kingdom, shard, count) " +
                $"VALUES (NEW.received_at / 86400000, NEW.event_table, NEW.kingdom, abs(hashtext(NEW.user_id)) % {PostgresShards}, 1) " +
                "ON CONFLICT (day, event_table, kingdom, shard) DO UPDATE SET count = event_day_counts.count + 1; RETURN NULL; END $$",
                "CREATE TRIGGER server_events_day_count AFTER INSERT ON server_events FOR EACH ROW EXECUTE FUNCTION event_day_count()",
            ]
            :
            [
                "CREATE TRIGGER server_events_day_count AFTER INSERT ON server_events BEGIN " +
                "INSERT INTO event_day_counts (day, event_table, kingdom, shard, count) VALUES (NEW.received_at / 86400000, NEW.event_table, NEW.kingdom, 0, 1) " +
                "ON CONFLICT (day, event_table, kingdom, shard) DO UPDATE SET count = count + 1; END",
            ];
        return [new(1, [.. table, .. trigger])];
    }

    /// <summary>Counts of the days from <paramref name="from"/> to <paramref name="to"/> (both included), by day then kind.</summary>
    public async Task<IReadOnlyList<DayCount>> ByDayAsync(DateOnly from, DateOnly to, CancellationToken ct)
    {
        var list = new List<DayCount>();
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT day, event_table, kingdom, SUM(count) FROM event_day_counts WHERE day >= @a AND day <= @b " +
            "GROUP BY day, event_table, kingdom ORDER BY day, event_table, kingdom", ("a", DayNumber(from)), ("b", DayNumber(to)));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            list.Add(new DayCount(DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + (int)r.GetInt64(0)),
                (byte)r.GetInt32(1), (ushort)r.GetInt32(2), Convert.ToInt64(r.GetValue(3))));
        }
        return list;
    }

    private static long DayNumber(DateOnly day) => day.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;
}
