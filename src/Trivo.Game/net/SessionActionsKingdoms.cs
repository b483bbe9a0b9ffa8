namespace Trivo.Game.Net;
/// <summary>Kingdoms of the session-actions table.</summary>
public enum SessionActionsKingdoms : ushort
{
    SessionStart = 1,
}
