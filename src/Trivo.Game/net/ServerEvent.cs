namespace Trivo.Game.Net;
/// <summary>One server event: a table, a kingdom and seven free text fields, numbered by the queue.</summary>
public sealed class ServerEvent
{
    public ulong ID;
    public byte Table;
    public ushort Kingdom;
    public string Phylum = "";
    public string Class = "";
    public string Order = "";
    public string Family = "";
    public string Genus = "";
    public string Species = "";
    public string Subspecies = "";
    /// <summary>Unix milliseconds (UTC) at creation.</summary>
    public ulong ClientTimestamp;
    public string DeviceID = "";

    public ServerEvent() { }

    public ServerEvent(ServerEventsTables table, ushort kingdom, ulong clientTimestamp)
    {
        Table = (byte)table;
        Kingdom = kingdom;
        ClientTimestamp = clientTimestamp;
    }

    public ServerEvent Clone() => (ServerEvent)MemberwiseClone();
}
