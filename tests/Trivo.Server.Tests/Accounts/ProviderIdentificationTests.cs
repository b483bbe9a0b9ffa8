namespace Trivo.Server.Tests.Accounts;

using System.Net.Http.Json;
using System.Text.Json;
using Google.FlatBuffers;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Protocol;
using Trivo.Server.Accounts;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Support;
using Trivo.Server.Users;
using static Trivo.Protocol.Networking;

/// <summary>Identification through a signed-in provider: only with the server's token, linking, the conflict and its two answers.</summary>
public abstract class ProviderIdentificationBehaviour
{
    protected abstract bool Postgres { get; }

    private const sbyte GooglePlay = 1, Facebook = 2;
    private static readonly string Key = Convert.ToBase64String(Enumerable.Range(7, 32).Select(i => (byte)i).ToArray());

    private static byte[] Body(string device, sbyte provider, string identifier, byte[]? secret, string? token, bool forceLogout = false)
    {
        var b = new FlatBufferBuilder(256);
        var dev = b.CreateString(device);
        var ident = b.CreateString(identifier);
        var proof = secret == null && token == null ? default : GameData.UserGet.CreateAuthDataVectorBlock(b, TestClient.Proof(secret, token));
        b.Finish(GameData.UserGet.CreateUserGet(b, 1, 1, 0, 0, dev, default, default, provider, ident, proof, forceLogout).Value);
        return b.SizedByteArray();
    }

    private static async Task<(TestClient.Received Envelope, GameData.UserGetResponse Response)> IdentifyAsync(TestClient c, byte[] body,
        string? claimedUser = null)
    {
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.UserGet, body, claimedUser);
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.UserGet);
        return (m, GameData.UserGetResponse.GetRootAsUserGetResponse(new ByteBuffer(m.Body)));
    }

    private static async Task<(string Id, string Token)> SignUpAsync(int port, string name)
    {
        using var http = new HttpClient();
        var answer = await http.PostAsJsonAsync($"http://127.0.0.1:{port}{AccountsService.SignUpPath}", new { name, password = "long enough" });
        var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        return (json.GetProperty("id").GetString()!, json.GetProperty("token").GetString()!);
    }

    /// <summary>Connects, joins and identifies a new device without a provider; answers the client, its user and the secret it was issued.</summary>
    private static async Task<(TestClient Client, string User, byte[] Secret)> DeviceAsync(int port, string device)
    {
        var c = await TestClient.ConnectAsync(port);
        await c.JoinAsync();
        var (env, resp) = await IdentifyAsync(c, Body(device, 0, "", null, null));
        Assert.Equal(ErrorCode.None, (ErrorCode)resp.ErrorCode);
        return (c, env.UserId!, resp.GetDeviceSecretArray());
    }

    [SkippableFact]
    public async Task A_provider_identity_counts_only_with_the_servers_token_and_is_linked_to_the_device_that_proved_itself()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync(o => { o.AccountPasswordIterations = 1000; o.AccountTokenKey = Key; });
        var (account, token) = await SignUpAsync(server.Port, "wren");
        var (other, _) = await SignUpAsync(server.Port, "robin");
        var (a, userA, secretA) = await DeviceAsync(server.Port, "device-a");
        await using var _a = a;

        // Forged, foreign, missing: refused alike, nothing linked.
        foreach (var (identifier, proofToken) in new[] { (account, token + "x"), (other, token), (account, null), (account, "v1." + account + ".99999999999.AAAA") })
        {
            var (_, refused) = await IdentifyAsync(a, Body("device-a", GooglePlay, identifier, secretA, proofToken));
            Assert.Equal(ErrorCode.AuthPlayerIDInvalid, (ErrorCode)refused.ErrorCode);
        }
        // An identity not linked yet is not linked to a device that does not prove itself.
        var (_, unproven) = await IdentifyAsync(a, Body("device-a", GooglePlay, account, [1, 2, 3], token));
        Assert.Equal(ErrorCode.AuthPlayerIDInvalid, (ErrorCode)unproven.ErrorCode);
        Assert.Null(await server.Services.GetRequiredService<IProviderLinks>().FindUserAsync(GooglePlay, account, default));

        var (env, linked) = await IdentifyAsync(a, Body("device-a", GooglePlay, account, secretA, token));
        Assert.Equal((ErrorCode.None, userA, account), ((ErrorCode)linked.ErrorCode, env.UserId, linked.GPlayID));
        Assert.True(server.Services.GetRequiredService<IAccountTokens>().TryVerify(linked.ProviderToken, out var renewedFor));
        Assert.Equal(account, renewedFor);

        // A later identification without a provider reports the linked identity, so the game re-links after losing it.
        var (_, plain) = await IdentifyAsync(a, Body("device-a", 0, "", secretA, null));
        Assert.Equal((account, (string?)null), (plain.GPlayID, plain.FBID));
    }

    [SkippableFact]
    public async Task A_second_device_is_told_of_the_other_account_loads_it_when_asked_and_a_device_without_its_secret_signs_back_in()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync(o => { o.AccountPasswordIterations = 1000; o.AccountTokenKey = Key; });
        var (account, token) = await SignUpAsync(server.Port, "finch");
        var (a, userA, secretA) = await DeviceAsync(server.Port, "device-a");
        await using (a)
        {
            var (_, linked) = await IdentifyAsync(a, Body("device-a", Facebook, account, secretA, token));
            Assert.Equal(ErrorCode.None, (ErrorCode)linked.ErrorCode);
        }

        var (b, userB, secretB) = await DeviceAsync(server.Port, "device-b");
        await using (b)
        {
            Assert.NotEqual(userA, userB);
            var (_, conflict) = await IdentifyAsync(b, Body("device-b", Facebook, account, secretB, token));
            Assert.Equal(ErrorCode.UserGetNeedToLogoutFirst, (ErrorCode)conflict.ErrorCode);
            Assert.Equal(UserService.OtherAccountText, conflict.ErrorMessage);

            // Keeping this device's account: it still identifies as its own user.
            var (kept, _) = await IdentifyAsync(b, Body("device-b", 0, "", secretB, null));
            Assert.Equal(userB, kept.UserId);

            var (loaded, answer) = await IdentifyAsync(b, Body("device-b", Facebook, account, secretB, token, forceLogout: true));
            Assert.Equal((ErrorCode.None, userA, account), ((ErrorCode)answer.ErrorCode, loaded.UserId, answer.FBID));
            // From now on the device is the account's: no conflict at its next start.
            var (next, nextAnswer) = await IdentifyAsync(b, Body("device-b", Facebook, account, secretB, answer.ProviderToken));
            Assert.Equal((ErrorCode.None, userA), ((ErrorCode)nextAnswer.ErrorCode, next.UserId));
        }

        // Device A lost its secret (a damaged accounts file): signing in brings it back to its user.
        await using var again = await TestClient.ConnectAsync(server.Port);
        await again.JoinAsync();
        var (_, lost) = await IdentifyAsync(again, Body("device-a", 0, "", null, null));
        Assert.Equal(ErrorCode.AuthPlayerIDInvalid, (ErrorCode)lost.ErrorCode);
        var (back, signedIn) = await IdentifyAsync(again, Body("device-a", Facebook, account, null, token));
        Assert.Equal((ErrorCode.None, userA), ((ErrorCode)signedIn.ErrorCode, back.UserId));
    }

    private static ushort LevelOf(byte[]? profile) =>
        profile == null ? (ushort)0 : GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(profile)).CurrentLevel;

    [SkippableFact]
    public async Task A_device_that_loads_an_account_is_bound_to_it_with_a_secret_of_its_own_and_leaves_its_old_user()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync(o => { o.AccountPasswordIterations = 1000; o.AccountTokenKey = Key; });
        var users = server.Services.GetRequiredService<IUserStore>();
        var (account, token) = await SignUpAsync(server.Port, "plover");
        var (a, userA, secretA) = await DeviceAsync(server.Port, "device-a");
        await using var _a = a;
        Assert.Equal(ErrorCode.None, (ErrorCode)(await IdentifyAsync(a, Body("device-a", GooglePlay, account, secretA, token))).Response.ErrorCode);
        a.UserId = userA;
        Assert.Equal(0, (await a.UploadAsync(TestClient.Profile(0, 6))).ErrorCode);

        var (b, userB, secretB) = await DeviceAsync(server.Port, "device-b");
        await using var _b = b;
        b.UserId = userB;
        Assert.Equal(0, (await b.UploadAsync(TestClient.Profile(0, 2))).ErrorCode);

        // Another connection of device B loads the account from the login alert.
        byte[] boundSecret;
        string renewed;
        await using (var loader = await TestClient.ConnectAsync(server.Port))
        {
            await loader.JoinAsync();
            var (env, loaded) = await IdentifyAsync(loader, Body("device-b", GooglePlay, account, secretB, token, forceLogout: true), userB);
            Assert.Equal((ErrorCode.None, userA), ((ErrorCode)loaded.ErrorCode, env.UserId));
            boundSecret = loaded.GetDeviceSecretArray();
            Assert.Equal(DeviceSecrets.Length, boundSecret.Length);
            Assert.NotEqual(secretB, boundSecret);
            renewed = loaded.ProviderToken;
            // B's old session is displaced; A's, like any older session of the account, is logged out.
            await b.NextAsync(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout);
            await a.NextAsync(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout);
        }
        // Only the hash of the new secret is kept.
        await using (var store = db.OpenStore())
        {
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            await using var cmd = Sql.Command(c, null, "SELECT secret_hash FROM device_bindings WHERE device_id = 'device-b'");
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(boundSecret), (byte[])(await cmd.ExecuteScalarAsync())!);
        }

        // B starts again: with its new secret it is the account's user, with the account's progress,
        // with or without the provider, and is issued nothing more.
        foreach (var (provider, proofToken) in new[] { ((sbyte)0, (string?)null), (GooglePlay, renewed) })
        {
            await using var restarted = await TestClient.ConnectAsync(server.Port);
            await restarted.JoinAsync();
            var (env, again) = await IdentifyAsync(restarted, Body("device-b", provider, provider == 0 ? "" : account, boundSecret, proofToken), userA);
            Assert.Equal((ErrorCode.None, userA, 0), ((ErrorCode)again.ErrorCode, env.UserId, again.DeviceSecretLength));
            restarted.UserId = userA;
            Assert.Equal(6, LevelOf(await restarted.DownloadAsync()));
        }

        // B's old user keeps its progress, and B does not reach it any more, not even with the secret
        // that was its (a device id the server no longer knows starts as a new player).
        Assert.Equal(2, LevelOf((await users.GetProfileAsync(userB, default)).Data));
        foreach (var claimed in new[] { userB, userA, "" })
        {
            await using var old = await TestClient.ConnectAsync(server.Port);
            await old.JoinAsync();
            var (env, answer) = await IdentifyAsync(old, Body("device-b", 0, "", secretB, null), claimed);
            Assert.DoesNotContain(env.UserId, new[] { userA, userB });
        }
        Assert.Equal(2, LevelOf((await users.GetProfileAsync(userB, default)).Data));

        // Device A is untouched: its own secret still makes it the account's user.
        await using var aAgain = await TestClient.ConnectAsync(server.Port);
        await aAgain.JoinAsync();
        var (aEnv, aAnswer) = await IdentifyAsync(aAgain, Body("device-a", 0, "", secretA, null), userA);
        Assert.Equal((ErrorCode.None, userA, 0), ((ErrorCode)aAnswer.ErrorCode, aEnv.UserId, aAnswer.DeviceSecretLength));

        // An install that lost its secret loads the account too and is bound to it; the user its device
        // id had stays with whoever still holds that user's secret (a copied install, say).
        var (deviceC, userC, secretC) = await DeviceAsync(server.Port, "device-c");
        await deviceC.DisposeAsync();
        await using var lost = await TestClient.ConnectAsync(server.Port);
        await lost.JoinAsync();
        Assert.Equal(ErrorCode.UserGetNeedToLogoutFirst,
            (ErrorCode)(await IdentifyAsync(lost, Body("device-c", GooglePlay, account, null, token))).Response.ErrorCode);
        var (cEnv, cLoaded) = await IdentifyAsync(lost, Body("device-c", GooglePlay, account, null, token, forceLogout: true));
        Assert.Equal((ErrorCode.None, userA, DeviceSecrets.Length), ((ErrorCode)cLoaded.ErrorCode, cEnv.UserId, cLoaded.DeviceSecretLength));
        foreach (var (secret, claimed, expected) in new[] { (cLoaded.GetDeviceSecretArray(), userA, userA), (secretC, userC, userC), (secretC, "", userC) })
        {
            await using var next = await TestClient.ConnectAsync(server.Port);
            await next.JoinAsync();
            var (env, answer) = await IdentifyAsync(next, Body("device-c", 0, "", secret, null), claimed);
            Assert.Equal((ErrorCode.None, expected), ((ErrorCode)answer.ErrorCode, env.UserId));
        }
    }
}

public sealed class ProviderIdentificationOnSqlite : ProviderIdentificationBehaviour
{
    protected override bool Postgres => false;
}

public sealed class ProviderIdentificationOnPostgres : ProviderIdentificationBehaviour
{
    protected override bool Postgres => true;
}
