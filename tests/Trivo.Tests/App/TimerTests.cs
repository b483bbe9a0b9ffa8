/*
 * Drives a Timer frame by frame and checks its status, the time left and how often it calls
 * OnTimeOut. The constructor makes the UpdateManager first and then puts the timer on a node of
 * its own. The callback stores the status it sees, so _timeOuts gives both the number of time-outs
 * and the state during each.
 */
namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Game.App;

public sealed class TimerTests : IDisposable
{
    private readonly AppTestHost _host = new();
    private readonly Timer _timer;
    private readonly List<TimerStatus> _timeOuts = new();

    public TimerTests()
    {
        UpdateManager.Make();
        _timer = new Node("Timer").AddBehaviour<Timer>();
        _timer.OnTimeOut = () => _timeOuts.Add(_timer.Status);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_timer_is_stopped_with_minus_one_left()
    {
        Assert.True(_timer.IsStopped());
        Assert.Equal(-1, _timer.TimeLeft);
    }

    [Fact]
    public void Times_out_once_on_game_time_then_reads_stopped_at_zero()
    {
        _timer.StartTimer(1.0);
        _host.Frames(2, 0.25f);
        // Two frames of 0.25 s take 0.5 off the 1.0 started with.
        Assert.Equal(0.5, _timer.TimeLeft, 5);

        App.Time.TimeScale = 0f; // a paused game does not run the level timer
        _host.Frames(5, 0.25f);
        Assert.Equal(0.5, _timer.TimeLeft, 5);
        App.Time.TimeScale = 1f;

        _host.Frames(2, 0.25f);
        Assert.Equal([TimerStatus.Start], _timeOuts); // the callback sees the timer still started
        Assert.True(_timer.IsStopped());
        Assert.Equal(0, _timer.TimeLeft);
        // The expired timer has left the dispatcher, which held no other update callback.
        Assert.Equal(0, UpdateManager.Instance!.UpdateCount);
        _host.Frames(3, 0.25f);
        Assert.Single(_timeOuts);
    }

    [Theory]
    [InlineData(false)] // new timer, -1 left
    [InlineData(true)]  // stopped timer, 0 left
    public void StartTimer_zero_continues_from_the_time_left_and_times_out_next_frame(bool stopFirst)
    {
        if (stopFirst) _timer.StopTimer();
        // A start time of 0 keeps the -1 or 0 already left, so the time is up at once, yet the
        // callback waits for the next frame.
        _timer.StartTimer(0);
        Assert.True(_timer.IsStarted());
        Assert.Empty(_timeOuts);
        _host.Frames(1);
        Assert.Single(_timeOuts);
    }

    [Fact]
    public void AddTime_on_a_stopped_timer_changes_time_left_without_restarting()
    {
        _timer.StartTimer(5);
        _timer.StopTimer();
        _timer.AddTime(3f);
        _timer.AddTime(-1f);
        _host.Frames(10, 0.25f);
        // StopTimer set the time left to 0, so 0 + 3 - 1 gives 2; had the 5 been kept, it would
        // read 7.
        Assert.Equal(2, _timer.TimeLeft, 5);
        Assert.True(_timer.IsStopped());
        Assert.Empty(_timeOuts);
    }

    [Fact]
    public void Pausing_holds_the_time_and_has_no_effect_on_a_stopped_timer()
    {
        _timer.SetPaused(true);
        Assert.True(_timer.IsStopped());

        _timer.StartTimer(2);
        _host.Frames(2, 0.25f);
        _timer.SetPaused(true);
        _timer.SetPaused(true);
        _host.Frames(8, 0.25f);
        Assert.True(_timer.IsPaused());
        Assert.Equal(1.5, _timer.TimeLeft, 5);

        _timer.SetPaused(false);
        // With 1.5 s left, six frames of 0.25 s end the timer exactly.
        _host.Frames(6, 0.25f);
        Assert.Single(_timeOuts);
        Assert.True(_timer.IsStopped());
    }

    [Fact]
    public void Pausing_and_resuming_inside_one_frame_keeps_the_timer_ticking()
    {
        _timer.StartTimer(2);
        // This runs in each dispatch, so the timer is paused and resumed once per frame. Eight
        // frames use up the 2 s; the other four would show a second time-out.
        UpdateManager.Instance!.RegisterUpdate(() => { _timer.SetPaused(true); _timer.SetPaused(false); });
        _host.Frames(12, 0.25f);
        Assert.Single(_timeOuts);
    }

    [Fact]
    public void A_destroyed_timer_leaves_the_dispatcher()
    {
        _timer.StartTimer(10);
        _timer.Node.Destroy();
        _host.Frames(1);
        Assert.Equal(0, UpdateManager.Instance!.UpdateCount);
    }
}
