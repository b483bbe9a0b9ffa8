namespace Trivo.Game.Net;
/// <summary>The table a server event belongs to (stored and sent as a byte).</summary>
public enum ServerEventsTables : byte
{
    Economy = 1,
    GameActions = 2,
    SessionActions = 3,
}
