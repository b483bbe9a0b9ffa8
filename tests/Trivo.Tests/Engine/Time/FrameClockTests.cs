/*
 * Checks that a FrameClock adds the time of the frames stepped since it was created to its start
 * date, whatever the time scale.
 */
namespace Trivo.Tests.Engine.Time;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Tests.Support;

public class FrameClockTests
{
    [Fact]
    public void The_date_moves_by_the_frames_run_also_while_the_game_is_paused()
    {
        using var host = new TestEngine();
        host.Step(7); // frames before the clock is set do not count
        var start = new DateTime(2026, 3, 1, 23, 59, 30, DateTimeKind.Utc);
        App.Time.Clock = new FrameClock(App.Time, start);
        Assert.Equal(start, App.Time.Clock.UtcNow);

        // Running for 20 s and then paused for 40 s must give 60 s, which also carries the date
        // past midnight.
        Steps.Step(60 * 20, 1f / 60f);
        App.Time.TimeScale = 0f;
        Steps.Step(60 * 40, 1f / 60f);

        Assert.Equal(60.0, (App.Time.Clock.UtcNow - start).TotalSeconds, 3);
        Assert.Equal(DateTimeKind.Utc, App.Time.Clock.UtcNow.Kind);
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(App.Time.Clock.UtcNow, TimeZoneInfo.Local), App.Time.Clock.LocalNow);
    }
}
