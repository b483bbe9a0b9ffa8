namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The "ServerEvents" table in both directions: the queue file, the batch body and the answer. All
/// eight texts are always written, empty ones included, as the server expects.
/// </summary>
public static class ServerEventsCodec
{
    /// <summary>The finished bytes of a "ServerEvents" buffer holding events [0, count).</summary>
    public static byte[] Encode(IReadOnlyList<ServerEvent> events, int count)
    {
        var b = FlatBuffersBuilderPool.RequestOrNew();
        try
        {
            var offsets = new Offset<GameData.ServerEvent>[count];
            for (int i = 0; i < count; i++) offsets[i] = Write(b, events[i]);
            var vector = GameData.ServerEvents.CreateEventsVector(b, offsets);
            b.Finish(GameData.ServerEvents.CreateServerEvents(b, vector).Value);
            return FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }

    private static Offset<GameData.ServerEvent> Write(FlatBufferBuilder b, ServerEvent e)
    {
        var phylum = b.CreateString(e.Phylum ?? "");
        var cls = b.CreateString(e.Class ?? "");
        var order = b.CreateString(e.Order ?? "");
        var family = b.CreateString(e.Family ?? "");
        var genus = b.CreateString(e.Genus ?? "");
        var species = b.CreateString(e.Species ?? "");
        var subspecies = b.CreateString(e.Subspecies ?? "");
        var device = b.CreateString(e.DeviceID ?? "");
        return GameData.ServerEvent.CreateServerEvent(b, e.ID, e.Table, e.Kingdom, phylum, cls, order, family, genus,
            species, subspecies, e.ClientTimestamp, device);
    }

    /// <summary>The events of a "ServerEvents" buffer, or null when the bytes are not a sound one.</summary>
    public static List<ServerEvent>? Decode(byte[] bytes)
    {
        // The queue file grows while the game is offline, so the walk has no table budget: each event
        // is a table of scalars and texts, and the work stays in proportion to the file's size.
        if (!BufferCheck.IsSound(bytes, Shapes.ServerEvents, maxTables: int.MaxValue)) return null;
        try
        {
            return Read(new ByteBuffer(bytes));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            return null;
        }
    }

    private static List<ServerEvent> Read(ByteBuffer bb)
    {
        var root = GameData.ServerEvents.GetRootAsServerEvents(bb);
        int n = root.EventsLength;
        var list = new List<ServerEvent>(n);
        for (int i = 0; i < n; i++)
        {
            var e = root.Events(i)!.Value;
            list.Add(new ServerEvent
            {
                ID = e.Id,
                Table = e.EventTable,
                Kingdom = e.Kingdom,
                Phylum = e.Phylum ?? "",
                Class = e.Class ?? "",
                Order = e.Order ?? "",
                Family = e.Family ?? "",
                Genus = e.Genus ?? "",
                Species = e.Species ?? "",
                Subspecies = e.Subspecies ?? "",
                ClientTimestamp = e.ClientTimestamp,
                DeviceID = e.DeviceId ?? "",
            });
        }
        return list;
    }

    /// <summary>The server's last synced identifier from a "ServerEventsSyncResponse" body; false when it is not one.</summary>
    public static bool TryReadSyncResponse(ByteBuffer body, out ulong lastSyncedEventId)
    {
        lastSyncedEventId = 0;
        if (!BufferCheck.IsSound(body, Shapes.ServerEventsSyncResponse)) return false;
        lastSyncedEventId = GameData.ServerEventsSyncResponse.GetRootAsServerEventsSyncResponse(body).LastSyncedEventId;
        return true;
    }

    public static byte[] EncodeSyncResponse(ulong lastSyncedEventId)
    {
        var b = new FlatBufferBuilder(32);
        b.Finish(GameData.ServerEventsSyncResponse.CreateServerEventsSyncResponse(b, lastSyncedEventId).Value);
        return b.SizedByteArray();
    }
}
