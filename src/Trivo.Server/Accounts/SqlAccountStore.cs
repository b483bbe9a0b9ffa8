/*
 * Stores accounts in one table, keeping the name as typed beside an upper-cased key. Creating and
 * finding both go through Key, so the unique constraint on name_key decides whether a name is
 * taken.
 */
namespace Trivo.Server.Accounts;

using System.Data.Common;
using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>Accounts in SQL both databases share; a name is unique whatever its letter case.</summary>
public sealed class SqlAccountStore(Database db) : IAccountStore
{
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE accounts (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, " +
            "password_hash TEXT NOT NULL, created_at BIGINT NOT NULL)"),
    ];

    public async Task<bool> CreateAsync(StoredAccount account, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        // Only a clash on name_key is absorbed, leaving 0 rows added and the answer false; a
        // repeated id still raises the database's error. With "Anna" stored, adding "ANNA" gives
        // the same key and returns false.
        int added = await ExecAsync(c, null,
            "INSERT INTO accounts (id, name, name_key, password_hash, created_at) VALUES (@id, @name, @key, @hash, @t) " +
            "ON CONFLICT (name_key) DO NOTHING", ct,
            ("id", account.Id), ("name", account.Name), ("key", Key(account.Name)), ("hash", account.PasswordHash), ("t", Now()));
        return added == 1;
    }

    public async Task<StoredAccount?> FindByNameAsync(string name, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, name, password_hash FROM accounts WHERE name_key = @key", ("key", Key(name)));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new StoredAccount(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>
    /// Stored keys were made with this folding; changing it would hide existing accounts from
    /// lookup.
    /// </summary>
    private static string Key(string name) => name.ToUpperInvariant();
}
