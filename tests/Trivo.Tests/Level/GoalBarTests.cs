/*
 * Boots level 20 through the headless autoplay runner, runs 120 frames past the spawn, and checks
 * from the laid-out rectangles that the three goal indicators do not overlap sideways.
 */
namespace Trivo.Tests.Level;

using Trivo.Engine.Core;
using Trivo.Game.App.Autoplay;
using Trivo.Game.Level.Interface;

public class GoalBarTests
{
    [Fact]
    public void Goal_indicators_stay_side_by_side_after_the_intro_pins_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        App.Use(new EngineInstance());
        LevelRunner.Boot(20, 1, dir); // a level with three goal kinds
        try
        {
            LevelRunner.RunUntilSpawned();
            for (int i = 0; i < 120; i++) App.Frame(HeadlessHost.FixedDelta);
            // Sorting by left edge makes comparing neighbours enough: if no rectangle starts
            // before the previous one's right edge, no pair overlaps.
            var rects = UI.Instance!.GoalBar.Children.Select(c => c.RectInCanvas).OrderBy(r => r.X).ToArray();
            Assert.Equal(3, rects.Length);
            for (int i = 1; i < rects.Length; i++)
                Assert.True(rects[i].X >= rects[i - 1].XMax, $"indicator {i} overlaps the one before it");
        }
        finally
        {
            App.Shutdown();
        }
    }
}
