using EventsQueue = Trivo.Game.Net.ServerEvents;

namespace Trivo.Tests.ServerEvents;

using Trivo.Engine.Core;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Tests.Analytics;

[Collection("Engine")]
public class ServerEventsKeepAsideTests
{
    /// <summary>
    /// A queue file whose read fails with an I/O error (here a link to memory that cannot be read)
    /// may hold events never sent: it is kept aside like a damaged one before a fresh queue is written.
    /// </summary>
    [Fact]
    public void A_queue_file_that_cannot_be_read_is_kept_aside_before_a_new_one_is_written()
    {
        using var w = new AnalyticsWorld();
        string path = App.Paths.Data(EventsQueue.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, "/proc/self/mem");

        var q = EventsQueue.Make();
        w.UntilLoaded();
        q.QueueServerEvent(new ServerEvent(ServerEventsTables.Economy, 5, 1) { Phylum = "after" });
        Assert.True(q.Flush());

        var kept = new FileInfo(path + SaveFiles.CorruptSuffix);
        Assert.Equal("/proc/self/mem", kept.LinkTarget);
        Assert.Equal(["after"], ServerEventsCodec.Decode(File.ReadAllBytes(path))!.Select(e => e.Phylum));
    }
}
