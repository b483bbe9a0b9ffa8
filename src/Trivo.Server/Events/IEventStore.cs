namespace Trivo.Server.Events;

/// <summary>One server event as stored; the texts are the client's.</summary>
public sealed record StoredEvent(
    long Id, byte Table, ushort Kingdom, string Phylum, string Class, string Order, string Family, string Genus,
    string Species, string Subspecies, long ClientTimestamp, string DeviceId);

/// <summary>The server events of each user and device, each identifier stored once.</summary>
public interface IEventStore
{
    /// <summary>
    /// Stores the events not yet held, whatever their order or repeats; answers the highest
    /// identifier up to which every event of this user and device is held (identifiers start at 1).
    /// </summary>
    Task<long> StoreEventsAsync(string userId, string deviceId, IReadOnlyList<StoredEvent> events, CancellationToken ct);

    Task<IReadOnlyList<StoredEvent>> GetEventsAsync(string userId, string deviceId, CancellationToken ct);
}
