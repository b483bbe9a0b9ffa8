namespace Trivo.Game.Net;
/// <summary>
/// What the server-events queue needs of the server connection: the online test, a single send of a
/// batch to the user service's server-events endpoint, and the retried request for the last event
/// identifier the server holds. The connection answers batches through
/// <see cref="ServerEvents.OnBatchAnswer"/>.
/// </summary>
public interface IServerEventsLink
{
    /// <summary>True only while the session is acknowledged by the router.</summary>
    bool IsConnected { get; }

    /// <summary>Sends one "ServerEvents" body once, without retries.</summary>
    void SendBatch(byte[] body);

    /// <summary>
    /// Sends the empty-list body once; <paramref name="onAnswer"/> gets the server's last synced
    /// identifier. Without an answer nothing is called, and the queue asks again.
    /// </summary>
    void FetchLastSyncedId(byte[] body, Action<ulong> onAnswer);
}
