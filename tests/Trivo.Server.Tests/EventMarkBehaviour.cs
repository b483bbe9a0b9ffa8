/*
 * Checks the number the server answers to a batch of events: the highest identifier below which
 * none is missing, 0 while event 1 has not come. Clients send batches with gaps, repeats and
 * disorder, and the store is then read directly to see which copy of each event was kept. The text
 * sent with a batch ends up in the events' Subspecies, so it tells which batch a stored event came
 * from. Later answers depend on what earlier batches stored, so the order of the calls matters.
 */
namespace Trivo.Server.Tests;

using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>The answer to an events batch is the identifier up to which every event is held, whatever the batches held.</summary>
public abstract class EventMarkBehaviour
{
    /// <summary>
    /// Picks the database for the inherited tests, which run once in each subclass.
    /// </summary>
    protected abstract bool Postgres { get; }

    [SkippableFact]
    public async Task The_answer_stays_at_the_first_gap_until_it_fills_and_every_event_is_stored_once()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-marks");
        (ulong[] Batch, ulong Answer)[] steps =
        [
            ([], 0),
            ([2, 3], 0),             // 1 missing
            ([5, 4, 4, 3], 0),       // out of order, repeats within the batch and of an earlier one
            ([1], 5),                // the gap fills: everything up to 5 is held
            ([1, 2, 3, 4, 5], 5),    // a resend after a lost answer
            ([7, 6, 6, 8], 8),
            ([10, 11], 8),
            ([], 8),
            ([9], 11),
        ];
        // Runs the steps in order on one connection. With 8 as the mark, [10, 11] is stored but
        // leaves 9 missing, so the answer stays 8 until [9] lifts it to 11. An empty batch just
        // asks for the mark.
        foreach (var (batch, answer) in steps) Assert.Equal(answer, await c.SyncEventsAsync(batch, "batch " + string.Join(",", batch)));

        await using var store = db.OpenStore();
        var events = await store.GetEventsAsync(c.UserId, "device-marks", CancellationToken.None);
        // Eleven rows although many identifiers were sent more than once: repeats add nothing.
        Assert.Equal(Enumerable.Range(1, 11).Select(i => (long)i), events.Select(e => e.Id));
        // The first copy of each event is the one kept.
        Assert.Equal(["batch 1", "batch 2,3", "batch 2,3", "batch 5,4,4,3", "batch 5,4,4,3", "batch 7,6,6,8"],
            events.Take(6).Select(e => e.Subspecies));
    }

    [SkippableFact]
    public async Task A_long_run_held_behind_a_gap_counts_once_the_gap_fills()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using var c = await TestClient.IdentifiedAsync(server.Port, "device-run");
        // Six batches of a hundred, 2 to 101 up to 502 to 601. Event 1 is missing throughout, so
        // each answer is 0.
        for (int from = 2; from <= 601; from += 100)
        {
            Assert.Equal(0UL, await c.SyncEventsAsync(Enumerable.Range(from, 100).Select(i => (ulong)i)));
        }
        // Event 1 joins up with the 600 held behind it, and 602 and 603 extend the run. 604 was
        // never sent, so 605 does not count.
        Assert.Equal(603UL, await c.SyncEventsAsync([1, 602, 603, 605]));
    }

    [SkippableFact]
    public async Task A_batch_whose_answer_was_lost_is_found_stored_after_reconnecting_and_its_resend_changes_nothing()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        await using var server = await db.StartAsync();
        await using (var c = await TestClient.IdentifiedAsync(server.Port, "device-lost"))
        {
            Assert.Equal(3UL, await c.SyncEventsAsync([1, 2, 3]));
        }
        // The batch goes out and the connection drops before its answer is read.
        await using (var c = await TestClient.IdentifiedAsync(server.Port, "device-lost"))
        {
            // The client is disposed without reading an answer, so it cannot know whether the
            // batch was stored.
            await c.SendAsync(Services.User, (int)UserServiceEndpoints.SyncServerEvents, TestClient.Events([4, 5, 6], "lost"));
        }
        await using (var c = await TestClient.IdentifiedAsync(server.Port, "device-lost"))
        {
            ulong known = 0;
            // The dropped connection's batch may still be in progress, so empty batches ask for
            // the mark until it reaches 6, at most 50 times with 20 ms between them.
            for (int i = 0; i < 50 && known < 6; i++, await Task.Delay(20)) known = await c.SyncEventsAsync([]);
            Assert.Equal(6UL, known);
            // Only 7 is new here. The mark moves to 7, and the copies of 4 to 6 are dropped.
            Assert.Equal(7UL, await c.SyncEventsAsync([4, 5, 6, 7], "resent"));
        }
        await using var store = db.OpenStore();
        // The clients are gone, so the user is found by device id. The call must return the
        // existing user, since a newly created one would have no events to compare.
        var events = await store.GetEventsAsync((await store.GetOrCreateUserAsync("device-lost", "x", "x", 1, CancellationToken.None)).Id,
            "device-lost", CancellationToken.None);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (long)i), events.Select(e => e.Id));
        // Skipping events 1 to 3, the labels show that 4 to 6 kept their first copy and only 7
        // came from the resend.
        Assert.Equal(["lost", "lost", "lost", "resent"], events.Skip(3).Select(e => e.Subspecies));
    }
}

public sealed class SqliteEventMarkTests : EventMarkBehaviour
{
    protected override bool Postgres => false;
}

public sealed class PostgresEventMarkTests : EventMarkBehaviour
{
    protected override bool Postgres => true;
}
