namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Packets;
using Trivo.Game.App;
using Trivo.Protocol;

/// <summary>The server-events queue's way to the server: batches and the last-synced fetch each go out once.</summary>
public sealed class ServerEventsLink : IServerEventsLink
{
    private readonly Action<EventData> _onAnswer;

    public ServerEventsLink()
    {
        _onAnswer = OnAnswer;
        EventManager.Instance.Listen(Events.NetworkEvents.ServerEventsSyncResponse, _onAnswer);
    }

    public bool IsConnected => Netcode.IsConnected();

    public void SendBatch(byte[] body) =>
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.SyncServerEvents, new ByteBuffer(body), 0);

    /// <summary>
    /// Sends the empty batch once; the queue asks again while it has no answer. Every answer says the
    /// same thing (where the server's events stand), so a late one is as good as a prompt one.
    /// </summary>
    public void FetchLastSyncedId(byte[] body, Action<ulong> onAnswer)
    {
        _pendingFetch = onAnswer;
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.SyncServerEvents, new ByteBuffer(body), 0);
    }

    private Action<ulong>? _pendingFetch;

    private void OnAnswer(EventData data)
    {
        if (data is not EventDataPacket p || LastSyncedId(p.Packet) is not { } id) return;
        var fetch = _pendingFetch;
        _pendingFetch = null;
        if (fetch != null) fetch(id);
        else ServerEvents.Instance?.OnBatchAnswer(id);
    }

    public static ulong? LastSyncedId(Packet packet)
    {
        // Null for an empty or malformed body; both callers then skip the answer.
        var body = UserManager.Body(packet, Shapes.ServerEventsSyncResponse);
        return body == null ? null : GameData.ServerEventsSyncResponse.GetRootAsServerEventsSyncResponse(body).LastSyncedEventId;
    }
}
