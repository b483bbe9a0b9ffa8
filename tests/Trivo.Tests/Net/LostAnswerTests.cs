using EventsQueue = Trivo.Game.Net.ServerEvents;

namespace Trivo.Tests.Net;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Tests.Analytics;
using Trivo.Tests.ServerEvents;

[Collection("Engine")]
public sealed class LostAnswerTests
{
    private static ServerEvent Event(int n) => new(ServerEventsTables.GameActions, 1, 1) { Phylum = "e" + n };

    [Fact]
    public void A_batch_whose_answer_was_lost_is_not_sent_again_under_new_numbers()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        var link = new RecordingLink();
        q.Link = link;
        EventManager.Instance.Dispatch(Events.NetworkEvents.ConnectionAcked);
        link.Fetches.Single()(0);
        for (int i = 1; i <= 12; i++) q.QueueServerEvent(Event(i));
        Assert.True(q.UploadOnce());
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (ulong)i), link.LastBatchIds);

        // The server stored the ten, the answer never came; after the reconnection it says so.
        EventManager.Instance.Dispatch(Events.GameEvents.UserConfigured);
        link.Fetches[^1](10);
        Assert.Equal([11UL, 12], q.QueuedEvents.Select(e => e.ID));
        Assert.Equal(["e11", "e12"], q.QueuedEvents.Select(e => e.Phylum));

        // A later run numbers on from what the server confirmed, even with an empty queue file.
        EventManager.Instance.Dispatch(Events.GameEvents.UserConfigured);
        link.Fetches[^1](12);
        Assert.Empty(q.QueuedEvents);
        w.Restart();
        q = EventsQueue.Make();
        w.UntilLoaded();
        q.QueueServerEvent(Event(13));
        Assert.Equal(13UL, q.QueuedEvents.Single().ID);
    }
}
