namespace Trivo.Server.Users;

using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using Trivo.Server.Router;
using static Trivo.Protocol.Networking;

/// <summary>Which user a request may act for: the one the connection's identification bound, and only that one.</summary>
public static class ActingUser
{
    /// <summary>The bound user when the envelope may act for it; otherwise null, with the error a refusal carries.</summary>
    public static string? Of(Connection c, Packets.Packet packet, UserServiceEndpoints endpoint, ILogger log, out ErrorCode refusal)
    {
        var bound = c.UserId;
        var claimed = packet.UserID;
        refusal = ErrorCode.None;
        if (bound == null)
        {
            log.LogInformation("Connection {Connection}: {Endpoint} before identification refused", c.Serial, endpoint);
            refusal = ErrorCode.UserNotFound;
            return null;
        }
        if (!string.IsNullOrEmpty(claimed) && claimed != bound)
        {
            log.LogWarning("Connection {Connection} of user {User}: {Endpoint} claiming user {Claimed} refused",
                c.Serial, bound, endpoint, claimed);
            refusal = ErrorCode.UserIDInvalid;
            return null;
        }
        return bound;
    }
}
