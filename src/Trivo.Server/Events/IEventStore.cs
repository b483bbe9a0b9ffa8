namespace Trivo.Server.Events;

/// <summary>One server event as stored; the texts are the client's.</summary>
public sealed record StoredEvent(
    long Id, byte Table, ushort Kingdom, string Phylum, string Class, string Order, string Family, string Genus,
    string Species, string Subspecies, long ClientTimestamp, string DeviceId);

/// <summary>The server events of each user and device, each identifier stored once.</summary>
public interface IEventStore
{
    /// <summary>Stores the events not yet held; answers the highest identifier held for this user and device.</summary>
    Task<long> StoreEventsAsync(string userId, string deviceId, IReadOnlyList<StoredEvent> events, CancellationToken ct);

    Task<IReadOnlyList<StoredEvent>> GetEventsAsync(string userId, string deviceId, CancellationToken ct);
}
