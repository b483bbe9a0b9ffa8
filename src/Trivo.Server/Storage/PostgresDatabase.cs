namespace Trivo.Server.Storage;

using System.Data.Common;
using Npgsql;

/// <summary>PostgreSQL, for several server instances on one database.</summary>
public sealed class PostgresStore(string connectionString) : SqlStore
{
    // Any fixed number works; it only has to be the same in every instance.
    private const long MigrationLockKey = 0x7472_6976_6f00;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    public string ConnectionString { get; } = connectionString;

    public override string Kind => "postgresql";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        await ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", MigrationLockKey));

    protected override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1,
            "CREATE TABLE users (id TEXT PRIMARY KEY, device_id TEXT NOT NULL UNIQUE, gamer_tag TEXT NOT NULL, " +
            "experiment_group INTEGER NOT NULL, session_epoch BIGINT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE TABLE profiles (user_id TEXT PRIMARY KEY REFERENCES users(id), version BIGINT NOT NULL, data BYTEA NOT NULL, " +
            "updated_at BIGINT NOT NULL)",
            "CREATE TABLE server_events (user_id TEXT NOT NULL REFERENCES users(id), device_id TEXT NOT NULL, event_id BIGINT NOT NULL, " +
            "event_table INTEGER NOT NULL, kingdom INTEGER NOT NULL, phylum TEXT NOT NULL, class TEXT NOT NULL, ord TEXT NOT NULL, " +
            "family TEXT NOT NULL, genus TEXT NOT NULL, species TEXT NOT NULL, subspecies TEXT NOT NULL, client_timestamp BIGINT NOT NULL, " +
            "event_device_id TEXT NOT NULL, received_at BIGINT NOT NULL, PRIMARY KEY (user_id, device_id, event_id))",
            "CREATE TABLE cohort_changes (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, cohort_id INTEGER NOT NULL, " +
            "cohort_name TEXT NOT NULL, feature_ids TEXT NOT NULL, created_at BIGINT NOT NULL, delivered_at BIGINT)",
            "CREATE INDEX cohort_changes_pending ON cohort_changes (delivered_at, id)"),
    ];

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
