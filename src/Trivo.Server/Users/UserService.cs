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
    NewUserLimit newUsers, IAccountTokens tokens, IProviderLinks links, IDeviceBindings bindings, ILogger<UserService> log,
    PlayerDirectory directory) : IEndpointArea
{
    private const sbyte ProviderNone = 0;
    private const int MaxDeviceIdLength = 128;

    private readonly ExperimentGroups _groups = new(options.ExperimentGroups);
    private readonly UserCategoryRule[] _categories = options.UserCategories.OrderBy(r => r.FromLevel).ToArray();

    public void MapEndpoints(EndpointTable table)
    {
        table.Map(Services.User, (int)UserServiceEndpoints.UserGet, async (c, packet, body, ct) =>
        {
            if (!BufferCheck.IsSound(body, Shapes.UserGet)) return "malformed UserGet body";
            await UserGetAsync(c, GameData.UserGet.GetRootAsUserGet(new ByteBuffer(body)), packet.UserID ?? "", ct);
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

    private async Task UserGetAsync(Connection c, GameData.UserGet request, string claimed, CancellationToken ct)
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
            await ProviderUserGetAsync(c, request, device, presented, claimed, ct);
            return;
        }
        UserRecord? user, bound = null;
        byte[]? issued = null;
        try
        {
            user = await store.FindUserAsync(device, ct);
            // A device that loaded an account names that account's user and proves the binding with its own secret.
            bound = await BoundUserAsync(device, user, presented, claimed, ct);
            if (bound != null)
            {
                // Identified below as the bound user; the device's own row, if any, stays as it is.
            }
            else if (user == null)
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
        if (bound != null)
        {
            log.LogInformation("Connection {Connection}: device identified as user {User} it is bound to", c.Serial, bound.Id);
            await IdentifiedAsync(c, bound.Id, bound.GamerTag, bound.ExperimentGroup, false, device, null, null, ct);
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
        await IdentifiedAsync(c, user.Id, user.GamerTag, user.ExperimentGroup, user.Created, device, issued, null, ct, user.Session);
    }

    /// <summary>
    /// Identification through a sign-in provider. The protocol carries the provider's identifier as
    /// the client states it; here it counts only with a token this server signed for that very
    /// account, in the proof's <c>ProviderToken</c>. A linked identity identifies its user on any
    /// device; an identity not linked yet is linked to the device's user once the device has proved
    /// itself. A device of another user is told to log out first, unless it asks to load the account:
    /// then it leaves that user (when it proved itself as it) and is bound to the account's user for
    /// good, with a secret of its own. A device the server does not know as anyone's is bound the same
    /// way, the token being the account's proof.
    /// </summary>
    private async Task ProviderUserGetAsync(Connection c, GameData.UserGet request, string device, byte[]? presented, string claimed,
        CancellationToken ct)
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
        string? displaced = null;
        try
        {
            deviceUser = await store.FindUserAsync(device, ct);
            bool deviceProved = deviceUser?.SecretHash is { } held && DeviceSecrets.Proves(presented, held);
            bool viaBinding = false;
            if (!deviceProved && await BoundUserAsync(device, deviceUser, presented, claimed, ct) is { } bound)
            {
                (deviceUser, deviceProved, viaBinding) = (bound, true, true);
            }
            linked = await links.FindUserAsync(provider, identifier, ct);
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
            bool bind = deviceUser == null;
            if (deviceUser != null && deviceUser.Id != linked)
            {
                if (!request.ForceLogout)
                {
                    log.LogInformation("Connection {Connection}: provider identity of user {User} signed in on a device of another user", c.Serial, linked);
                    await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.UserGetNeedToLogoutFirst, OtherAccountText));
                    return;
                }
                // The player chose to load the account here. A device that proved itself leaves its
                // user, which keeps its profile; one that did not cannot move that user's device, but
                // is bound to the account all the same (its own row stays for whoever holds its secret).
                if (deviceProved)
                {
                    if (viaBinding) await bindings.UnbindAsync(device, ct);
                    else await store.DetachDeviceAsync(device, deviceUser.Id, ct);
                    displaced = deviceUser.Id;
                }
                bind = true;
            }
            if (bind)
            {
                var (secret, hash) = DeviceSecrets.Issue();
                await bindings.BindAsync(device, linked, hash, ct);
                issued = secret;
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
        log.LogInformation("Connection {Connection}: identified through provider {Provider} as user {User}{Bound}", c.Serial, provider, user.Id,
            issued != null ? ", device bound to it" : "");
        await IdentifiedAsync(c, user.Id, user.GamerTag, user.ExperimentGroup, false, device, issued, tokens.Issue(identifier), ct);
        if (displaced != null) await DisplaceAsync(displaced, ct);
    }

    /// <summary>
    /// The user a device is bound to, when the identification names a user other than the device's
    /// own and proves the binding. Asked only then, so a device's usual identification costs nothing more.
    /// </summary>
    private async Task<UserRecord?> BoundUserAsync(string device, UserRecord? own, byte[]? presented, string claimed, CancellationToken ct)
    {
        if (claimed.Length == 0 || presented == null || own?.Id == claimed) return null;
        return await bindings.ProvenUserAsync(device, presented, ct) is { } user ? await store.FindUserByIdAsync(user, ct) : null;
    }

    /// <summary>A user the device left: any session of it still open (here or on another instance) is logged out.</summary>
    private async Task DisplaceAsync(string userId, CancellationToken ct)
    {
        long epoch = await store.BeginSessionAsync(userId, ct);
        if (registry.SessionStartedElsewhere(userId, epoch) is { } older) await LogOutAsync(older, userId);
        await bus.PublishAsync(userId, epoch, ct);
    }

    public const string OtherAccountText = "This account already has progress saved on the server. Load it here, or keep the progress on this device?";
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
        string? renewedToken, CancellationToken ct, long begun = 0)
    {
        const UserServiceEndpoints ep = UserServiceEndpoints.UserGet;
        // A user created by this identification began its first session with it.
        long epoch = begun > 0 ? begun : await store.BeginSessionAsync(userId, ct);
        c.ExperimentGroup = group;
        var older = registry.Bind(c, userId, device, epoch);
        if (older != null) await LogOutAsync(older, userId);
        await bus.PublishAsync(userId, epoch, ct);
        // A user created by this identification has nothing stored, linked or queued yet: no one
        // else knows its id. A known user's facts are read together, once the session is this
        // connection's, so nothing the device it replaces still sends can slip in after the read.
        var facts = begun > 0 && created ? NewUserFacts : await store.IdentityFactsAsync(userId, MaxCohortChangesOnIdentify, ct);
        await c.SendAsync(PacketCodec.Create(Services.User, (int)ep,
            Responses.UserGet(userId, gamerTag, created, facts.ProfileVersion, ErrorCode.None, "", issued, facts.FeatureIds,
                facts.Links.GetValueOrDefault(ProviderGooglePlay), facts.Links.GetValueOrDefault(ProviderFacebook), renewedToken), userId));
        foreach (var change in facts.Pending) await DeliverCohortChangeAsync(c, change, ct);
    }

    private const int MaxCohortChangesOnIdentify = 16;
    private static readonly IdentityFacts NewUserFacts = new(0, new Dictionary<int, string>(), [], []);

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
