/*
 * Drives a running server through TestClient and checks what it answers and what it keeps. The
 * abstract class holds the tests, and its two subclasses pick the storage through Postgres, so the
 * runner takes the whole set once for each. A test creates its own database, starts a server on it
 * and then connects clients; "await using" undoes this in reverse, so the database goes only after
 * the server and its clients. Where the socket can't show or cause something, a test opens a
 * second store on the same database beside the server.
 */
namespace Trivo.Server.Tests;

using Google.FlatBuffers;
using Trivo.Protocol;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>The server end to end over loopback sockets, once on SQLite and once on PostgreSQL.</summary>
public abstract class ServerBehaviour
{
    /// <summary>
    /// Handed to TestDatabase.CreateAsync at the start of a test. With true and no PostgreSQL
    /// configured that call skips, which is why the tests are SkippableFact: under a plain Fact the
    /// skip would count as a failure.
    /// </summary>
    protected abstract bool Postgres { get; }

    [SkippableFact]
    public async Task Identification_finds_the_user_of_a_known_device_and_creates_one_for_a_new_device()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        string first;
        // The inner block ends the first server before the second one starts, so the second can
        // know the user only from the database and not from memory.
        await using (var server = await db.StartAsync())
        {
            await using var c = await TestClient.ConnectAsync(server.Port);
            await c.JoinAsync();
            var (env, resp) = await c.UserGetAsync("device-a");
            first = env.UserId!;
            Assert.False(string.IsNullOrEmpty(first));
            Assert.Equal(first, resp.ID);
            Assert.True(resp.NewUser);
            Assert.StartsWith("Player", resp.GamerTag);
            Assert.Equal(0UL, resp.ServerDataVersion);

            var (other, _) = await c.UserGetAsync("device-b");
            Assert.NotEqual(first, other.UserId);
        }
        // After a restart the device still finds its user, whatever the envelope claims.
        await using (var server = await db.StartAsync())
        {
            await using var c = await TestClient.ConnectAsync(server.Port);
            await c.JoinAsync();
            // UserGetAsync gives no user id of its own, so SendAsync puts this one on the
            // envelope. The answer then overwrites it with the id the server found.
            c.UserId = "someone-else";
            var (env, resp) = await c.UserGetAsync("device-a");
            Assert.Equal(first, env.UserId);
            Assert.False(resp.NewUser);
        }
    }

    [SkippableFact]
    public async Task Profiles_round_trip_byte_for_byte_and_stale_uploads_are_refused()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        // The uploads below carry levels 11 and 12, which lie past the second rule's FromLevel of
        // 10, so the answer has to bring category 2 and ad level 12 rather than category 1.
        await using var server = await db.StartAsync(o => o.UserCategories =
        [
            new UserCategoryRule { FromLevel = 0, Category = 1 },
            new UserCategoryRule { FromLevel = 10, Category = 2, InterstitialAdStartLvl = 12 },
        ]);
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-p");

        var v0 = TestClient.Profile(0, 11);
        var ok = await c.UploadAsync(v0);
        Assert.Equal((byte)ErrorCode.None, ok.ErrorCode);
        // An accepted upload is answered with the version it carried plus one: 0 gives 1 here, and
        // 1 gives 2 in the retry below.
        Assert.Equal(1UL, ok.SyncVersion);
        Assert.Equal((ushort)2, ok.UserCategoryParameters!.Value.Category);
        Assert.Equal((ushort)12, ok.UserCategoryParameters!.Value.InterstitialAdStartLvl);
        Assert.Equal(v0, await c.DownloadAsync());

        // The same version again is stale: the server holds 1 now, and keeps the first upload.
        var stale = await c.UploadAsync(TestClient.Profile(0, 12, "Bo"));
        Assert.Equal((byte)ErrorCode.APISyncVersionInvalid, stale.ErrorCode);
        // The refusal also carries the version the server holds, which is what a client needs to
        // build its retry.
        Assert.Equal(1UL, stale.SyncVersion);
        Assert.Equal(v0, await c.DownloadAsync());

        // The game's conflict path: retry with the version raised by one.
        var v1 = TestClient.Profile(1, 12, "Bo");
        Assert.Equal(2UL, (await c.UploadAsync(v1)).SyncVersion);

        var (_, again) = await c.UserGetAsync("device-p");
        // Identifying again reports the stored version, so a client learns where it stands without
        // downloading the profile.
        Assert.Equal(2UL, again.ServerDataVersion);
        Assert.Equal(v1, await c.DownloadAsync());
    }

    [SkippableFact]
    public async Task Uploads_racing_from_one_version_store_exactly_one()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-race");
        // Brings the stored version to 1, the version from which all sixteen saves below start.
        await c.UploadAsync(TestClient.Profile(0, 1));
        // The saves go straight to a store so that they can overlap. Sent by one client they would
        // leave one after another, because its send lock lets a single message out at a time.
        await using var store = db.OpenStore();
        var results = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            store.SaveProfileAsync(c.UserId, 1, TestClient.Profile(1, (ushort)(100 + i)), CancellationToken.None)));
        Assert.Single(results, r => r.Stored);
        // The fifteen losers report 2 as well: a refused save answers with the version that the
        // winner left behind.
        Assert.All(results, r => Assert.Equal(2, r.Version));
        var (data, version) = await store.GetProfileAsync(c.UserId, CancellationToken.None);
        Assert.Equal(2, version);
        // Any of the sixteen may win. Their levels run from 100 to 115, so each profile differs,
        // and a match proves that one was stored whole and not mixed with another.
        Assert.Contains(Enumerable.Range(0, 16), i => TestClient.Profile(1, (ushort)(100 + i)).SequenceEqual(data!));
    }

    [SkippableFact]
    public async Task Server_events_are_stored_once_across_resends_and_restarts()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        string user;
        await using (var server = await db.StartAsync())
        {
            await using var c = await TestClient.IdentifiedAsync(server.Port, "device-e");
            user = c.UserId;
            // An empty list adds nothing and so serves as a question: what is the last event id
            // stored for this device? It is 0 before the first event.
            Assert.Equal(0UL, await c.SyncEventsAsync([]));
            // The tag ends up in Subspecies, so the stored rows show later which upload they came
            // from.
            Assert.Equal(10UL, await c.SyncEventsAsync(Range(1, 10), "first"));
            Assert.Equal(10UL, await c.SyncEventsAsync(Range(1, 10), "resent"));
            // Sends 8 to 12. The first three are stored already and must stay as they are; only 11
            // and 12 are new.
            Assert.Equal(12UL, await c.SyncEventsAsync(Range(8, 5), "overlap"));
        }
        await using (var server = await db.StartAsync())
        {
            await using var c = await TestClient.IdentifiedAsync(server.Port, "device-e");
            Assert.Equal(12UL, await c.SyncEventsAsync([]));
            Assert.Equal(12UL, await c.SyncEventsAsync(Range(11, 2), "after restart"));
        }
        await using var store = db.OpenStore();
        var events = await store.GetEventsAsync(user, "device-e", CancellationToken.None);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (long)i), events.Select(e => e.Id));
        Assert.All(events.Take(10), e => Assert.Equal("first", e.Subspecies));
        // Index 10 is event 11, the first one that the overlapping upload added. Still reading
        // "overlap", it also shows that the resend after the restart replaced nothing.
        Assert.Equal("overlap", events[10].Subspecies);
        var e3 = events[2];
        // Event 3 as TestClient.Events builds it: the phylum is "p" plus the id, and the timestamp
        // is the base plus the id. The device id is the event's own field, not the "device-e"
        // under which the events are looked up.
        Assert.Equal(("p3", 2, 1, 1_700_000_000_003L, "device-field"), (e3.Phylum, (int)e3.Table, (int)e3.Kingdom, e3.ClientTimestamp, e3.DeviceId));
    }

    [SkippableFact]
    public async Task A_second_device_of_a_user_logs_the_older_connection_out()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var older = await TestClient.IdentifiedAsync(server.Port, "device-shared");
        await using var newer = await TestClient.IdentifiedAsync(server.Port, "device-shared");
        // The server sends this unasked. Waiting for it first means the takeover has happened
        // before the older connection tries to upload; if it never comes, NextAsync throws after
        // ten seconds.
        await older.NextAsync(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout);
        Assert.Equal(older.UserId, newer.UserId);

        // The older connection no longer acts for the user; the newer one does.
        Assert.Equal((byte)ErrorCode.UserNotFound, (await older.UploadAsync(TestClient.Profile(0, 5))).ErrorCode);
        Assert.Equal((byte)ErrorCode.None, (await newer.UploadAsync(TestClient.Profile(0, 5))).ErrorCode);
        // Holds sees messages set aside while the upload's answer was awaited, so a logout that
        // reached the newer connection ahead of that answer would show up here.
        Assert.False(newer.Holds(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout));
    }

    [SkippableFact]
    public async Task Requests_naming_another_user_are_refused_and_change_nothing()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var victim = await TestClient.IdentifiedAsync(server.Port, "device-victim");
        var victimProfile = TestClient.Profile(0, 40, "Victim");
        await victim.UploadAsync(victimProfile);
        await victim.SyncEventsAsync(Range(1, 3));

        await using var attacker = await TestClient.IdentifiedAsync(server.Port, "device-attacker");
        // Version 1 is what the server holds for the victim, so the upload isn't stale and the
        // refusal can only come from the user id.
        Assert.Equal((byte)ErrorCode.UserIDInvalid, (await attacker.UploadAsync(TestClient.Profile(1, 99, "Evil"), victim.UserId)).ErrorCode);
        await attacker.SendAsync(Services.User, (int)UserServiceEndpoints.GetPlayerData, null, victim.UserId);
        await attacker.SendAsync(Services.User, (int)UserServiceEndpoints.SyncServerEvents, TestClient.Events(Range(4, 5)), victim.UserId);
        // Neither request is answered with an error, so silence is the sign of refusal for the
        // download. The events 4 to 8 are checked at the end, where the victim's last id must
        // still be 3.
        Assert.Null(await attacker.TryNextAsync(Services.User, (int)UserServiceEndpoints.GetPlayerData, TimeSpan.FromMilliseconds(300)));

        // Before identification a connection acts for nobody.
        await using var anonymous = await TestClient.ConnectAsync(server.Port);
        await anonymous.JoinAsync();
        // A connection with no user gets UserNotFound, whereas an identified one that names
        // somebody else gets UserIDInvalid.
        Assert.Equal((byte)ErrorCode.UserNotFound, (await anonymous.UploadAsync(TestClient.Profile(1, 99), victim.UserId)).ErrorCode);

        Assert.Equal(victimProfile, await victim.DownloadAsync());
        Assert.Equal(3UL, await victim.SyncEventsAsync([]));
    }

    [SkippableFact]
    public async Task Operator_cohort_changes_reach_the_connected_user_once()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-cohort");
        // Written through a separate store, the change reaches the server only through the
        // database, which it polls every 0.3 seconds under the test options.
        await using (var store = db.OpenStore())
        {
            await store.AddCohortChangeAsync(c.UserId, 7, "spring", [3, 1, 2], CancellationToken.None);
        }
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.ForceCohortChange);
        var change = Packets.ForceCohortChange.GetRootAsForceCohortChange(new ByteBuffer(m.Body));
        Assert.Equal(("spring", (ushort)7), (change.NewCohortName, change.NewCohortId));
        Assert.Equal(new ushort[] { 3, 1, 2 }, Enumerable.Range(0, change.NewFeatureIdsLength).Select(change.NewFeatureIds));
        // One second covers about three polls, enough for a change that was not marked as
        // delivered to arrive again.
        Assert.Null(await c.TryNextAsync(Services.User, (int)UserServiceEndpoints.ForceCohortChange, TimeSpan.FromSeconds(1)));
    }

    /// <summary>
    /// The second argument is a count and not an end: Range(8, 5) gives 8, 9, 10, 11 and 12.
    /// </summary>
    private static IEnumerable<ulong> Range(int from, int count) => Enumerable.Range(from, count).Select(i => (ulong)i);
}

public sealed class SqliteServerTests : ServerBehaviour
{
    protected override bool Postgres => false;
}

public sealed class PostgresServerTests : ServerBehaviour
{
    protected override bool Postgres => true;
}
