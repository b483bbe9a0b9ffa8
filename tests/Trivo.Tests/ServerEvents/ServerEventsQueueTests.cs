using EventsQueue = Trivo.Game.Net.ServerEvents;

namespace Trivo.Tests.ServerEvents;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Tests.Analytics;

public class ServerEventsQueueTests
{
    /// <summary>
    /// The tag travels in Phylum, which is stored in the file, so events can be told apart after a
    /// restart; the ID is left for the queue to assign.
    /// </summary>
    private static ServerEvent Event(string tag) => new(ServerEventsTables.Economy, 5, 1) { Phylum = tag };

    private static string[] Tags(IEnumerable<ServerEvent> events) => events.Select(e => e.Phylum).ToArray();

    private static ulong[] Ids(IEnumerable<ServerEvent> events) => events.Select(e => e.ID).ToArray();

    private static List<ServerEvent> FileEvents() =>
        ServerEventsCodec.Decode(File.ReadAllBytes(App.Paths.Data(EventsQueue.FileName)))!;

    [Fact]
    public void Numbering_waits_for_the_file_continues_across_restarts_and_follows_the_server()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        foreach (var t in new[] { "a", "b", "c" }) q.QueueServerEvent(Event(t));
        w.Seconds(3.5f); // the next turn of the save loop
        Assert.Equal([1UL, 2, 3], Ids(FileEvents()));

        w.Restart();
        q = EventsQueue.Make();
        foreach (var t in new[] { "d", "e", "f" }) q.QueueServerEvent(Event(t));
        Assert.Equal(3, q.WaitingCount); // the worker is still reading: unnumbered
        Assert.Empty(q.QueuedEvents);
        w.UntilLoaded();
        Assert.Equal(["a", "b", "c", "d", "e", "f"], Tags(q.QueuedEvents));
        Assert.Equal([1UL, 2, 3, 4, 5, 6], Ids(q.QueuedEvents));
        Assert.False(string.IsNullOrEmpty(q.QueuedEvents[3].DeviceID));

        // Connected: the queue asks where the server stands. It holds 1 and 2 (a batch whose answer
        // was lost): those go, the rest keep the numbers they have on disk.
        var link = new RecordingLink();
        q.Link = link;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        link.Fetches.Single()(2);
        Assert.Equal([3UL, 4, 5, 6], Ids(q.QueuedEvents));
        Assert.Equal([3UL, 4, 5, 6], Ids(FileEvents()));
        Assert.Equal([3UL, 4, 5, 6], link.LastBatchIds);
        q.QueueServerEvent(Event("g"));
        Assert.Equal(7UL, q.QueuedEvents[^1].ID);

        // A server further than the whole queue (it stored everything): new numbers come after its own.
        q.OnBatchAnswer(41);
        Assert.Empty(q.QueuedEvents);
        q.QueueServerEvent(Event("h"));
        Assert.Equal(42UL, q.QueuedEvents.Single().ID);
    }

    [Fact]
    public void Twelve_events_go_up_as_ten_then_two_and_an_answer_drops_what_the_server_holds()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        for (int i = 1; i <= 12; i++) q.QueueServerEvent(Event("e" + i));
        var link = new RecordingLink();
        q.Link = link;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        link.Fetches.Single()(0);

        Assert.Equal(Enumerable.Range(1, 10).Select(i => (ulong)i), link.LastBatchIds);
        q.OnBatchAnswer(10);
        Assert.Equal([11UL, 12], Ids(q.QueuedEvents));
        Assert.Equal([11UL, 12], Ids(FileEvents()));

        w.Seconds(9f);
        Assert.Single(link.Batches); // the next upload waits its 10 seconds
        w.Seconds(1.5f);
        Assert.Equal([11UL, 12], link.LastBatchIds);

        // A late answer naming less than the server already confirmed drops nothing, but frees the next upload.
        q.OnBatchAnswer(10);
        Assert.Equal([11UL, 12], Ids(q.QueuedEvents));
        Assert.False(q.IsSyncing);
        q.OnBatchAnswer(12);
        Assert.Empty(q.QueuedEvents);
    }

    [Fact]
    public void An_unanswered_batch_is_sent_again_after_the_lock_expires_and_uploads_stop_offline()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        q.QueueServerEvent(Event("x"));
        var link = new RecordingLink();
        q.Link = link;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        link.Fetches.Single()(0);
        Assert.Single(link.Batches);

        w.Seconds(15f);
        Assert.Single(link.Batches); // still waiting for the answer
        // 25 s have now passed since the first batch: the lock held at 15 s and has expired since.
        // The second batch carries the same identifiers as the first.
        w.Seconds(10f);
        Assert.Equal(2, link.Batches.Count);
        Assert.Equal(link.Batches[0].Select(e => e.ID), link.LastBatchIds);

        link.IsConnected = false;
        // 40 s is longer than the lock lasted above, so only the lost connection can explain why
        // no third batch goes up.
        w.Seconds(40f);
        Assert.Equal(2, link.Batches.Count);
        link.IsConnected = true;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked); // known last id: upload again at once
        Assert.Equal(3, link.Batches.Count);
    }

    [Fact]
    public void A_level_end_is_on_disk_at_once_and_an_unanswered_fetch_is_asked_again_on_the_same_connection()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        q.QueueServerEvent(new ServerEvent(ServerEventsTables.GameActions, (ushort)GameActionsKingdoms.LevelEnd, 1) { Phylum = "won" });
        Assert.Equal(["won"], Tags(FileEvents())); // with the profile write that recorded the win, not 3 s later

        var link = new RecordingLink();
        q.Link = link;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        Assert.Single(link.Fetches);
        Assert.Empty(link.Batches);
        w.Seconds(10.5f);
        Assert.Equal(2, link.Fetches.Count);

        // The first answer, late: it says where the server stands as well as the second would.
        link.Fetches[0](0);
        Assert.Equal([1UL], link.LastBatchIds);
    }

    /// <summary>
    /// The preferences holding the server's mark were lost: the run numbers its events from 1, but
    /// the server already holds 1 to 50 of this device. Those numbers were never sent by this run,
    /// so the events move on past the server's mark instead of being taken as already stored.
    /// </summary>
    [Fact]
    public void Events_numbered_before_the_server_answered_move_past_a_mark_that_was_lost()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        foreach (var t in new[] { "a", "b", "c" }) q.QueueServerEvent(Event(t));
        w.Seconds(3.5f);
        Assert.Equal([1UL, 2, 3], Ids(FileEvents()));

        var link = new RecordingLink();
        q.Link = link;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        link.Fetches.Single()(50);
        Assert.Equal(["a", "b", "c"], Tags(q.QueuedEvents));
        Assert.Equal([51UL, 52, 53], link.LastBatchIds);
        Assert.Equal([51UL, 52, 53], Ids(FileEvents()));
    }

    [Fact]
    public void Acknowledged_events_do_not_come_back_after_a_restart()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        for (int i = 0; i < 3; i++) q.QueueServerEvent(Event("e"));
        var link = new RecordingLink();
        q.Link = link;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        link.Fetches.Single()(0);
        // 3 is the last identifier queued, so this empties the queue; the file must be emptied
        // too, or the next run would load the three events again.
        q.OnBatchAnswer(3);

        w.Restart();
        q = EventsQueue.Make();
        w.UntilLoaded();
        Assert.Empty(q.QueuedEvents);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("garbage")]
    public void A_damaged_queue_file_is_kept_aside_and_the_game_starts(string damage)
    {
        using var w = new AnalyticsWorld();
        // Starting the game queues a session start event, which gives the test a genuine queue
        // file to damage.
        w.Start();
        w.Seconds(0.5f);
        string path = App.Paths.Data(EventsQueue.FileName);
        byte[] good = File.ReadAllBytes(path);
        byte[] bad = damage == "cut" ? good[..(good.Length / 2)] : Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray();

        w.Restart();
        // Written after the restart, so nothing saved by the ending run can replace it, and before
        // the start that reads it.
        File.WriteAllBytes(path, bad);
        w.Start();
        w.UntilLoaded();
        Assert.Equal(bad, File.ReadAllBytes(path + SaveFiles.CorruptSuffix));
        // The new run's session start is the whole queue, and it reaches the file.
        Assert.Equal([1UL], Ids(w.Queue.QueuedEvents));
        w.Seconds(3.5f);
        var saved = FileEvents();
        Assert.Equal(((byte)ServerEventsTables.SessionActions, "2"), (saved.Single().Table, saved.Single().Phylum));
        // Only the queue file was damaged: the profile still counts this as the second session.
        Assert.Equal(2UL, GameState.Instance.ActivePlayerProfile.SessionCount);
    }
}
