namespace Trivo.Tests.ServerEvents;

using Trivo.Game.Net;

/// <summary>A server connection that records what the queue sends and lets the test answer.</summary>
public sealed class RecordingLink : IServerEventsLink
{
    public bool IsConnected { get; set; } = true;
    public readonly List<List<ServerEvent>> Batches = new();
    public readonly List<Action<ulong>> Fetches = new();

    public void SendBatch(byte[] body) => Batches.Add(ServerEventsCodec.Decode(body)!);

    public void FetchLastSyncedId(byte[] body, Action<ulong> onAnswer)
    {
        Assert.Empty(ServerEventsCodec.Decode(body)!); // the fetch is an empty batch
        Fetches.Add(onAnswer);
    }

    public ulong[] LastBatchIds => Batches[^1].Select(e => e.ID).ToArray();
}
