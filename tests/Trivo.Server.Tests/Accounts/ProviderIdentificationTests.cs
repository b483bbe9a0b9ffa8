namespace Trivo.Server.Tests.Accounts;

using System.Net.Http.Json;
using System.Text.Json;
using Google.FlatBuffers;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Protocol;
using Trivo.Server.Accounts;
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

    private static async Task<(TestClient.Received Envelope, GameData.UserGetResponse Response)> IdentifyAsync(TestClient c, byte[] body)
    {
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.UserGet, body);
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
}

public sealed class ProviderIdentificationOnSqlite : ProviderIdentificationBehaviour
{
    protected override bool Postgres => false;
}

public sealed class ProviderIdentificationOnPostgres : ProviderIdentificationBehaviour
{
    protected override bool Postgres => true;
}
