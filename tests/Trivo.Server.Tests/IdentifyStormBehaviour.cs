/*
 * Tests how the server and its store batch concurrent database writes, running one set of tests
 * against both SQLite and PostgreSQL through two small subclasses. The storm tests connect many
 * clients, hold a write lock on the users table from a separate connection, start the
 * identifications and then release the lock so that the queued writes go through together. The
 * wire answers are then compared with the rows read straight from the database. Two other tests
 * skip the clients and use the store directly: one drives a write group with a delegate that can
 * fail, the other checks a combined read of a user's facts.
 */
namespace Trivo.Server.Tests;

using System.Data.Common;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;
using Trivo.Protocol;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Support;
using Trivo.Server.Users;

/// <summary>
/// Many identifications at once: new users and new sessions are written in groups, each caller
/// answered with its own outcome once its group committed, nothing of a failed group kept.
/// </summary>
public abstract class IdentifyStormBehaviour
{
    /// <summary>
    /// Chooses the engine for the test database, and with it the SQL for the lock and the refusing
    /// trigger, which the two engines write differently.
    /// </summary>
    protected abstract bool Postgres { get; }

    /// <summary>
    /// Keeps every writer off the users table until disposed, so that identifications arriving
    /// meanwhile queue and are written together when it lets go.
    /// </summary>
    private async Task<IAsyncDisposable> HoldUsersAsync(TestDatabase db)
    {
        // The lock belongs to a connection of its own, so it stays until the returned Held ends
        // the transaction, whatever the server's connections do meanwhile.
        DbConnection c = Postgres ? new NpgsqlConnection(db.Database) : new SqliteConnection($"Data Source={Path.Combine(db.DataDir, SqliteDatabase.FileName)}");
        await c.OpenAsync();
        // In PostgreSQL this mode conflicts with the lock that inserts and updates take, while
        // plain reads still pass. SQLite has no table locks, so BEGIN IMMEDIATE takes the single
        // write lock of the whole database.
        await Sql.ExecAsync(c, null, Postgres ? "BEGIN; LOCK TABLE users IN SHARE ROW EXCLUSIVE MODE" : "BEGIN IMMEDIATE", CancellationToken.None);
        return new Held(c);
    }

    /// <summary>
    /// Owns the connection with the open transaction. The transaction changed nothing, so its
    /// COMMIT serves only to drop the lock.
    /// </summary>
    private sealed class Held(DbConnection c) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await Sql.ExecAsync(c, null, "COMMIT", CancellationToken.None);
            await c.DisposeAsync();
        }
    }

    /// <summary>
    /// Connects in parallel, yet Task.WhenAll returns results in the order of the range, so
    /// clients[i] is stable and the tests can tie a device name to an index.
    /// </summary>
    private static async Task<TestClient[]> ClientsAsync(int port, int n) =>
        await Task.WhenAll(Enumerable.Range(0, n).Select(async _ =>
        {
            var c = await TestClient.ConnectAsync(port);
            await c.JoinAsync();
            return c;
        }));

    /// <summary>Sends every identification while the table is held, then lets the group through.</summary>
    private async Task<(TestClient.Received Envelope, GameData.UserGetResponse Response)[]> StormAsync(TestDatabase db, TestClient[] clients,
        Func<int, string> device)
    {
        // Declared outside the block because the answers can only be awaited after the lock is
        // gone.
        Task<(TestClient.Received, GameData.UserGetResponse)>[] answers;
        await using (await HoldUsersAsync(db))
        {
            // ToArray starts all the requests here. A lazy Select would not send them until
            // WhenAll enumerated it, after the lock was released. The null means that no device
            // secret is presented.
            answers = clients.Select((c, i) => c.UserGetAsync(device(i), (byte[]?)null)).ToArray();
            await Task.Delay(300); // only so that most are queued; nothing below depends on it
        }
        // Awaiting these inside the block would hang, since writes to users cannot finish while
        // the lock is held. The results keep the order of the clients.
        return await Task.WhenAll(answers);
    }

    /// <summary>
    /// Reads any query that yields a single number, sums as well as counts, on a fresh connection
    /// and so outside any transaction of the test.
    /// </summary>
    private static async Task<long> CountAsync(TestStore store, string sql)
    {
        await using var c = await store.Database.OpenAsync(CancellationToken.None);
        return await Sql.ScalarAsync(c, null, sql, CancellationToken.None);
    }

    /// <summary>
    /// Of 48 clients, 0 to 39 have a device each and 40 to 47 share "storm-twin", so 40 + 1 = 41
    /// users must result.
    /// </summary>
    [SkippableFact]
    public async Task A_storm_of_first_identifications_gives_each_device_one_user_and_one_secret()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        // New users are limited per address and all the clients connect from this machine, so the
        // allowance is raised well above 48 to keep the limit from refusing any.
        await using var server = await db.StartAsync(o => o.NewUsersPerAddressPerMinute = 1000);
        var clients = await ClientsAsync(server.Port, 48);
        try
        {
            // The last eight race for one device, within the same group.
            var answers = await StormAsync(db, clients, i => i < 40 ? $"storm-{i}" : "storm-twin");
            var distinct = answers[..40];
            Assert.All(distinct, a => Assert.Equal(((byte)ErrorCode.None, true, 32), (a.Response.ErrorCode, a.Response.NewUser, a.Response.DeviceSecretLength)));
            Assert.Equal(40, distinct.Select(a => a.Envelope.UserId).Distinct().Count());
            var twins = answers[40..];
            // Which twin wins is left open; only the number of winners is fixed. The other seven
            // came without a secret for a device that by then had an owner, and are refused.
            var served = Assert.Single(twins, a => a.Response.ErrorCode == (byte)ErrorCode.None);
            Assert.Equal(32, served.Response.DeviceSecretLength);
            Assert.Equal(7, twins.Count(a => a.Response.ErrorCode == (byte)ErrorCode.AuthPlayerIDInvalid));

            await using var store = db.OpenStore();
            Assert.Equal(41, await CountAsync(store, "SELECT COUNT(*) FROM users"));
            // Each user holds the hash of the secret its own answer carried, and its first session.
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            // The index is attached before the filter, so the winning twin keeps its place (40 to
            // 47) and is looked up as "storm-twin" rather than under a shifted number.
            foreach (var (a, i) in answers.Select((a, i) => (a, i)).Where(x => x.a.Response.ErrorCode == 0))
            {
                await using var cmd = Sql.Command(c, null, "SELECT id, device_secret_hash, session_epoch FROM users WHERE device_id = @d",
                    ("d", i < 40 ? $"storm-{i}" : "storm-twin"));
                await using var r = await cmd.ExecuteReaderAsync();
                Assert.True(await r.ReadAsync());
                // The table keeps the SHA-256 of the secret, not the secret itself, so the
                // answer's bytes are hashed before comparing. Epoch 1 shows that creating the user
                // also began its first session.
                Assert.Equal((a.Envelope.UserId, Convert.ToHexString(SHA256.HashData(a.Response.GetDeviceSecretArray())), 1L),
                    (r.GetString(0), Convert.ToHexString((byte[])r.GetValue(1)), r.GetInt64(2)));
            }

            // The secrets work: the whole storm identifies again, as known devices.
            var again = await Task.WhenAll(clients[..40].Select((cl, i) => cl.UserGetAsync($"storm-{i}")));
            // A secret is handed out only when the user is created; a known device gets length 0.
            Assert.All(again, a => Assert.Equal(((byte)ErrorCode.None, false, 0), (a.Response.ErrorCode, a.Response.NewUser, a.Response.DeviceSecretLength)));
            // Both sides are in client order, so this checks that each device got its own earlier
            // user back, not merely that the set of users is the same.
            Assert.Equal(distinct.Select(a => a.Envelope.UserId), again.Select(a => a.Envelope.UserId));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// With 24 clients, i % 8 == 3 picks 3, 11 and 19, which leaves 21 to be stored.
    /// </summary>
    [SkippableFact]
    public async Task A_new_user_the_database_refuses_fails_alone_and_its_group_is_stored_whole()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync(o => o.NewUsersPerAddressPerMinute = 1000);
        // The trigger goes in after the server has started, because the users table must exist
        // first, and before any client identifies.
        await using (var store = db.OpenStore())
        {
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            // PostgreSQL needs the function before the trigger that calls it, hence two statements
            // in order. The failure also differs: an exception there spoils the whole transaction
            // until it is rolled back, whereas SQLite's ABORT undoes only the failing statement.
            string[] refuse = Postgres
                ?
                [
                    "CREATE FUNCTION refuse_device() RETURNS trigger AS $$ BEGIN IF NEW.device_id LIKE 'refused-%' THEN " +
                    "RAISE EXCEPTION 'refused'; END IF; RETURN NEW; END $$ LANGUAGE plpgsql",
                    "CREATE TRIGGER refuse_device BEFORE INSERT ON users FOR EACH ROW EXECUTE FUNCTION refuse_device()",
                ]
                : ["CREATE TRIGGER refuse_device BEFORE INSERT ON users WHEN NEW.device_id LIKE 'refused-%' BEGIN SELECT RAISE(ABORT, 'refused'); END"];
            foreach (var s in refuse) await Sql.ExecAsync(c, null, s, CancellationToken.None);
        }
        var clients = await ClientsAsync(server.Port, 24);
        try
        {
            static string Device(int i) => i % 8 == 3 ? $"refused-{i}" : $"kept-{i}";
            var answers = await StormAsync(db, clients, Device);
            for (int i = 0; i < answers.Length; i++)
            {
                var r = answers[i].Response;
                if (Device(i).StartsWith("refused-"))
                {
                    // A refused user's id may arrive as null or as an empty string; both count as
                    // no user.
                    Assert.Equal(((byte)ErrorCode.CreateUserFailed, 0, ""), (r.ErrorCode, r.DeviceSecretLength, answers[i].Envelope.UserId ?? ""));
                }
                else
                {
                    Assert.Equal(((byte)ErrorCode.None, true, 32), (r.ErrorCode, r.NewUser, r.DeviceSecretLength));
                }
            }
            await using var store = db.OpenStore();
            Assert.Equal(21, await CountAsync(store, "SELECT COUNT(*) FROM users WHERE device_id LIKE 'kept-%'"));
            Assert.Equal(0, await CountAsync(store, "SELECT COUNT(*) FROM users WHERE device_id LIKE 'refused-%'"));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// How many of the forty queued writes are bad: none, a few or all.
    /// </summary>
    public static TheoryData<int> FailingWrites => new() { 0, 3, 40 };

    /// <summary>
    /// The expected Committed pair is transactions, then writes. With 0 bad keys it is (2, 41):
    /// "first" alone, then forty together. With 3 it is (38, 38): "first" plus 37 good keys one by
    /// one. With 40 only "first" commits, giving (1, 1).
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(FailingWrites))]
    public async Task A_group_that_fails_keeps_nothing_and_answers_each_write_as_it_would_have_gone_alone(int failing)
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var store = db.OpenStore();
        await using (var c = await store.Database.OpenAsync(CancellationToken.None))
        {
            await Sql.ExecAsync(c, null, "CREATE TABLE storm_probe (k TEXT PRIMARY KEY)", CancellationToken.None);
        }
        // Continuations run asynchronously so that completing either signal does not run the
        // waiting side inline on the thread that sets it.
        var firstBatch = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var letGo = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Writes every key, then fails when one of them is bad: a failure after the rows are in.
        var group = store.Database.Group<string, string>(async (c, tx, keys, ct) =>
        {
            // With a single writer, parking the batch that holds "first" keeps every later key in
            // the queue until letGo is set.
            if (keys.Contains("first"))
            {
                firstBatch.TrySetResult();
                await letGo.Task;
            }
            foreach (var k in keys) await Sql.ExecAsync(c, tx, "INSERT INTO storm_probe (k) VALUES (@k)", ct, ("k", k));
            if (keys.Any(k => k.StartsWith("bad"))) throw new InvalidOperationException("refused");
            // One result per key in the order of the keys, which is how each caller gets its own
            // answer.
            return keys.Select(k => "stored " + k).ToArray();
        }, writers: 1);

        var first = group.RunAsync("first", CancellationToken.None);
        // Queueing the others before the first batch is running could let them join it, and the
        // transaction counts below would change.
        await firstBatch.Task;
        var keys = Enumerable.Range(0, 40).Select(i => i < failing ? $"bad-{i}" : $"good-{i}").ToArray();
        var rest = keys.Select(k => group.RunAsync(k, CancellationToken.None)).ToArray();
        letGo.SetResult();

        Assert.Equal("stored first", await first);
        for (int i = 0; i < keys.Length; i++)
        {
            if (i < failing) await Assert.ThrowsAsync<InvalidOperationException>(() => rest[i]);
            else Assert.Equal("stored " + keys[i], await rest[i]);
        }
        // "first" plus the good keys: 1 + 40 - failing. The failed batch had already inserted all
        // its rows, so a missing rollback would show up here as bad rows or as key conflicts on
        // the retries.
        Assert.Equal(41 - failing, await CountAsync(store, "SELECT COUNT(*) FROM storm_probe"));
        Assert.Equal(0, await CountAsync(store, "SELECT COUNT(*) FROM storm_probe WHERE k LIKE 'bad-%'"));
        // The forty queued behind the first went in one transaction; when it failed, each went alone.
        Assert.Equal(failing == 0 ? (2L, 41L) : (1L + 40 - failing, 41L - failing), group.Committed);
    }

    [SkippableFact]
    public async Task A_known_users_facts_come_in_one_read_with_its_cohort_and_only_its_waiting_changes()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using (await db.StartAsync()) { } // the server lays out every area's tables
        await using var store = db.OpenStore();
        var ct = CancellationToken.None;
        var ann = await store.GetOrCreateUserAsync("facts-a", "user-a", "Ann", 1, ct);
        var bob = await store.GetOrCreateUserAsync("facts-b", "user-b", "Bob", 1, ct);
        var none = await store.Users.IdentityFactsAsync(ann.Id, 3, ct);
        // A user with nothing stored gets version 0 and empty collections, not nulls.
        Assert.Equal((0L, 0, 0, 0), (none.ProfileVersion, none.Links.Count, none.FeatureIds.Length, none.Pending.Count));

        // Each save names the version it builds on, 0 and then 1, so the profile ends at version
        // 2.
        await store.SaveProfileAsync(ann.Id, 0, [1], ct);
        await store.SaveProfileAsync(ann.Id, 1, [2], ct);
        var links = new Trivo.Server.Accounts.SqlProviderLinks(store.Database);
        await links.LinkAsync(1, "gp-ann", ann.Id, ct);
        await links.LinkAsync(2, "fb-ann", ann.Id, ct);
        // Same provider number as Ann's first link, so a read that forgot to filter by user would
        // be caught.
        await links.LinkAsync(1, "gp-bob", bob.Id, ct);
        // Delivered: 1 and 3 (3 is the cohort); waiting: 2, 4, 5, 6 (one over the limit); Bob's is not Ann's.
        foreach (var (user, id) in new[] { (ann, 1), (ann, 2), (ann, 3), (bob, 9), (ann, 4), (ann, 5), (ann, 6) })
            await store.AddCohortChangeAsync(user.Id, (ushort)id, "c" + id, [(ushort)(id * 10), (ushort)(id * 10 + 1)], ct);
        // A null user reads the queue across all users.
        var queued = await store.Cohorts.PendingCohortChangesAsync(null, 100, ct);
        foreach (var change in queued.Where(q => q.CohortId is 1 or 3)) Assert.True(await store.Cohorts.MarkCohortChangeDeliveredAsync(change.Id, ct));

        var facts = await store.Users.IdentityFactsAsync(ann.Id, 3, ct);
        Assert.Equal(2, facts.ProfileVersion);
        Assert.Equal(new Dictionary<int, string> { [1] = "gp-ann", [2] = "fb-ann" }, facts.Links);
        // The combined read must agree with the dedicated one; the next line pins the value,
        // cohort 3 giving 3 * 10 and 3 * 10 + 1.
        Assert.Equal(await store.Cohorts.CurrentFeatureIdsAsync(ann.Id, ct), facts.FeatureIds);
        Assert.Equal(new ushort[] { 30, 31 }, facts.FeatureIds);
        // The limit of 3 keeps the earliest waiting changes and cuts off 6.
        Assert.Equal([2, 4, 5], facts.Pending.Select(p => (int)p.CohortId));
        // Feature ids are joined into text because arrays inside tuples compare by reference, not
        // by content.
        Assert.Equal((await store.Cohorts.PendingCohortChangesAsync(ann.Id, 3, ct)).Select(p => (p.Id, p.CohortName, string.Join(",", p.FeatureIds))),
            facts.Pending.Select(p => (p.Id, p.CohortName, string.Join(",", p.FeatureIds))));
        Assert.All(facts.Pending, p => Assert.Equal(ann.Id, p.UserId));
    }

    [SkippableFact]
    public async Task Sessions_begun_together_are_numbered_in_turn_and_a_known_device_changes_nothing_else()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync(o => o.NewUsersPerAddressPerMinute = 1000);
        var clients = await ClientsAsync(server.Port, 10);
        try
        {
            var firsts = new List<(TestClient.Received Envelope, GameData.UserGetResponse Response)>();
            // Awaited one at a time, so the first client of each device creates the user and the
            // others find it known. Sent together they would race as the twins do above.
            foreach (var (c, i) in clients.Select((c, i) => (c, i))) firsts.Add(await c.UserGetAsync(i < 6 ? "known-a" : "known-b"));
            Assert.Equal(2, firsts.Count(a => a.Response.NewUser));
            await using var store = db.OpenStore();
            // Leaves out session_epoch, the one column meant to change, and orders by id so that
            // two snapshots compare row by row.
            async Task<string[]> RowsAsync()
            {
                await using var c = await store.Database.OpenAsync(CancellationToken.None);
                await using var cmd = Sql.Command(c, null,
                    "SELECT id, device_id, gamer_tag, experiment_group, created_at, device_secret_hash FROM users ORDER BY id");
                await using var r = await cmd.ExecuteReaderAsync();
                var rows = new List<string>();
                while (await r.ReadAsync())
                {
                    rows.Add($"{r.GetString(0)} {r.GetString(1)} {r.GetString(2)} {r.GetInt32(3)} {r.GetInt64(4)} {Convert.ToHexString((byte[])r.GetValue(5))}");
                }
                return [.. rows];
            }
            var before = await RowsAsync();
            var epochsBefore = await CountAsync(store, "SELECT SUM(session_epoch) FROM users");

            // Ten sessions of two known devices at once, queued into the same group.
            Task<(TestClient.Received Envelope, GameData.UserGetResponse Response)>[] answers;
            await using (await HoldUsersAsync(db))
            {
                answers = clients.Select((c, i) => c.UserGetAsync(i < 6 ? "known-a" : "known-b")).ToArray();
                await Task.Delay(300);
            }
            Assert.All(await Task.WhenAll(answers), a => Assert.Equal(((byte)ErrorCode.None, false), (a.Response.ErrorCode, a.Response.NewUser)));
            Assert.Equal(before, await RowsAsync());
            // Must come before the uploads below, which could store profiles themselves.
            Assert.Equal(0, await CountAsync(store, "SELECT COUNT(*) FROM profiles"));
            // Every session got a number of its own (ten more in all), so exactly one connection per
            // user is the newest and acts for it; the others were logged out.
            Assert.Equal(epochsBefore + 10, await CountAsync(store, "SELECT SUM(session_epoch) FROM users"));
            var uploads = await Task.WhenAll(clients.Select(c => c.UploadAsync(TestClient.Profile(0, 5))));
            Assert.Equal(2, uploads.Count(u => u.ErrorCode != (byte)ErrorCode.UserNotFound));

            // Unknown users begin nothing; one user's sessions in one group count up in the order asked.
            var sessions = await Task.WhenAll(new[] { "nobody", firsts[0].Envelope.UserId!, firsts[0].Envelope.UserId! }
                .Select(u => store.Users.BeginSessionAsync(u, CancellationToken.None)));
            Assert.Equal(0, sessions[0]);
            // Compared with each other rather than with a fixed number, since the user already has
            // sessions from the steps above.
            Assert.Equal(sessions[1] + 1, sessions[2]);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}

/// <summary>
/// The base class is abstract, so its tests run only through subclasses like this one, which
/// inherits them all.
/// </summary>
public sealed class SqliteIdentifyStormTests : IdentifyStormBehaviour
{
    protected override bool Postgres => false;
}

public sealed class PostgresIdentifyStormTests : IdentifyStormBehaviour
{
    protected override bool Postgres => true;
}
