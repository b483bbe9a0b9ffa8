namespace Trivo.Server.Accounts;

/// <summary>One account as stored: its id, the name as the player typed it, and the password's hash.</summary>
public sealed record StoredAccount(string Id, string Name, string PasswordHash);

/// <summary>Accounts that sign in with a name and a password.</summary>
public interface IAccountStore
{
    /// <summary>Adds the account; false when the name (in any letter case) is taken.</summary>
    Task<bool> CreateAsync(StoredAccount account, CancellationToken ct);

    /// <summary>The account with this name in any letter case, or none.</summary>
    Task<StoredAccount?> FindByNameAsync(string name, CancellationToken ct);
}
