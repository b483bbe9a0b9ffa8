namespace Trivo.Server.Users;

/// <summary>
/// A user as found by its device; <paramref name="SecretHash"/> is null for a device not yet issued its secret.
/// <paramref name="Session"/> is the session a creation began (the first), 0 when none was begun.
/// </summary>
public sealed record UserRecord(string Id, string DeviceId, string GamerTag, byte ExperimentGroup, bool Created, byte[]? SecretHash = null,
    long Session = 0);

/// <summary>The outcome of an upload: stored with the new version, or refused with the current one.</summary>
public readonly record struct SaveResult(bool Stored, long Version);

/// <summary>
/// What an identification tells a known user besides who it is: the version of its stored profile
/// (0 for none), its provider identities by provider, its cohort (the configuration ids of its last
/// delivered cohort change) and the changes still waiting for it, oldest first.
/// </summary>
public sealed record IdentityFacts(long ProfileVersion, IReadOnlyDictionary<int, string> Links, ushort[] FeatureIds,
    IReadOnlyList<CohortChange> Pending);

/// <summary>Users, their sessions and their profiles. Every write is one transaction; nothing here trusts its caller's ordering.</summary>
public interface IUserStore
{
    /// <summary>The user of a device, or null for a device never seen.</summary>
    Task<UserRecord?> FindUserAsync(string deviceId, CancellationToken ct);

    /// <summary>
    /// The device leaves its user (which keeps its profile): it loaded another account, whose device
    /// it is from now on. False when the device is no longer that user's.
    /// </summary>
    Task<bool> DetachDeviceAsync(string deviceId, string userId, CancellationToken ct);

    /// <summary>A user by its id (a provider identity names it), or null.</summary>
    Task<UserRecord?> FindUserByIdAsync(string userId, CancellationToken ct);

    /// <summary>
    /// Creates the user of a new device with the hash of its secret and its first session begun;
    /// when the device got a user meanwhile, that one comes back (with <see cref="UserRecord.Created"/>
    /// false) and nothing is written. Answers once the user is committed.
    /// </summary>
    Task<UserRecord> CreateUserAsync(string deviceId, string newId, string newGamerTag, byte newGroup, byte[] secretHash, CancellationToken ct);

    /// <summary>Records the hash of a device's secret when it has none yet; false when one was recorded first.</summary>
    Task<bool> IssueDeviceSecretAsync(string userId, byte[] secretHash, CancellationToken ct);

    /// <summary>Starts a new session of the user: the returned number is higher than every earlier one.</summary>
    Task<long> BeginSessionAsync(string userId, CancellationToken ct);

    Task<long> GetProfileVersionAsync(string userId, CancellationToken ct);

    /// <summary>
    /// Everything <see cref="IdentityFacts"/> holds for the user, read together in one round trip,
    /// with at most <paramref name="pendingLimit"/> waiting changes.
    /// </summary>
    Task<IdentityFacts> IdentityFactsAsync(string userId, int pendingLimit, CancellationToken ct);

    Task<(byte[]? Data, long Version)> GetProfileAsync(string userId, CancellationToken ct);

    /// <summary>Stores the profile when the stored version is <paramref name="expected"/> (or none is stored yet).</summary>
    Task<SaveResult> SaveProfileAsync(string userId, long expected, byte[] data, CancellationToken ct);
}

public sealed record CohortChange(long Id, string UserId, ushort CohortId, string CohortName, ushort[] FeatureIds);

/// <summary>The cohort changes operators queue for users, until each is delivered.</summary>
public interface ICohortStore
{
    Task AddCohortChangeAsync(string userId, ushort cohortId, string name, ushort[] featureIds, CancellationToken ct);

    Task<IReadOnlyList<CohortChange>> PendingCohortChangesAsync(string? userId, int limit, CancellationToken ct);

    /// <summary>True for the one caller that marks the change delivered.</summary>
    Task<bool> MarkCohortChangeDeliveredAsync(long id, CancellationToken ct);

    /// <summary>The configuration ids of the user's last delivered change (as sent), or none: the user's cohort.</summary>
    Task<ushort[]> CurrentFeatureIdsAsync(string userId, CancellationToken ct);
}
