namespace Trivo.Server.Users;

using System.Security.Cryptography;
using Google.FlatBuffers;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using Trivo.Server.Accounts;
using Trivo.Server.OperatorConsole.Players;
using Trivo.Server.Router;
using Trivo.Server.Storage;
using static Trivo.Protocol.Networking;

/// <summary>
/// Answers the user service: identification, profile download and upload, server configuration,
/// and the cohort changes operators queue. A connection acts for the user its identification
/// found, never for a user id an envelope merely names.
/// </summary>
public sealed class UserService(
    TrivoServerOptions options, IUserStore store, ICohortStore cohorts, ISessionBus bus, ConnectionRegistry registry,
    NewUserLimit newUsers, IAccountTokens tokens, IProviderLinks links, ILogger<UserService> log,
    PlayerDirectory directory) : IEndpointArea
{
    private const sbyte ProviderNone = 0;
    private const int MaxDeviceIdLength = 128;

    private readonly ExperimentGroups _groups = new(options.ExperimentGroups);
    private readonly UserCategoryRule[] _categories = options.UserCategories.OrderBy(r => r.FromLevel).ToArray();

    public void MapEndpoints(EndpointTable table)
    {
        table.Map(Services.User, (int)UserServiceEndpoints.UserGet, async (c, _, body, ct) =>
        {
            if (!BufferCheck.IsSound(body, Shapes.UserGet)) return "malformed UserGet body";
            await UserGetAsync(c, GameData.UserGet.GetRootAsUserGet(new ByteBuffer(body)), ct);
            return null;
        });
        table.Map(Services.User, (int)UserServiceEndpoints.SyncPlayerData, async (c, packet, body, ct) =>
        {
            if (!ProfileFields.TryRead(body, out ulong version, out ushort level)) return "malformed profile upload";
            await SyncPlayerDataAsync(c, packet, body, version, level, ct);
            return null;
        });
        table.Map(Services.User, (int)UserServiceEndpoints.GetPlayerData, async (c, packet, body, ct) =>
        {
            if (ActingUser.Of(c, packet, UserServiceEndpoints.GetPlayerData, log, out _) is { } user) await GetPlayerDataAsync(c, user, ct);
            return null;
        });
        table.Map(Services.User, (int)UserServiceEndpoints.ServerConfig, async (c, packet, body, ct) =>
        {
            if (ActingUser.Of(c, packet, UserServiceEndpoints.ServerConfig, log, out _) is not null)
            {
                await ReplyAsync(c, UserServiceEndpoints.ServerConfig, Responses.ServerConfig(options.LevelConfigVersion, c.ExperimentGroup));
            }
            return null;
        });
    }

    private async Task UserGetAsync(Connection c, GameData.UserGet request, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.UserGet;
        var device = request.DeviceID;
        if (string.IsNullOrEmpty(device) || device.Length > MaxDeviceIdLength)
        {
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.NoDeviceID, ""));
            return;
        }
        var presented = DeviceSecrets.Presented(request);
        if (request.AuthProviderID != ProviderNone)
        {
            await ProviderUserGetAsync(c, request, device, presented, ct);
            return;
        }
        UserRecord? user;
        byte[]? issued = null;
        try
        {
            user = await store.FindUserAsync(device, ct);
            if (user == null)
            {
                if (!newUsers.TryTake(c.Remote))
                {
                    log.LogWarning("Connection {Connection}: new user refused, {Remote} created too many this minute", c.Serial, c.Remote);
                    await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.CreateUserFailed, ""));
                    return;
                }
                var (secret, hash) = DeviceSecrets.Issue();
                user = await store.CreateUserAsync(device, NewUserId(), NewGamerTag(), _groups.Draw(), hash, ct);
                // When another identification of this device created it first, this one proves itself like any later one.
                if (user.Created) issued = secret;
            }
            else if (user.SecretHash == null)
            {
                // A device from before secrets: it gets its secret now, once.
                var (secret, hash) = DeviceSecrets.Issue();
                if (await store.IssueDeviceSecretAsync(user.Id, hash, ct)) issued = secret;
                else user = await store.FindUserAsync(device, ct);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Connection {Connection}: storing the user of a device failed", c.Serial);
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.CreateUserFailed, ""));
            return;
        }
        if (user == null || (issued == null && !(user.SecretHash is { } held && DeviceSecrets.Proves(presented, held))))
        {
            // One answer for a missing and a wrong secret alike; nothing is read, written or logged out.
            log.LogWarning("Connection {Connection}: identification of a device without its proof refused", c.Serial);
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.AuthPlayerIDInvalid, ""));
            return;
        }
        log.LogInformation("Connection {Connection}: device identified as {New} user {User}", c.Serial, user.Created ? "new" : "known", user.Id);
        await IdentifiedAsync(c, user.Id, user.GamerTag, user.ExperimentGroup, user.Created, device, issued, null, ct);
    }

    /// <summary>
    /// Identification through a sign-in provider. The protocol carries the provider's identifier as
    /// the client states it; here it counts only with a token this server signed for that very
    /// account, in the proof's <c>ProviderToken</c>. A linked identity identifies its user on any
    /// device (a new install, or one that lost its secret); an identity not linked yet is linked to
    /// the device's user once the device has proved itself. A device of another user is told to log
    /// out first, unless it asks to load the account.
    /// </summary>
    private async Task ProviderUserGetAsync(Connection c, GameData.UserGet request, string device, byte[]? presented, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.UserGet;
        int provider = request.AuthProviderID;
        string identifier = request.UserIdentifier ?? "";
        if (provider is not (ProviderGooglePlay or ProviderFacebook) || !tokens.TryVerify(ProviderToken(request), out var account) || account != identifier)
        {
            log.LogWarning("Connection {Connection}: identification through provider {Provider} without a valid token refused", c.Serial, provider);
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.AuthPlayerIDInvalid, ""));
            return;
        }
        UserRecord? deviceUser;
        string? linked;
        byte[]? issued = null;
        try
        {
            deviceUser = await store.FindUserAsync(device, ct);
            linked = await links.FindUserAsync(provider, identifier, ct);
            bool deviceProved = deviceUser?.SecretHash is { } held && DeviceSecrets.Proves(presented, held);
            if (linked == null)
            {
                if (deviceUser == null)
                {
                    if (!newUsers.TryTake(c.Remote))
                    {
                        await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.CreateUserFailed, ""));
                        return;
                    }
                    var (secret, hash) = DeviceSecrets.Issue();
                    deviceUser = await store.CreateUserAsync(device, NewUserId(), NewGamerTag(), _groups.Draw(), hash, ct);
                    if (deviceUser.Created) { issued = secret; deviceProved = true; }
                }
                if (!deviceProved)
                {
                    log.LogWarning("Connection {Connection}: linking a provider identity to a device without its proof refused", c.Serial);
                    await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.AuthPlayerIDInvalid, ""));
                    return;
                }
                linked = await links.LinkAsync(provider, identifier, deviceUser.Id, ct);
            }
            if (deviceUser != null && deviceUser.Id != linked)
            {
                if (!request.ForceLogout)
                {
                    log.LogInformation("Connection {Connection}: provider identity of user {User} signed in on a device of another user", c.Serial, linked);
                    await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.UserGetNeedToLogoutFirst, OtherAccountText));
                    return;
                }
                // The player chose to load the account here: the device is the account's from now on. Only
                // a device that proved itself leaves its user; another one is identified for this session only.
                if (deviceProved) await store.DetachDeviceAsync(device, deviceUser.Id, ct);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Connection {Connection}: finding the user of a provider identity failed", c.Serial);
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.CreateUserFailed, ""));
            return;
        }
        var user = await store.FindUserByIdAsync(linked, ct);
        if (user == null)
        {
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.UserNotFound, ""));
            return;
        }
        log.LogInformation("Connection {Connection}: identified through provider {Provider} as user {User}", c.Serial, provider, user.Id);
        await IdentifiedAsync(c, user.Id, user.GamerTag, user.ExperimentGroup, false, device, issued, tokens.Issue(identifier), ct);
    }

    public const string OtherAccountText = "This account already has progress saved on the server. Load it in place of the progress on this device?";
    private const int ProviderGooglePlay = 1, ProviderFacebook = 2;

    private static string? ProviderToken(GameData.UserGet request)
    {
        if (request.AuthDataLength == 0) return null;
        var proof = request.GetAuthDataArray();
        if (!BufferCheck.IsSound(proof, Shapes.AuthProof)) return null;
        return GameData.AuthProof.GetRootAsAuthProof(new ByteBuffer(proof)).ProviderToken;
    }

    /// <summary>The user is known: a new session, the older one logged out, the answer with the provider identities it holds.</summary>
    private async Task IdentifiedAsync(Connection c, string userId, string gamerTag, byte group, bool created, string device, byte[]? issued,
        string? renewedToken, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.UserGet;
        long epoch = await store.BeginSessionAsync(userId, ct);
        c.ExperimentGroup = group;
        var older = registry.Bind(c, userId, device, epoch);
        if (older != null) await LogOutAsync(older, userId);
        await bus.PublishAsync(userId, epoch, ct);
        long version = await store.GetProfileVersionAsync(userId, ct);
        var held = await links.LinksOfAsync(userId, ct);
        await c.SendAsync(PacketCodec.Create(Services.User, (int)ep,
            Responses.UserGet(userId, gamerTag, created, version, ErrorCode.None, "", issued, await cohorts.CurrentFeatureIdsAsync(userId, ct),
                held.GetValueOrDefault(ProviderGooglePlay), held.GetValueOrDefault(ProviderFacebook), renewedToken), userId));
        foreach (var change in await cohorts.PendingCohortChangesAsync(userId, 16, ct)) await DeliverCohortChangeAsync(c, change, ct);
    }

    public async Task LogOutAsync(Connection older, string userId)
    {
        log.LogInformation("Connection {Connection}: user {User} identified on another device; logged out", older.Serial, userId);
        await older.SendAsync(PacketCodec.Create(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout));
    }

    private async Task SyncPlayerDataAsync(Connection c, Packets.Packet packet, byte[] body, ulong version, ushort level, CancellationToken ct)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.SyncPlayerData;
        if (ActingUser.Of(c, packet, ep, log, out var refusal) is not { } user)
        {
            // Only the upload answer has an error field; the other endpoints are refused by not answering.
            _ = ReplyAsync(c, ep, Responses.SavePlayerData(c.UserId ?? "", refusal, 0, null));
            return;
        }
        SaveResult result;
        if (version > long.MaxValue)
        {
            result = new SaveResult(false, await store.GetProfileVersionAsync(user, ct));
        }
        else
        {
            result = await store.SaveProfileAsync(user, (long)version, body, ct);
        }
        if (!result.Stored)
        {
            log.LogInformation("User {User}: upload from version {Version} refused, the server holds {Stored}", user, version, result.Version);
            await ReplyAsync(c, ep, Responses.SavePlayerData(user, ErrorCode.APISyncVersionInvalid, result.Version, null));
            return;
        }
        await ReplyAsync(c, ep, Responses.SavePlayerData(user, ErrorCode.None, result.Version, CategoryFor(level)));
        // The operators' summary follows the answer, so the game never waits for it; the next upload mends a missed one.
        try { await directory.RecordUploadAsync(user, c.DeviceId, result.Version, body, ct); }
        catch (Exception e) when (e is not OperationCanceledException) { log.LogWarning(e, "User {User}: the player summary was not updated", user); }
    }

    private UserCategoryRule? CategoryFor(int level)
    {
        UserCategoryRule? found = null;
        foreach (var r in _categories)
        {
            if (r.FromLevel <= level) found = r;
        }
        return found;
    }

    private async Task GetPlayerDataAsync(Connection c, string user, CancellationToken ct)
    {
        var (data, _) = await store.GetProfileAsync(user, ct);
        // With nothing stored the answer has no body, which the game ignores.
        await ReplyAsync(c, UserServiceEndpoints.GetPlayerData, data ?? []);
    }

    public async Task DeliverCohortChangeAsync(Connection c, CohortChange change, CancellationToken ct)
    {
        if (!await cohorts.MarkCohortChangeDeliveredAsync(change.Id, ct)) return;
        log.LogInformation("User {User}: cohort change to {Cohort} sent", change.UserId, change.CohortName);
        await ReplyAsync(c, UserServiceEndpoints.ForceCohortChange,
            Responses.ForceCohortChange(change.CohortId, change.CohortName, change.FeatureIds));
    }

    private static Task<bool> ReplyAsync(Connection c, UserServiceEndpoints endpoint, byte[] body) =>
        c.SendAsync(PacketCodec.Create(Services.User, (int)endpoint, body));

    private static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    private static string NewGamerTag() => "Player" + RandomNumberGenerator.GetInt32(100000, 1000000);
}
