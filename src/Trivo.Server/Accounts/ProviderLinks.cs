/*
 * Keeps in SQL which user a provider identity, the pair of provider number and identifier, belongs
 * to. LinkAsync writes a pair once and reports its owner, FindUserAsync looks the owner up, and
 * LinksOfAsync reads the same table from the user's side. Only linking takes the database's write
 * lock; each call opens its own connection.
 */
namespace Trivo.Server.Accounts;

using Trivo.Server.Storage;
using static Trivo.Server.Storage.Sql;

/// <summary>Which server user a signed-in provider identity belongs to; each identity belongs to one user, for good.</summary>
public interface IProviderLinks
{
    Task<string?> FindUserAsync(int provider, string identifier, CancellationToken ct);

    /// <summary>Links the identity to the user; when it was linked first (to anyone), that user comes back and nothing is written.</summary>
    Task<string> LinkAsync(int provider, string identifier, string userId, CancellationToken ct);

    /// <summary>The identities linked to a user, by provider.</summary>
    Task<IReadOnlyDictionary<int, string>> LinksOfAsync(string userId, CancellationToken ct);
}

public sealed class SqlProviderLinks(Database db) : IProviderLinks
{
    /// <summary>
    /// The primary key starts with the provider, so it does not serve a search by user; the second
    /// index is there for LinksOfAsync.
    /// </summary>
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE provider_links (provider INTEGER NOT NULL, identifier TEXT NOT NULL, user_id TEXT NOT NULL REFERENCES users(id), " +
            "linked_at BIGINT NOT NULL, PRIMARY KEY (provider, identifier))",
            "CREATE INDEX provider_links_user ON provider_links (user_id)"),
    ];

    public async Task<string?> FindUserAsync(int provider, string identifier, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT user_id FROM provider_links WHERE provider = @p AND identifier = @i", ("p", provider), ("i", identifier));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public async Task<string> LinkAsync(int provider, string identifier, string userId, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        // The conflict clause leaves an existing row as it is, and the read below then tells who
        // owns it. If identity (1, "x") is held by user A and B asks to link it, the insert does
        // nothing and A is returned, so callers must go on with the returned id, not the one they
        // passed.
        await ExecAsync(c, null,
            "INSERT INTO provider_links (provider, identifier, user_id, linked_at) VALUES (@p, @i, @u, @t) ON CONFLICT (provider, identifier) DO NOTHING",
            ct, ("p", provider), ("i", identifier), ("u", userId), ("t", Now()));
        await using var cmd = Command(c, null, "SELECT user_id FROM provider_links WHERE provider = @p AND identifier = @i", ("p", provider), ("i", identifier));
        // A row is certain here: the insert either added it or met one.
        return (string)(await cmd.ExecuteScalarAsync(ct))!;
    }

    public async Task<IReadOnlyDictionary<int, string>> LinksOfAsync(string userId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT provider, identifier FROM provider_links WHERE user_id = @u", ("u", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var links = new Dictionary<int, string>();
        while (await r.ReadAsync(ct)) links[r.GetInt32(0)] = r.GetString(1);
        return links;
    }
}
