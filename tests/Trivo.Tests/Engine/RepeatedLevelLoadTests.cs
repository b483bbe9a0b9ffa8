namespace Trivo.Tests.Engine;

using Trivo.Engine.Core;
using Trivo.Game.App.Autoplay;

/// <summary>Playing level after level keeps no more memory than the first few levels did.</summary>
[Collection("Engine")]
public class RepeatedLevelLoadTests
{
    [Fact]
    public void Loading_levels_again_and_again_keeps_no_more_memory_than_the_first_few()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        var kept = new List<long>();
        try
        {
            for (int round = 0; round < 10; round++)
            {
                App.Use(new EngineInstance());
                // Two levels in turn, each dropped, settled and left, as a player goes from one to the next.
                LevelRunner.Boot(round % 2 == 0 ? 20 : 7, round, dir);
                try
                {
                    LevelRunner.RunUntilSpawned();
                    for (int i = 0; i < 60; i++) App.Frame(HeadlessHost.FixedDelta);
                }
                finally { App.Shutdown(); }
                kept.Add(LiveBytes());
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        // The first loads fill the caches that live for the whole run (item meshes, the level list); from
        // then on a level that is left must take everything of its own with it.
        long settled = kept[3], last = kept[^1];
        Assert.True(last - settled < 2 * 1024 * 1024,
            $"live memory grew from {settled / 1024} KB after the fourth level to {last / 1024} KB after the tenth: {string.Join(", ", kept.Select(k => k / 1024))} KB");
    }

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
