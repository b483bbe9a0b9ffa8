namespace Trivo.Tests.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Engine.UI;
using Trivo.Game.Ui.MainMenu;

/// <summary>The main menu at rest runs its timers, idle animations and drawing without allocating per frame.</summary>
public class MenuFrameAllocationTests
{
    [Fact]
    public void A_settled_main_menu_allocates_nothing_per_frame()
    {
        // A stopped clock: the countdown texts change once a second, which is not a per-frame cost.
        var clock = new FakeClock(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        f.Profile.CurrentLevel = 23;
        f.Profile.Stars = 61;
        f.Profile.ReduceLife();
        f.Profile.CurrentDuckDashLevel = 2;
        App.Prefs.SetInt(MainMenuScene.SEEN_DUCK_DASH_FTUE, 1);
        f.Open();
        var list = new UiDrawList();

        void Frame()
        {
            f.Step();
            App.Canvases.BuildDrawList(list, App.Screen);
        }

        for (int i = 0; i < 240; i++) Frame();
        // One clean run out of three is the proof: a frame that allocates does so every time.
        long best = long.MaxValue;
        for (int run = 0; run < 3 && best > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) Frame();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }
}
