namespace Trivo.Server.Storage;

using System.Data.Common;
using Microsoft.Data.Sqlite;

/// <summary>
/// One SQLite file in the data folder, in WAL mode. Writers take turns through one in-process lock
/// (SQLite allows one writer anyway); readers run beside them. synchronous=NORMAL in WAL keeps every
/// committed transaction across a killed process; only a power cut may lose the last few.
/// The log is copied back into the file by a checkpointer of its own a few times a second rather
/// than by whichever writer happens to fill it: a checkpoint waits on the disk, and a writer waiting
/// holds every other write (a connect storm's identifications) behind it.
/// </summary>
public sealed class SqliteDatabase : Database
{
    public const string FileName = "trivo-server.db";

    private readonly string _connectionString;
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(250);

    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _checkpoints;

    public SqliteDatabase(string dataDir)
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
        _checkpoints = Task.Run(CheckpointLoopAsync);
    }

    // PASSIVE neither waits for nor blocks readers and writers: it copies what no reader still needs,
    // and the log starts over once all of it is copied.
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(CheckpointEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    await using var c = await OpenAsync(_stop.Token);
                    await Sql.ExecAsync(c, null, "PRAGMA wal_checkpoint(PASSIVE)", _stop.Token);
                }
                catch (SqliteException)
                {
                    // Busy or briefly unavailable: the next tick copies it.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public string Path { get; }

    public override string Kind => "sqlite";

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    public override async ValueTask<IDisposable?> WriteLockAsync(CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        return new Release(_writer);
    }

    public override Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    protected override async ValueTask CloseAsync()
    {
        await _stop.CancelAsync();
        await _checkpoints;
        _stop.Dispose();
        // The last connection to close copies what is left of the log into the file.
        SqliteConnection.ClearAllPools();
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        public void Dispose() => s.Release();
    }
}
