namespace Trivo.Server.Storage;

using System.Data.Common;
using Npgsql;

/// <summary>PostgreSQL, for several server instances on one database.</summary>
public sealed class PostgresDatabase(string connectionString) : Database
{
    // Any fixed number works; it only has to be the same in every instance.
    private const long MigrationLockKey = 0x7472_6976_6f00;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(Pooled(connectionString));

    public string ConnectionString { get; } = connectionString;

    public override string Kind => "postgresql";

    public override SqlDialect Dialect => SqlDialect.Postgres;

    // Group writers and the pool's size as measured with the load run's 10,000-client storm (three
    // ten-second runs each, machine load 10 to 30, medians of identify p50 / p99 in ms):
    //   writers  pool 20        pool 50        pool 100
    //   1        12.1 / 76.8    17.7 / 94.0    22.5 / 113.5
    //   2        16.7 / 73.7    10.1 / 70.7    23.5 / 206.6
    //   4        19.8 / 75.9    13.1 / 77.0    12.3 / 84.8
    //   8        25.8 / 105.0   23.5 / 167.1   13.1 / 76.0
    // Two writers and a pool of 50 gave the lowest identify p50 and p99 and the lowest re-identify
    // p99 (69.9 ms); eight writers were the slowest with the smaller pools, and Npgsql's own 100
    // had the widest tails with one and two writers.
    protected override int GroupWriters => 2;

    private const int PoolSize = 50;

    // The pool's size unless the operator's connection string sets one.
    private static string Pooled(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        bool sized = given.Keys.Cast<string>().Any(k => k.Replace(" ", "").Equals("MaximumPoolSize", StringComparison.OrdinalIgnoreCase) ||
            k.Replace(" ", "").Equals("MaxPoolSize", StringComparison.OrdinalIgnoreCase));
        return sized ? connectionString : new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = PoolSize }.ConnectionString;
    }

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    public override async Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        await Sql.ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", MigrationLockKey));

    protected override ValueTask CloseAsync() => _source.DisposeAsync();
}
