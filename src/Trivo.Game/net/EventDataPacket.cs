namespace Trivo.Game.Net;

using Packets;
using Trivo.Game.App;

/// <summary>A received envelope on the event bus. Its buffer is never changed after receipt, so holding it is safe.</summary>
public sealed class EventDataPacket : EventData
{
    public readonly Packet Packet;

    public EventDataPacket(Packet packet) => Packet = packet;
}
