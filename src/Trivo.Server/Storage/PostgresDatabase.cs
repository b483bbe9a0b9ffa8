namespace Trivo.Server.Storage;

using System.Data.Common;
using Npgsql;

/// <summary>PostgreSQL, for several server instances on one database.</summary>
public sealed class PostgresDatabase(string connectionString) : Database
{
    // Any fixed number works; it only has to be the same in every instance.
    private const long MigrationLockKey = 0x7472_6976_6f00;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    public string ConnectionString { get; } = connectionString;

    public override string Kind => "postgresql";

    public override SqlDialect Dialect => SqlDialect.Postgres;

    // PostgreSQL writes in parallel; a few group transactions at once keep its round trips overlapped.
    protected override int GroupWriters => 4;

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    public override async Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        await Sql.ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", MigrationLockKey));

    protected override ValueTask CloseAsync() => _source.DisposeAsync();
}
