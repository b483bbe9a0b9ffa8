/*
 * Checks how a device identifies itself: its first identification issues a secret, and from then
 * on only that secret opens the account. The tests talk to a running server through TestClient and
 * open the store directly to see what was recorded. They cover wrong proofs against a known
 * device, simultaneous first identifications, and the limit on new users from one address. The
 * behaviour is written once in the abstract class, and each sealed subclass runs it against one
 * database.
 */
namespace Trivo.Server.Tests;

using System.Security.Cryptography;
using Trivo.Protocol;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>A device proves itself with the secret the server issued it; new users per address are limited.</summary>
public abstract class CredentialBehaviour
{
    /// <summary>
    /// Chosen by the subclass and handed to TestDatabase.CreateAsync; the inherited tests run once
    /// for each subclass.
    /// </summary>
    protected abstract bool Postgres { get; }

    /// <summary>
    /// Gathers the answer's fields into one tuple, so a single comparison shows that a refusal
    /// carries nothing but its error code: no user id, name, message, secret or data version.
    /// </summary>
    private static (ErrorCode, string?, string?, string?, int, ulong, bool) Refusal(GameData.UserGetResponse r) =>
        ((ErrorCode)r.ErrorCode, r.ID, r.GamerTag, r.ErrorMessage, r.DeviceSecretLength, r.ServerDataVersion, r.NewUser);

    [SkippableFact]
    public async Task Another_players_device_id_is_refused_without_its_secret_and_served_with_it()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var owner = await TestClient.ConnectAsync(server.Port);
        await owner.JoinAsync();
        var (_, first) = await owner.UserGetAsync("device-owner");
        Assert.Equal(((byte)ErrorCode.None, true, DeviceSecrets32), (first.ErrorCode, first.NewUser, first.DeviceSecretLength));
        var secret = first.GetDeviceSecretArray();
        // Gives the owner something to lose: the same bytes are compared after the refused
        // attempts and again after the proven identification.
        var profile = TestClient.Profile(0, 40, "Owner");
        await owner.UploadAsync(profile);

        // Only the hash is on record.
        await using (var store = db.OpenStore())
        {
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            await using var cmd = Sql.Command(c, null, "SELECT device_secret_hash FROM users WHERE device_id = 'device-owner'");
            Assert.Equal(SHA256.HashData(secret), (byte[])(await cmd.ExecuteScalarAsync())!);
        }

        // A copy, because the real secret is still needed further down. The XOR flips the lowest
        // bit of the last byte, which leaves the length right and the content wrong.
        var wrong = (byte[])secret.Clone();
        wrong[^1] ^= 1;
        byte[]?[] attempts =
        [
            null,                                          // no proof at all
            TestClient.Proof(null, "provider-token"),      // a proof without the device secret
            TestClient.Proof(wrong),                       // one bit off
            TestClient.Proof(secret[..16]),                // a prefix
            TestClient.Proof(SHA256.HashData(secret)),     // the stored hash itself
            [1, 2, 3, 4, 5],                               // not a proof buffer
        ];
        await using var thief = await TestClient.ConnectAsync(server.Port);
        await thief.JoinAsync();
        foreach (var authData in attempts)
        {
            // The attempts share one connection, so each refusal must also leave it open for the
            // next.
            var (env, r) = await thief.UserGetAsync("device-owner", authData);
            Assert.Equal((ErrorCode.AuthPlayerIDInvalid, null, null, null, 0, 0UL, false), Refusal(r));
            Assert.True(string.IsNullOrEmpty(env.UserId));
        }
        // The refused connection acts for nobody, and the owner was not logged out.
        Assert.Equal((byte)ErrorCode.UserNotFound, (await thief.UploadAsync(TestClient.Profile(1, 99, "Thief"))).ErrorCode);
        // A logout notice would mean that a refused attempt had displaced the owner. Null is
        // expected once 300 ms pass without one.
        Assert.Null(await owner.TryNextAsync(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout, TimeSpan.FromMilliseconds(300)));
        Assert.Equal(profile, await owner.DownloadAsync());

        // With the secret (the provider token beside it is ignored) the device is its owner's,
        // anywhere, and is not issued another.
        await using var again = await TestClient.ConnectAsync(server.Port);
        await again.JoinAsync();
        var (env2, ok) = await again.UserGetAsync("device-owner", TestClient.Proof(secret, "later"));
        // The same user comes back on another connection, and a secret length of 0 shows that the
        // first secret stays in force.
        Assert.Equal(((byte)ErrorCode.None, owner.UserId, 0), (ok.ErrorCode, env2.UserId, ok.DeviceSecretLength));
        // Here the notice must arrive: a proven identification displaces the older session, where
        // the refused ones did not.
        await owner.NextAsync(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout);
        Assert.Equal(profile, await again.DownloadAsync());
    }

    private const int DeviceSecrets32 = 32;

    /// <summary>
    /// True starts from a user row that has no secret yet, false from a device id the server has
    /// never seen.
    /// </summary>
    public static TheoryData<bool> OldAndNewDevices => new() { true, false };

    [SkippableTheory]
    [MemberData(nameof(OldAndNewDevices))]
    public async Task Identifications_racing_for_a_device_without_a_secret_issue_exactly_one(bool deviceFromBeforeSecrets)
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        if (deviceFromBeforeSecrets)
        {
            await using var store = db.OpenStore();
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            // The insert leaves out device_secret_hash, so the device is known but has nothing to
            // prove itself with until a secret is issued.
            await Sql.ExecAsync(c, null, "INSERT INTO users (id, device_id, gamer_tag, experiment_group, session_epoch, created_at) " +
                "VALUES ('old', 'device-race', 'Player1', 1, 0, 0)", CancellationToken.None);
        }
        // All eight clients connect and join before any of them identifies, so the requests below
        // go out together and can overlap.
        var clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
        {
            var c = await TestClient.ConnectAsync(server.Port);
            await c.JoinAsync();
            return c;
        }));
        try
        {
            var answers = await Task.WhenAll(clients.Select(c => c.UserGetAsync("device-race", (byte[]?)null)));
            // One request gets the secret. The other seven carry no proof, and by the time they
            // are decided the device has a secret, so they are refused.
            var served = Assert.Single(answers, a => a.Response.ErrorCode == (byte)ErrorCode.None);
            Assert.Equal(32, served.Response.DeviceSecretLength);
            Assert.Equal(7, answers.Count(a => a.Response.ErrorCode == (byte)ErrorCode.AuthPlayerIDInvalid));
            // The winner must take over the existing row and not create a second user for the
            // device.
            if (deviceFromBeforeSecrets) Assert.Equal("old", served.Envelope.UserId);
        }
        finally
        {
            // The clients are held in an array, outside any await using, so they are closed here
            // even when an assertion fails.
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task New_users_from_one_address_are_limited_and_known_devices_are_not()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync(o => o.NewUsersPerAddressPerMinute = 3);
        await using var c = await TestClient.ConnectAsync(server.Port);
        await c.JoinAsync();
        // Three device ids identify over one connection and use up the limit, which counts new
        // users by address and not by connection.
        for (int i = 0; i < 3; i++) Assert.Equal((byte)ErrorCode.None, (await c.UserGetAsync("device-n" + i)).Response.ErrorCode);
        var (_, refused) = await c.UserGetAsync("device-n3");
        Assert.Equal(((byte)ErrorCode.CreateUserFailed, null), (refused.ErrorCode, refused.ID));
        // The limit is still used up, but this device already has its user, so nothing new is
        // created and it is served.
        Assert.Equal((byte)ErrorCode.None, (await c.UserGetAsync("device-n0")).Response.ErrorCode);
        await using var store = db.OpenStore();
        await using var conn = await store.Database.OpenAsync(CancellationToken.None);
        // Three rows for four device ids: the refused one left no user behind.
        Assert.Equal(3, await Sql.ScalarAsync(conn, null, "SELECT COUNT(*) FROM users", CancellationToken.None));
    }
}

public sealed class SqliteCredentialTests : CredentialBehaviour
{
    protected override bool Postgres => false;
}

public sealed class PostgresCredentialTests : CredentialBehaviour
{
    protected override bool Postgres => true;
}
