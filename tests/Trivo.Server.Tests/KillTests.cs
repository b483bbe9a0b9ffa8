namespace Trivo.Server.Tests;

using System.Diagnostics;
using Google.FlatBuffers;
using Trivo.Server.Tests.Support;

/// <summary>
/// The server as its own process, killed with SIGKILL in the middle of uploads and started again:
/// every acknowledged upload and event is there, none twice, and the client carries on.
/// </summary>
public abstract class KillTests
{
    protected abstract bool Postgres { get; }

    private sealed class Child : IAsyncDisposable
    {
        private readonly Process _p;

        private Child(Process p, int port)
        {
            _p = p;
            Port = port;
        }

        public int Port { get; }

        public static async Task<Child> StartAsync(TestDatabase db)
        {
            var (p, port) = await ServerProcess.StartAsync(db);
            TestClient.UseKeychain(port, db.Keychain);
            return new Child(p, port);
        }

        public void Kill()
        {
            _p.Kill(true); // SIGKILL on Linux: no shutdown code runs
            // Kill returns before the process is gone. Waiting keeps the next server from starting
            // on the data while the old one still lives.
            _p.WaitForExit();
        }

        public ValueTask DisposeAsync()
        {
            if (!_p.HasExited) Kill();
            _p.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    [SkippableFact]
    public async Task Acknowledged_uploads_and_events_survive_a_killed_server()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        var sent = new Dictionary<long, byte[]>(); // profile bytes by the version they produced
        // Bounds on what may be stored: the profile version is acked or acked + 1, and the last
        // event lies between ackedEvent and sentEvent.
        long acked = 0, ackedEvent = 0, sentEvent = 0;
        var rng = new Random(7);
        for (int round = 0; round < 3; round++)
        {
            await using var child = await Child.StartAsync(db);
            await using var c = await TestClient.IdentifiedAsync(child.Port, "device-kill");
            var (_, hello) = await c.UserGetAsync("device-kill");
            long server = (long)hello.ServerDataVersion;
            // At most the one upload in flight at the kill may have been stored without its answer.
            Assert.InRange(server, acked, acked + 1);
            if (server > acked)
            {
                // With acked at 7, a restarted server reporting 8 stored the upload whose answer
                // was lost. Its bytes must match what was sent for version 8, and the count goes
                // on from there.
                Assert.Equal(sent[server], await c.DownloadAsync());
                acked = server;
            }
            // An empty sync adds nothing and returns the last stored event id, which settles how
            // much of the interrupted batch arrived.
            ulong last = await c.SyncEventsAsync([]);
            Assert.InRange((long)last, ackedEvent, sentEvent);
            ackedEvent = sentEvent = (long)last;

            var killAt = DateTime.UtcNow.AddMilliseconds(rng.Next(150, 400));
            var killer = Task.Run(async () =>
            {
                await Task.Delay(killAt - DateTime.UtcNow);
                child.Kill();
            });
            try
            {
                // Only the kill ends this loop. A failed assertion is not among the caught
                // exception types, so it fails the test and is not mistaken for the server's
                // death.
                while (true)
                {
                    var profile = TestClient.Profile((ulong)acked, (ushort)(acked % 1000), "v" + acked);
                    // Recorded before the upload, because the server may store it and die before
                    // answering.
                    sent[acked + 1] = profile;
                    var r = await c.UploadAsync(profile);
                    Assert.Equal(0, r.ErrorCode);
                    acked = (long)r.SyncVersion;
                    var ids = Enumerable.Range(1, 10).Select(i => (ulong)(ackedEvent + i)).ToArray();
                    // Raised before the sync for the same reason: with 40 acknowledged, ids 41 to
                    // 50 may be stored although no answer comes back.
                    sentEvent = (long)ids[^1];
                    ackedEvent = (long)await c.SyncEventsAsync(ids);
                    Assert.Equal(sentEvent, ackedEvent);
                    await Task.Delay(20);
                }
            }
            catch (Exception e) when (e is TimeoutException or System.Net.WebSockets.WebSocketException)
            {
                // the answer that never came: the server died
            }
            await killer;
        }
        await using var store = db.OpenStore();
        var user = (await store.GetOrCreateUserAsync("device-kill", "x", "x", 1, CancellationToken.None)).Id;
        var events = await store.GetEventsAsync(user, "device-kill", CancellationToken.None);
        Assert.True(ackedEvent >= 30); // the rounds did real work before each kill
        Assert.Equal(Enumerable.Range(1, events.Count).Select(i => (long)i), events.Select(e => e.Id)); // none lost, none twice
        Assert.InRange(events.Count, ackedEvent, sentEvent);
        var (data, version) = await store.GetProfileAsync(user, CancellationToken.None);
        Assert.InRange(version, acked, acked + 1);
        Assert.Equal(sent[version], data);
    }
}

/// <summary>
/// xUnit does not run the tests of an abstract class by itself; the inherited test runs once for
/// each concrete subclass, here on SQLite.
/// </summary>
public sealed class SqliteKillTests : KillTests
{
    protected override bool Postgres => false;
}

public sealed class PostgresKillTests : KillTests
{
    protected override bool Postgres => true;
}
