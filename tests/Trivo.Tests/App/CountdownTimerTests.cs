namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Tests.Support;

public sealed class CountdownTimerTests : IDisposable
{
    private readonly AppTestHost _host = new();
    private readonly CountdownTimer _countdown;
    // Each label change with the game time it appeared at.
    private readonly List<(double Time, string Text)> _labels = new();
    private int _expired;

    public CountdownTimerTests()
    {
        UpdateManager.Make();
        _countdown = new Node("Countdown").AddBehaviour<CountdownTimer>();
        _countdown.TextTarget = text =>
        {
            if (_labels.Count == 0 || _labels[^1].Text != text) _labels.Add((App.Time.Time, text));
        };
        _countdown.OnTimerExpiry += () => _expired++;
        _labels.Clear();
    }

    public void Dispose() => _host.Dispose();

    private double ShownAt(string text) => _labels.Single(l => l.Text == text).Time;

    [Fact]
    public void One_day_one_hour_one_minute_one_second_trims_then_steps_by_hours_minutes_seconds()
    {
        _countdown.Setup(86400 + 3600 + 60 + 1);
        Assert.Equal("1d 01h", _countdown.Text);
        Assert.Equal(90000, _countdown.TimeLeftInSeconds); // 61 s trimmed first

        // A day of one-second ticks of the countdown's routine (no physics, layout or pointer work).
        Steps.TickRoutinesUntil("expiry", () => _expired > 0, 100_000, 1f);

        Assert.Equal(1, _expired);
        Assert.Equal("Finished", _countdown.Text);
        // The trim waits 61 s, one hourly step reaches a day, then minutes down to an hour, then seconds.
        // (Between two ranges the label waits its last step plus one frame.)
        Assert.Equal(61, ShownAt("1d 00h") - ShownAt("1d 01h"), 2.0);
        Assert.Equal(3601, ShownAt("23h 59m") - ShownAt("1d 00h"), 2.0);
        Assert.Equal(60, ShownAt("23h 58m") - ShownAt("23h 59m"), 2.0);
        Assert.Equal(61, ShownAt("59m 59s") - ShownAt("01h 00m"), 2.0);
        Assert.Equal(1, ShownAt("59m 58s") - ShownAt("59m 59s"), 0.5);
        Assert.Equal(90061, ShownAt("Finished"), 10.0);

        var texts = _labels.Select(l => l.Text).ToList();
        Assert.Equal(2 + 1380 + 3600 + 1, texts.Count); // two day labels, every minute, every second, "Finished"
        Assert.Equal(["01s", "00s", "Finished"], texts[^3..]);
    }

    [Theory]
    [InlineData(-100_000, 50, "Finished", -50)]  // started long ago, duration over
    [InlineData(-500, 0, "Finished", 0)]         // half a second late truncates to zero
    [InlineData(-300, 10, "09s", 9)]             // 9.7 s left shows whole seconds
    [InlineData(0, 7200, "02h 00m", 7200)]
    public void SetupWithDuration_counts_from_the_start_time_in_whole_seconds(long startOffsetMillis, ulong duration, string label, int left)
    {
        ulong start = (ulong)(new DateTimeOffset(AppTestHost.Start).ToUnixTimeMilliseconds() + startOffsetMillis);
        _countdown.SetupWithDuration(start, duration);
        Assert.Equal(label, _countdown.Text);
        Assert.Equal(left, _countdown.TimeLeftInSeconds);
        Assert.Equal(label == "Finished" ? 1 : 0, _expired); // expiry at once, without a frame
    }

    [Fact]
    public void App_pause_subtracts_the_wall_clock_time_away()
    {
        _countdown.Setup(100);
        _host.Frames(10, 1f);
        int before = _countdown.TimeLeftInSeconds;

        App.RaiseApplicationPause(true);
        _host.Clock.Advance(TimeSpan.FromSeconds(30.8));
        _host.Frames(5, 1f); // frames while paused do not count down
        Assert.Equal(before, _countdown.TimeLeftInSeconds);
        App.RaiseApplicationPause(false);

        Assert.Equal(before - 30, _countdown.TimeLeftInSeconds);
        Assert.Equal(Utils.Common.GetFormattedTimeString(before - 30), _countdown.Text);

        App.RaiseApplicationPause(true);
        _host.Clock.Advance(TimeSpan.FromMinutes(5));
        App.RaiseApplicationPause(false);
        Assert.Equal("Finished", _countdown.Text);
        Assert.Equal(1, _expired);

        // A finished countdown stays finished across later pauses.
        App.RaiseApplicationPause(true);
        App.RaiseApplicationPause(false);
        Assert.Equal(1, _expired);
    }

    [Fact]
    public void Setup_again_replaces_the_running_countdown_and_Cleanup_stops_it()
    {
        _countdown.Setup(5);
        _countdown.Setup(3);
        _host.Frames(10, 1f);
        Assert.Equal(1, _expired);

        _countdown.Setup(3);
        _countdown.Cleanup();
        _host.Frames(10, 1f);
        Assert.Equal(1, _expired);
        _countdown.MarkInitial();
        Assert.Equal("00:00", _countdown.Text);
    }
}
