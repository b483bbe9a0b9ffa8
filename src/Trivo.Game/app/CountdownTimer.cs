namespace Trivo.Game.App;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;

/// <summary>
/// A wall-clock countdown shown as text (event icons and popups). The label changes once an hour
/// above a day, once a minute above an hour and once a second below, so the routine sleeps between
/// changes instead of formatting text every frame. The scene wires <see cref="TextTarget"/> to a
/// label and listens on <see cref="OnTimerExpiry"/>.
/// </summary>
public sealed class CountdownTimer : Behaviour
{
    public const string FinishedText = "Finished";
    public const string InitialText = "00:00";

    private static readonly Wait WaitHour = Wait.Seconds(Utils.Common.SECONDS_PER_HOUR);
    private static readonly Wait WaitMinute = Wait.Seconds(Utils.Common.SECONDS_PER_MINUTE);
    private static readonly Wait WaitSecond = Wait.Seconds(1);

    private Action<string>? _timerText;
    private int _timeLeftInSeconds;
    private DateTime _pauseTime;
    private Routine? _routine;
    private bool _pausedWhileRunning;
    private Action<bool>? _onPause;

    /// <summary>Raised once when the countdown reaches zero (or is set up already finished).</summary>
    public event Action? OnTimerExpiry;

    public int TimeLeftInSeconds => _timeLeftInSeconds;
    public string Text { get; private set; } = "";
    public bool IsRunning => _routine is { IsRunning: true };

    /// <summary>Where the label text goes; a label wired to a running countdown gets its text at once.</summary>
    public Action<string>? TextTarget
    {
        get => _timerText;
        set
        {
            _timerText = value;
            if (Text.Length > 0) value?.Invoke(Text);
        }
    }

    public void Setup(int timeLeftInSeconds)
    {
        _timeLeftInSeconds = timeLeftInSeconds;
        _pausedWhileRunning = false;
        StopRoutine();
        _routine = App.Routines.Start(Run(), owner: this);
    }

    /// <summary>Counts down to start + duration; the start is Unix milliseconds in UTC.</summary>
    public void SetupWithDuration(ulong startTimeInUnixMillis, ulong timerDurationInSeconds)
    {
        // Wide arithmetic: times from the server must not overflow into an exception.
        Int128 endTicks = DateTime.UnixEpoch.Ticks
            + (Int128)startTimeInUnixMillis * TimeSpan.TicksPerMillisecond
            + (Int128)timerDurationInSeconds * TimeSpan.TicksPerSecond;
        Int128 leftSeconds = (endTicks - App.Time.Clock.UtcNow.Ticks) / TimeSpan.TicksPerSecond;
        Setup((int)Int128.Clamp(leftSeconds, int.MinValue, int.MaxValue));
    }

    public void MarkFinished() => Show(FinishedText);
    public void MarkInitial() => Show(InitialText);

    public void Cleanup()
    {
        _pausedWhileRunning = false;
        StopRoutine();
    }

    protected override void OnEnable()
    {
        _onPause ??= OnApplicationPause;
        App.ApplicationPause += _onPause;
    }

    protected override void OnDisable() => App.ApplicationPause -= _onPause;

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!IsRunning) return;
            StopRoutine();
            _pauseTime = App.Time.Clock.LocalNow;
            _pausedWhileRunning = true;
        }
        else if (_pausedWhileRunning)
        {
            _pausedWhileRunning = false;
            int elapsed = (int)(App.Time.Clock.LocalNow - _pauseTime).TotalSeconds;
            _timeLeftInSeconds -= elapsed;
            _routine = App.Routines.Start(Run(), owner: this);
        }
    }

    private void StopRoutine()
    {
        if (_routine == null) return;
        App.Routines.Stop(_routine);
        _routine = null;
    }

    private IEnumerator Run()
    {
        while (true)
        {
            int t = _timeLeftInSeconds;
            if (t <= 0)
            {
                MarkFinished();
                OnTimerExpiry?.Invoke();
                yield break;
            }

            int step, n, r;
            Wait stepWait;
            if (t > Utils.Common.SECONDS_PER_DAY)
            {
                int over = t - Utils.Common.SECONDS_PER_DAY;
                (step, n, r, stepWait) = (Utils.Common.SECONDS_PER_HOUR, over / Utils.Common.SECONDS_PER_HOUR, over % Utils.Common.SECONDS_PER_HOUR, WaitHour);
            }
            else if (t > Utils.Common.SECONDS_PER_HOUR)
            {
                int over = t - Utils.Common.SECONDS_PER_HOUR;
                (step, n, r, stepWait) = (Utils.Common.SECONDS_PER_MINUTE, over / Utils.Common.SECONDS_PER_MINUTE, over % Utils.Common.SECONDS_PER_MINUTE, WaitMinute);
            }
            else
            {
                (step, n, r, stepWait) = (1, t, 0, WaitSecond);
            }

            // Trim to the next label boundary first, then step from boundary to boundary.
            _timeLeftInSeconds = t - r;
            ShowTimeLeft();
            yield return r == 0 ? null : Wait.Seconds(r);

            for (int k = 0; k < n; k++)
            {
                _timeLeftInSeconds -= step;
                ShowTimeLeft();
                yield return stepWait;
            }
        }
    }

    private void ShowTimeLeft() => Show(Utils.Common.GetFormattedTimeString(_timeLeftInSeconds));

    private void Show(string text)
    {
        Text = text;
        _timerText?.Invoke(text);
    }
}
