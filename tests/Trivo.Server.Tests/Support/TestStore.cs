/*
 * Puts three stores over one shared Database, so a test can read or write rows directly while a
 * server runs on the same data. The helper methods add no rules of their own: each passes its
 * arguments to the matching store, except the user lookup, which creates the user when none is
 * found.
 */
namespace Trivo.Server.Tests.Support;

using Trivo.Server.Events;
using Trivo.Server.Storage;
using Trivo.Server.Users;

/// <summary>The areas' stores on a test's database, opened beside a running server the way another instance would.</summary>
public sealed class TestStore(Database db) : IAsyncDisposable
{
    public Database Database { get; } = db;
    public IUserStore Users { get; } = new SqlUserStore(db);
    public IEventStore Events { get; } = new SqlEventStore(db);
    public ICohortStore Cohorts { get; } = new SqlCohortStore(db);

    /// <summary>
    /// The right side of ?? runs only when the lookup gives null, so a known device keeps its
    /// stored user and newId, newGamerTag, newGroup and the fresh 32-byte secret go unused.
    /// </summary>
    public async Task<UserRecord> GetOrCreateUserAsync(string deviceId, string newId, string newGamerTag, byte newGroup, CancellationToken ct) =>
        await Users.FindUserAsync(deviceId, ct)
        ?? await Users.CreateUserAsync(deviceId, newId, newGamerTag, newGroup, System.Security.Cryptography.RandomNumberGenerator.GetBytes(32), ct);

    public Task<(byte[]? Data, long Version)> GetProfileAsync(string userId, CancellationToken ct) => Users.GetProfileAsync(userId, ct);

    public Task<SaveResult> SaveProfileAsync(string userId, long expected, byte[] data, CancellationToken ct) =>
        Users.SaveProfileAsync(userId, expected, data, ct);

    public Task<IReadOnlyList<StoredEvent>> GetEventsAsync(string userId, string deviceId, CancellationToken ct) =>
        Events.GetEventsAsync(userId, deviceId, ct);

    public Task AddCohortChangeAsync(string userId, ushort cohortId, string name, ushort[] featureIds, CancellationToken ct) =>
        Cohorts.AddCohortChangeAsync(userId, cohortId, name, featureIds, ct);

    /// <summary>
    /// The store owns the Database it was given: no store call may follow this.
    /// </summary>
    public ValueTask DisposeAsync() => Database.DisposeAsync();
}
