namespace Trivo.Game.Net;
/// <summary>The user service's state flags.</summary>
[Flags]
public enum UserManagerStatus : byte
{
    Initialize = 1,
    Acknowledged = 2,
    InitializedNAcknowledged = 3,
    Busy = 4,
    SendNextRequest = 8,
    InValidSyncVersion = 16,
}
