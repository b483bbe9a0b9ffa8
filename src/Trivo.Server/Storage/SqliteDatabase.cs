namespace Trivo.Server.Storage;

using System.Data.Common;
using Microsoft.Data.Sqlite;

/// <summary>
/// One SQLite file in the data folder, in WAL mode. Writers take turns through one in-process lock
/// (SQLite allows one writer anyway); readers run beside them. synchronous=NORMAL in WAL keeps every
/// committed transaction across a killed process; only a power cut may lose the last few.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    public const string FileName = "trivo-server.db";

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
    }

    public string Path { get; }

    public override string Kind => "sqlite";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override async ValueTask<IDisposable?> WriteLockAsync(CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        return new Release(_writer);
    }

    protected override Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    protected override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1,
            "CREATE TABLE users (id TEXT PRIMARY KEY, device_id TEXT NOT NULL UNIQUE, gamer_tag TEXT NOT NULL, " +
            "experiment_group INTEGER NOT NULL, session_epoch BIGINT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE TABLE profiles (user_id TEXT PRIMARY KEY REFERENCES users(id), version BIGINT NOT NULL, data BLOB NOT NULL, " +
            "updated_at BIGINT NOT NULL)",
            "CREATE TABLE server_events (user_id TEXT NOT NULL REFERENCES users(id), device_id TEXT NOT NULL, event_id BIGINT NOT NULL, " +
            "event_table INTEGER NOT NULL, kingdom INTEGER NOT NULL, phylum TEXT NOT NULL, class TEXT NOT NULL, ord TEXT NOT NULL, " +
            "family TEXT NOT NULL, genus TEXT NOT NULL, species TEXT NOT NULL, subspecies TEXT NOT NULL, client_timestamp BIGINT NOT NULL, " +
            "event_device_id TEXT NOT NULL, received_at BIGINT NOT NULL, PRIMARY KEY (user_id, device_id, event_id))",
            "CREATE TABLE cohort_changes (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, cohort_id INTEGER NOT NULL, " +
            "cohort_name TEXT NOT NULL, feature_ids TEXT NOT NULL, created_at BIGINT NOT NULL, delivered_at BIGINT)",
            "CREATE INDEX cohort_changes_pending ON cohort_changes (delivered_at, id)"),
    ];

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        public void Dispose() => s.Release();
    }
}
