/*
 * Builds the FlatBuffers bodies that the user service sends, one builder per call and no shared
 * state. Strings, vectors and nested tables are written before the table that refers to them is
 * started, because FlatBuffers does not allow another object to be built inside an open table. The
 * table then stores their offsets, is finished as the root, and is copied out as an array of just
 * the used bytes. UserService wraps the result in a packet.
 */
namespace Trivo.Server.Users;

using Google.FlatBuffers;
using GameData;
using Packets;
using Trivo.Protocol;

/// <summary>The bodies the server answers with, each a finished buffer.</summary>
public static class Responses
{
    /// <summary>
    /// Serves refusals as well as successes: a refusal passes empty strings and an error code, and
    /// the empty texts are then left out of the buffer.
    /// </summary>
    public static byte[] UserGet(string userId, string gamerTag, bool newUser, long serverDataVersion, ErrorCode error, string message,
        byte[]? deviceSecret = null, ushort[]? featureConfigIds = null, string? googlePlayId = null, string? facebookId = null,
        string? providerToken = null)
    {
        var b = new FlatBufferBuilder(256);
        // A default offset has the value 0, which no written object can have, so the checks below
        // use it to mean absent. A null and an empty list of ids therefore look the same to the
        // reader.
        var features = featureConfigIds is { Length: > 0 } ? UserGetResponse.CreateFeatureConfigIdsVector(b, featureConfigIds) : default;
        var secret = deviceSecret == null ? default : UserGetResponse.CreateDeviceSecretVectorBlock(b, deviceSecret);
        var gp = string.IsNullOrEmpty(googlePlayId) ? default : b.CreateString(googlePlayId);
        var fb = string.IsNullOrEmpty(facebookId) ? default : b.CreateString(facebookId);
        var token = string.IsNullOrEmpty(providerToken) ? default : b.CreateString(providerToken);
        var id = string.IsNullOrEmpty(userId) ? default : b.CreateString(userId);
        var tag = string.IsNullOrEmpty(gamerTag) ? default : b.CreateString(gamerTag);
        var msg = string.IsNullOrEmpty(message) ? default : b.CreateString(message);
        UserGetResponse.StartUserGetResponse(b);
        if (deviceSecret != null) UserGetResponse.AddDeviceSecret(b, secret);
        if (features.Value != 0) UserGetResponse.AddFeatureConfigIds(b, features);
        if (token.Value != 0) UserGetResponse.AddProviderToken(b, token);
        if (gp.Value != 0) UserGetResponse.AddGPlayID(b, gp);
        if (fb.Value != 0) UserGetResponse.AddFBID(b, fb);
        UserGetResponse.AddServerDataVersion(b, (ulong)serverDataVersion);
        UserGetResponse.AddServerTime(b, (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        if (msg.Value != 0) UserGetResponse.AddErrorMessage(b, msg);
        if (tag.Value != 0) UserGetResponse.AddGamerTag(b, tag);
        if (id.Value != 0) UserGetResponse.AddID(b, id);
        UserGetResponse.AddErrorCode(b, (byte)error);
        UserGetResponse.AddNewUser(b, newUser);
        b.Finish(UserGetResponse.EndUserGetResponse(b).Value);
        return b.SizedByteArray();
    }

    /// <summary>
    /// Without a category its field is left out, as on a refusal. On a version conflict syncVersion
    /// carries the version the server holds, not the one uploaded.
    /// </summary>
    public static byte[] SavePlayerData(string userId, ErrorCode error, long syncVersion, UserCategoryRule? category)
    {
        var b = new FlatBufferBuilder(128);
        var player = b.CreateString(userId);
        // The nested table has to be complete here, before the response table is started.
        var cat = category == null ? default : CategoryTable(b, category);
        SavePlayerDataResponse.StartSavePlayerDataResponse(b);
        SavePlayerDataResponse.AddSyncVersion(b, (ulong)syncVersion);
        if (category != null) SavePlayerDataResponse.AddUserCategoryParameters(b, cat);
        SavePlayerDataResponse.AddPlayerID(b, player);
        SavePlayerDataResponse.AddErrorCode(b, (byte)error);
        b.Finish(SavePlayerDataResponse.EndSavePlayerDataResponse(b).Value);
        return b.SizedByteArray();
    }

    private static Offset<UserCategoryParametersResponse> CategoryTable(FlatBufferBuilder b, UserCategoryRule r) =>
        UserCategoryParametersResponse.CreateUserCategoryParametersResponse(b, r.Category, r.InterstitialAdStartLvl,
            r.InterstitialAdInterval, r.ResumeRewardedAdStartLvl, r.ResumeRewardedAdLimit, r.StoreRewardedAdStartLvl,
            r.StoreRewardedAdLimit);

    public static byte[] ServerConfig(int levelConfigVersion, byte group)
    {
        var b = new FlatBufferBuilder(64);
        // The namespace is spelled out because inside this class the plain name means the method.
        Packets.ServerConfig.StartServerConfig(b);
        Packets.ServerConfig.AddLevelConfigVersion(b, levelConfigVersion);
        Packets.ServerConfig.AddLevelUserGroup(b, group);
        b.Finish(Packets.ServerConfig.EndServerConfig(b).Value);
        return b.SizedByteArray();
    }

    public static byte[] ServerEventsSync(long lastSyncedEventId)
    {
        var b = new FlatBufferBuilder(32);
        b.Finish(ServerEventsSyncResponse.CreateServerEventsSyncResponse(b, (ulong)lastSyncedEventId).Value);
        return b.SizedByteArray();
    }

    /// <summary>
    /// Unlike in UserGet, an empty id list is still written, as a vector of length 0.
    /// </summary>
    public static byte[] ForceCohortChange(ushort cohortId, string name, ushort[] featureIds)
    {
        var b = new FlatBufferBuilder(64);
        var n = b.CreateString(name);
        var ids = Packets.ForceCohortChange.CreateNewFeatureIdsVector(b, featureIds);
        b.Finish(Packets.ForceCohortChange.CreateForceCohortChange(b, cohortId, n, ids).Value);
        return b.SizedByteArray();
    }
}
