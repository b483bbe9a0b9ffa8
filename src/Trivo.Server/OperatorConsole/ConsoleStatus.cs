namespace Trivo.Server.OperatorConsole;

using System.Data.Common;
using System.Diagnostics;
using Trivo.Server.Hosting;
using Trivo.Server.Router;
using Trivo.Server.Storage;

/// <summary>An area's tables as migrated: its newest step and when it was applied.</summary>
public sealed record MigrationState(string Area, long Version, DateTimeOffset AppliedAt);

/// <summary>How the database answered a trivial query just now.</summary>
public sealed record DatabaseHealth(string Kind, bool Answers, double QueryMs, string? Error, IReadOnlyList<MigrationState> Migrations);

/// <summary>An instance's row, and whether it still beats.</summary>
public sealed record InstanceState(InstanceRow Row, bool Gone, bool IsThis);

/// <summary>What the status page shows, read fresh for each visit.</summary>
public sealed record StatusSnapshot(
    DateTimeOffset At, int Connections,
    IReadOnlyList<MinuteFigures> Identifications, IReadOnlyList<MinuteFigures> Uploads,
    MinuteFigures RecentIdentifications, MinuteFigures RecentUploads,
    DatabaseHealth Database, IReadOnlyList<InstanceState> Instances);

/// <summary>Gathers the status page: this instance's figures, the database's health and every instance's row.</summary>
public sealed class ConsoleStatus(Database db, ConsoleStore store, ConnectionRegistry connections, RequestMetrics metrics,
    ServerInstance instance, TimeProvider clock)
{
    /// <summary>An instance whose row is older than this is shown as gone.</summary>
    public static readonly TimeSpan GoneAfter = TimeSpan.FromMinutes(1);

    /// <summary>Instances gone for longer than this are no longer listed.</summary>
    public static readonly TimeSpan ListedFor = TimeSpan.FromHours(1);

    /// <summary>The minutes the p50/p99 summary covers.</summary>
    public const int RecentMinutes = 5;

    public async Task<StatusSnapshot> ReadAsync(CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var health = await HealthAsync(ct);
        IReadOnlyList<InstanceState> instances = [];
        if (health.Answers)
        {
            var rows = await store.InstancesAsync((now - ListedFor).ToUnixTimeMilliseconds(), ct);
            long goneBefore = (now - GoneAfter).ToUnixTimeMilliseconds();
            instances = rows.Select(r => new InstanceState(r, r.LastBeat < goneBefore, r.Id == instance.Id)).ToList();
        }
        return new StatusSnapshot(now, connections.Count,
            metrics.LastMinutes(MeasuredRequest.Identification), metrics.LastMinutes(MeasuredRequest.Upload),
            metrics.Over(MeasuredRequest.Identification, RecentMinutes), metrics.Over(MeasuredRequest.Upload, RecentMinutes),
            health, instances);
    }

    public async Task<DatabaseHealth> HealthAsync(CancellationToken ct)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
            await using var c = await db.OpenAsync(timeout.Token);
            long one = await Sql.ScalarAsync(c, null, "SELECT 1", timeout.Token);
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            await using var cmd = Sql.Command(c, null,
                "SELECT area, MAX(version), MAX(applied_at) FROM schema_versions GROUP BY area ORDER BY area");
            await using var r = await cmd.ExecuteReaderAsync(timeout.Token);
            var migrations = new List<MigrationState>();
            while (await r.ReadAsync(timeout.Token))
                migrations.Add(new MigrationState(r.GetString(0), r.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2))));
            return new DatabaseHealth(db.Kind, one == 1, ms, null, migrations);
        }
        catch (Exception e) when (e is DbException or OperationCanceledException or InvalidOperationException or TimeoutException)
        {
            if (ct.IsCancellationRequested) throw;
            return new DatabaseHealth(db.Kind, false, Stopwatch.GetElapsedTime(started).TotalMilliseconds, e.GetBaseException().Message, []);
        }
    }
}
