namespace Trivo.Server.Users;

public sealed record UserRecord(string Id, string DeviceId, string GamerTag, byte ExperimentGroup, bool Created);

/// <summary>The outcome of an upload: stored with the new version, or refused with the current one.</summary>
public readonly record struct SaveResult(bool Stored, long Version);

/// <summary>Users, their sessions and their profiles. Every write is one transaction; nothing here trusts its caller's ordering.</summary>
public interface IUserStore
{
    /// <summary>The user of a device, created with the given tag and group when the device is new.</summary>
    Task<UserRecord> GetOrCreateUserAsync(string deviceId, string newId, string newGamerTag, byte newGroup, CancellationToken ct);

    /// <summary>Starts a new session of the user: the returned number is higher than every earlier one.</summary>
    Task<long> BeginSessionAsync(string userId, CancellationToken ct);

    Task<long> GetProfileVersionAsync(string userId, CancellationToken ct);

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
}
