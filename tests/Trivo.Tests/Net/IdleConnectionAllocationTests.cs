namespace Trivo.Tests.Net;

using Trivo.Engine.Core;

/// <summary>A connected, synced game with nothing to send costs the main thread no garbage per frame.</summary>
[Collection("Engine")]
public sealed class IdleConnectionAllocationTests
{
    [Fact]
    public void Idle_frames_of_a_synced_connection_allocate_nothing_on_the_main_thread()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced), g.Describe());
        // Every path once first: heartbeats answered, routines and queues at their working size.
        for (int i = 0; i < 120; i++) Frame();

        // The fixture's server beats every half second, so a few heartbeats fall among these frames;
        // answering one may allocate a little, but a frame without a message must not.
        const int frames = 600;
        int allocating = 0;
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0) allocating++;
            bytes += used;
        }
        Assert.True(g.Synced(), g.Describe());
        Assert.True(allocating < frames / 10, $"{allocating} of {frames} idle frames allocated, {bytes} bytes in all");
    }

    private static void Frame()
    {
        App.Frame(1f / 60f);
        Thread.Sleep(1);
    }
}
