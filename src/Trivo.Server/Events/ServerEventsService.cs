/*
 * Handles the request by which a client uploads its events: the body is checked, the acting user
 * found, the events converted and stored, and the reply carries the highest identifier up to which
 * all are held. A returned text names what was wrong with the body; null means there is no such
 * complaint. AddServerEvents registers the schema, the store and the endpoint.
 */
namespace Trivo.Server.Events;

using Google.FlatBuffers;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using Trivo.Server.Router;
using Trivo.Server.Storage;
using Trivo.Server.Users;
using Microsoft.Extensions.DependencyInjection;
using static Trivo.Protocol.Networking;

/// <summary>Takes the server events a client uploads, in batches, for the user its identification found.</summary>
public sealed class ServerEventsService(TrivoServerOptions options, IEventStore store, ILogger<ServerEventsService> log) : IEndpointArea
{
    public void MapEndpoints(EndpointTable table) =>
        table.Map(Services.User, (int)UserServiceEndpoints.SyncServerEvents, async (c, packet, body, ct) =>
        {
            // This check must come first, because SyncAsync reads the FlatBuffer without testing
            // its layout again.
            if (!BufferCheck.IsSound(body, Shapes.ServerEvents)) return "malformed ServerEvents body";
            return await SyncAsync(c, packet, body, ct);
        });

    private async Task<string?> SyncAsync(Connection c, Packets.Packet packet, byte[] body, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.SyncServerEvents;
        var batch = GameData.ServerEvents.GetRootAsServerEvents(new ByteBuffer(body));
        if (batch.EventsLength > options.MaxEventsPerBatch) return $"server events batch of {batch.EventsLength}";
        if (ActingUser.Of(c, packet, ep, log, out _) is not { } user) return null;
        var events = new List<StoredEvent>(batch.EventsLength);
        for (int i = 0; i < batch.EventsLength; i++)
        {
            var e = batch.Events(i)!.Value;
            // The wire values are unsigned and the stored ones signed, so anything above
            // long.MaxValue would turn negative in the casts below; 0 is out because identifiers
            // start at 1.
            if (e.Id == 0 || e.Id > long.MaxValue || e.ClientTimestamp > long.MaxValue)
            {
                log.LogWarning("User {User}: server events batch with event id {Id} dropped", user, e.Id);
                // One bad event drops the whole batch, so identifiers 1, 2, 0 store nothing. The
                // empty list still goes to the store, which then answers the current mark.
                events.Clear();
                break;
            }
            events.Add(new StoredEvent((long)e.Id, e.EventTable, e.Kingdom, e.Phylum ?? "", e.Class ?? "", e.Order ?? "",
                e.Family ?? "", e.Genus ?? "", e.Species ?? "", e.Subspecies ?? "", (long)e.ClientTimestamp, e.DeviceId ?? ""));
        }
        long last = await store.StoreEventsAsync(user, c.DeviceId, events, ct);
        await c.SendAsync(PacketCodec.Create(Services.User, (int)ep, Responses.ServerEventsSync(last)));
        return null;
    }
}

public static class ServerEventsArea
{
    /// <summary>The server events queue: its store, its table and its request.</summary>
    public static IServiceCollection AddServerEvents(this IServiceCollection services)
    {
        services.AddSchema("events", SqlEventStore.Migrations);
        services.AddSingleton<IEventStore, SqlEventStore>();
        services.AddSingleton<ServerEventsService>();
        // Resolves to the singleton above, so both service types share one instance.
        return services.AddSingleton<IEndpointArea>(sp => sp.GetRequiredService<ServerEventsService>());
    }
}
