/*
 * Carries server-event bodies to the user service and reads back the last synced id. Batches and
 * fetches share an endpoint and a response event, so _fetching decides who takes an answer: while
 * it is set OnAnswer stands back for the retry callback, otherwise the id goes to ServerEvents.
 */
namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Packets;
using Trivo.Game.App;
using Trivo.Protocol;

/// <summary>The server-events queue's way to the server: batches go out once, the last-synced fetch through the retrier.</summary>
public sealed class ServerEventsLink : IServerEventsLink
{
    private bool _fetching;
    private readonly Action<EventData> _onAnswer;

    public ServerEventsLink()
    {
        _onAnswer = OnAnswer;
        EventManager.Instance.Listen(Events.NetworkEvents.ServerEventsSyncResponse, _onAnswer);
    }

    public bool IsConnected => Netcode.IsConnected();

    public void SendBatch(byte[] body) =>
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.SyncServerEvents, new ByteBuffer(body), 0);

    public void FetchLastSyncedId(byte[] body, Action<ulong> onAnswer)
    {
        // A fetch asked for while another is pending is dropped, and its onAnswer is not called.
        if (_fetching) return;
        _fetching = true;
        RequestRetryHelper.Send(new ByteBuffer(body), Networking.UserServiceEndpoints.SyncServerEvents,
            Events.NetworkEvents.ServerEventsSyncResponse,
            packet =>
            {
                // Cleared before the body is read, so an unreadable answer still lets a later
                // fetch start.
                _fetching = false;
                if (LastSyncedId(packet) is { } id) onAnswer(id);
            },
            () => _fetching = false);
    }

    /// <summary>A batch answer; the answer to a pending fetch is the retrier's.</summary>
    private void OnAnswer(EventData data)
    {
        if (_fetching || data is not EventDataPacket p) return;
        if (LastSyncedId(p.Packet) is { } id) ServerEvents.Instance?.OnBatchAnswer(id);
    }

    public static ulong? LastSyncedId(Packet packet)
    {
        // Null for an empty or malformed body; both callers then skip the answer.
        var body = UserManager.Body(packet, Shapes.ServerEventsSyncResponse);
        return body == null ? null : GameData.ServerEventsSyncResponse.GetRootAsServerEventsSyncResponse(body).LastSyncedEventId;
    }
}
