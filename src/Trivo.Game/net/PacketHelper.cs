namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>Request builders of the user service. <c>Send...</c> builds and sends at once.</summary>
public static class PacketHelper
{
    public static void SendSavePlayerData(ByteBuffer data)
    {
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.SyncPlayerData, data, 0);
        GameState.Instance.ActivePlayerProfile?.SetAttributionChanged(false);
    }

    public static void SendGetServerConfig() =>
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.ServerConfig, null, 0);

    public static void GetPlayerProfileData() =>
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.GetPlayerData, null, 0);

    public static void SendUserGet(AuthProvider authenticateId, string UserIdentifier, bool forceLogin, byte[]? deviceSecret = null,
        string? providerToken = null)
    {
        var b = FlatBuffersBuilderPool.RequestOrNew();
        try
        {
            TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.UserGet,
                BuildUserGet(b, authenticateId, UserIdentifier, forceLogin, deviceSecret, providerToken), 0);
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }

    /// <summary>
    /// The identification body in <paramref name="b"/>: platform, app version, device, provider and its
    /// id, and, once the server has issued one, the device's secret inside an <c>AuthProof</c>.
    /// </summary>
    public static ByteBuffer BuildUserGet(FlatBufferBuilder b, AuthProvider provider, string identifier, bool forceLogout, byte[]? deviceSecret = null,
        string? providerToken = null)
    {
        bool anyProof = deviceSecret is { Length: > 0 } || !string.IsNullOrEmpty(providerToken);
        var proof = anyProof ? GameData.UserGet.CreateAuthDataVectorBlock(b, BuildAuthProof(deviceSecret, providerToken)) : default;
        var (major, minor, patch) = Utils.Platform.GetVersions();
        var device = b.CreateString(Utils.Platform.GetDeviceID());
        var id = b.CreateString(identifier ?? "");
        var offset = GameData.UserGet.CreateUserGet(b,
            OS: (sbyte)Utils.Platform.GetPlatform(),
            BuildVersionMajor: (sbyte)major,
            BuildVersionMinor: (sbyte)minor,
            BuildVersionPatch: (sbyte)patch,
            DeviceIDOffset: device,
            AuthProviderID: (sbyte)provider,
            UserIdentifierOffset: id,
            AuthDataOffset: proof,
            ForceLogout: forceLogout);
        b.Finish(offset.Value);
        return b.DataBuffer;
    }

    /// <summary>A finished <c>AuthProof</c>: the device secret when there is one, and the signed-in provider's token when there is one.</summary>
    public static byte[] BuildAuthProof(byte[]? deviceSecret, string? providerToken = null)
    {
        var b = new FlatBufferBuilder(64);
        var secret = deviceSecret is { Length: > 0 } ? GameData.AuthProof.CreateDeviceSecretVectorBlock(b, deviceSecret) : default;
        var token = string.IsNullOrEmpty(providerToken) ? default : b.CreateString(providerToken);
        GameData.AuthProof.StartAuthProof(b);
        if (secret.Value != 0) GameData.AuthProof.AddDeviceSecret(b, secret);
        if (token.Value != 0) GameData.AuthProof.AddProviderToken(b, token);
        b.Finish(GameData.AuthProof.EndAuthProof(b).Value);
        return b.SizedByteArray();
    }

    // ---- Ranked events: each body in a builder of its own, as a retried request resends it ----

    public static void SendGetStatusInRankedEvents() =>
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.GetStatusInRankedEvents, null, 0);

    /// <summary>Onboarding (no leaderboard yet) and a score add share one body: the stars, and the level they were won at.</summary>
    public static ByteBuffer BuildRankedEventAddScore(RankedEventType type, byte score, ushort level, string? leaderboardId)
    {
        var b = new FlatBufferBuilder(64);
        var board = leaderboardId != null ? b.CreateString(leaderboardId) : default;
        b.Finish(GameData.RankedEventAddScore.CreateRankedEventAddScore(b, (byte)type, score, level, board).Value);
        return b.DataBuffer;
    }

    public static ByteBuffer BuildRankedEventOnboard(RankedEventType type, byte score, ushort level) =>
        BuildRankedEventAddScore(type, score, level, null);

    public static ByteBuffer BuildRankedEventLeaderboardGet(RankedEventType type)
    {
        var b = new FlatBufferBuilder(16);
        b.Finish(GameData.RankedEventLeaderboardGet.CreateRankedEventLeaderboardGet(b, (byte)type, false).Value);
        return b.DataBuffer;
    }

    /// <summary>The body of the rank and the results requests.</summary>
    public static ByteBuffer BuildRankedEventAction(RankedEventType type)
    {
        var b = new FlatBufferBuilder(16);
        b.Finish(GameData.RankedEventAction.CreateRankedEventAction(b, (byte)type).Value);
        return b.DataBuffer;
    }

    public static void SendRankedEventLeaderboardGet(RankedEventType type) =>
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.RankedEventLeaderboardGet, BuildRankedEventLeaderboardGet(type), 0);

    public static void SendRankedEventRankGet(RankedEventType type) =>
        TrivoNetworking.SendMessageToUserService(Networking.UserServiceEndpoints.RankedEventRankGet, BuildRankedEventAction(type), 0);
}
