namespace Trivo.Server.Storage;

using System.Data.Common;

/// <summary>
/// The database every area's store works on: its connections, whose turn it is to write, and the
/// few words of SQL that differ between SQLite and PostgreSQL.
/// </summary>
public abstract class Database : IAsyncDisposable
{
    public abstract string Kind { get; }

    public abstract SqlDialect Dialect { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Serialises writers where the database itself would only make them wait and retry.</summary>
    public virtual ValueTask<IDisposable?> WriteLockAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Takes whatever lock keeps two starting instances from migrating at once.</summary>
    public abstract Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct);

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            return await Sql.ScalarAsync(c, null, "SELECT 1", ct) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    private readonly List<IAsyncDisposable> _groups = [];
    private bool _closed;

    /// <summary>
    /// A writer that commits many writes of one kind to a transaction (see <see cref="GroupCommit{TWrite, TResult}"/>),
    /// with <paramref name="writers"/> transactions open at once (<see cref="GroupWriters"/> unless
    /// told). It stops with the database, after writing what was queued.
    /// </summary>
    public GroupCommit<TWrite, TResult> Group<TWrite, TResult>(GroupCommit<TWrite, TResult>.BatchWriter write, int? writers = null)
    {
        lock (_groups)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            var g = new GroupCommit<TWrite, TResult>(this, write, writers ?? GroupWriters, MaxGroup);
            _groups.Add(g);
            return g;
        }
    }

    /// <summary>How many group transactions of one kind may be open at once.</summary>
    protected virtual int GroupWriters => 1;

    /// <summary>The most writes one group transaction carries.</summary>
    protected virtual int MaxGroup => 256;

    public async ValueTask DisposeAsync()
    {
        IAsyncDisposable[] groups;
        lock (_groups)
        {
            _closed = true;
            groups = [.. _groups];
            _groups.Clear();
        }
        foreach (var g in groups) await g.DisposeAsync();
        await CloseAsync();
    }

    /// <summary>Closes the connections once no group transaction is left.</summary>
    protected abstract ValueTask CloseAsync();

    /// <summary>SQLite in the data folder unless a PostgreSQL connection string is given.</summary>
    public static Database Open(TrivoServerOptions options) => string.IsNullOrWhiteSpace(options.Database)
        ? new SqliteDatabase(DataDir(options))
        : new PostgresDatabase(options.Database);

    public static string DataDir(TrivoServerOptions options) =>
        string.IsNullOrWhiteSpace(options.DataDir)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "trivo-server")
            : options.DataDir;
}

/// <summary>
/// What the two databases spell differently. Migrations name these as {Blob}, {SerialKey}; the
/// rest of their SQL is common to both.
/// </summary>
public sealed record SqlDialect(string Blob, string SerialKey, string TableExists)
{
    public static readonly SqlDialect Sqlite = new("BLOB", "INTEGER PRIMARY KEY AUTOINCREMENT",
        "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = @name");

    public static readonly SqlDialect Postgres = new("BYTEA", "BIGSERIAL PRIMARY KEY",
        "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = @name");

    public string Expand(string statement) => statement.Replace("{Blob}", Blob).Replace("{SerialKey}", SerialKey);
}
