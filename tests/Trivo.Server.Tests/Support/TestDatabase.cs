namespace Trivo.Server.Tests.Support;

using System.Collections.Concurrent;
using Npgsql;
using Trivo.Server.Storage;

/// <summary>
/// A fresh database for one test: SQLite in a temporary folder, or a new database on the PostgreSQL
/// that TRIVO_TEST_POSTGRES names (./test starts a throwaway cluster and sets it when PostgreSQL is
/// installed). Without it the PostgreSQL tests report themselves skipped.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "TRIVO_TEST_POSTGRES";

    private readonly string? _pgName;

    private TestDatabase(string dataDir, string database, string? pgName)
    {
        DataDir = dataDir;
        Database = database;
        _pgName = pgName;
    }

    public string DataDir { get; }

    /// <summary>The PostgreSQL connection string, or empty for SQLite.</summary>
    public string Database { get; }

    public bool IsPostgres => _pgName != null;

    public static async Task<TestDatabase> CreateAsync(bool postgres)
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-server-test-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        if (!postgres) return new TestDatabase(dir, "", null);
        string? baseString = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrEmpty(baseString), $"PostgreSQL not available ({PostgresVariable} unset; ./test sets it when PostgreSQL is installed)");
        string name = "trivo_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(baseString))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c); // name is ours: letters, digits, underscore
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(baseString) { Database = name };
        return new TestDatabase(dir, b.ToString(), name);
    }

    public TrivoServerOptions Options(Action<TrivoServerOptions>? tweak = null)
    {
        var o = new TrivoServerOptions { DataDir = DataDir, Database = Database, HeartbeatSeconds = 0.5, CohortPollSeconds = 0.3 };
        tweak?.Invoke(o);
        return o;
    }

    /// <summary>The device secrets servers on this database issued to the test's clients.</summary>
    public ConcurrentDictionary<string, byte[]> Keychain { get; } = new();

    public async Task<TrivoServerHost> StartAsync(Action<TrivoServerOptions>? tweak = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null)
    {
        var host = await TrivoServerHost.StartAsync(Options(tweak), logging: _ => { }, services: services);
        TestClient.UseKeychain(host.Port, Keychain);
        return host;
    }

    public TestStore OpenStore() => new(IsPostgres ? new PostgresDatabase(Database) : new SqliteDatabase(DataDir));

    public async ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (_pgName == null) return;
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_pgName} WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
