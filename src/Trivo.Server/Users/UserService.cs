namespace Trivo.Server.Users;

using System.Security.Cryptography;
using Google.FlatBuffers;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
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
    NewUserLimit newUsers, ILogger<UserService> log) : IEndpointArea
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
        if (request.AuthProviderID != ProviderNone)
        {
            // Sign-in providers need proofs this server cannot verify yet; the game falls back to a device login.
            log.LogInformation("Connection {Connection}: identification through provider {Provider} refused", c.Serial, request.AuthProviderID);
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.AuthPlayerIDInvalid, "Sign-in is not available on this server."));
            return;
        }
        var device = request.DeviceID;
        if (string.IsNullOrEmpty(device) || device.Length > MaxDeviceIdLength)
        {
            await ReplyAsync(c, ep, Responses.UserGet("", "", false, 0, ErrorCode.NoDeviceID, ""));
            return;
        }
        var presented = DeviceSecrets.Presented(request);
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
        long epoch = await store.BeginSessionAsync(user.Id, ct);
        c.ExperimentGroup = user.ExperimentGroup;
        var older = registry.Bind(c, user.Id, device, epoch);
        if (older != null) await LogOutAsync(older, user.Id);
        await bus.PublishAsync(user.Id, epoch, ct);
        long version = await store.GetProfileVersionAsync(user.Id, ct);
        log.LogInformation("Connection {Connection}: device identified as {New} user {User}", c.Serial, user.Created ? "new" : "known", user.Id);
        await c.SendAsync(PacketCodec.Create(Services.User, (int)ep,
            Responses.UserGet(user.Id, user.GamerTag, user.Created, version, ErrorCode.None, "", issued), user.Id));
        foreach (var change in await cohorts.PendingCohortChangesAsync(user.Id, 16, ct)) await DeliverCohortChangeAsync(c, change, ct);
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
