using EventsQueue = Trivo.Game.Net.ServerEvents;

namespace Trivo.Tests.ServerEvents;

using Trivo.Engine.Core;
using Trivo.Game.Net;
using Trivo.Tests.Analytics;

public class ServerEventsQuitTests
{
    private static ServerEvent Event(string tag) => new(ServerEventsTables.Economy, 5, 1) { Phylum = tag };

    private static string[] FileTags() =>
        ServerEventsCodec.Decode(File.ReadAllBytes(App.Paths.Data(EventsQueue.FileName)))!.Select(e => e.Phylum).ToArray();

    /// <summary>
    /// Events queued in the last seconds before the game closes, between two timed writes or while
    /// the file is still being read, are in the file once the queue has closed (as it does when the
    /// game quits: window closed, frame or level limit reached, SIGTERM).
    /// </summary>
    [Fact]
    public void Closing_the_game_writes_what_was_queued_since_the_last_write()
    {
        using var w = new AnalyticsWorld();
        var q = EventsQueue.Make();
        w.UntilLoaded();
        q.QueueServerEvent(Event("a"));
        w.Seconds(3.5f);
        q.QueueServerEvent(Event("level end"));
        EventsQueue.Destroy();
        App.Frame(1f / 60f); // the node goes at the end of the frame
        Assert.Equal(["a", "level end"], FileTags());

        // Queued while the file loads, and the game closes before the load is taken in.
        w.Restart();
        q = EventsQueue.Make();
        q.QueueServerEvent(Event("late"));
        EventsQueue.Destroy();
        App.Frame(1f / 60f); // the node goes at the end of the frame
        Assert.Equal(["a", "level end", "late"], FileTags());
    }
}
