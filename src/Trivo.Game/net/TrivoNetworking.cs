namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Trivo.Protocol;

/// <summary>Sends to the router or the user service; every caller passes sequence identifier 0.</summary>
public static class TrivoNetworking
{
    public static void SendMessageToRouter(Networking.RouterEndpoints endpoint, ByteBuffer? buffer, int sequenceID) =>
        Netcode.Send((int)Networking.Services.Router, (int)endpoint, buffer, sequenceID);

    public static void SendMessageToUserService(Networking.UserServiceEndpoints endpoint, ByteBuffer? buffer, int sequenceID) =>
        Netcode.Send((int)Networking.Services.User, (int)endpoint, buffer, sequenceID);
}
