namespace Trivo.Game.App;

using Trivo.Engine.Core;

/// <summary>
/// A countdown on scaled game time (the level timer, the freeze booster). It ticks through the
/// update dispatcher while started; at zero it calls <see cref="OnTimeOut"/> and then stops.
/// </summary>
public sealed class Timer : Behaviour
{
    private readonly FrameCallback _step;

    public Timer() => _step = Step;

    public double WaitTime { get; private set; }
    public double TimeLeft { get; private set; } = -1;
    public Action? OnTimeOut { get; set; }
    public TimerStatus Status { get; private set; } = TimerStatus.Stop;

    /// <summary>Starts from <paramref name="waitTime"/> seconds, or from the current time left when it is not positive.</summary>
    public void StartTimer(double waitTime)
    {
        if (waitTime > 0)
        {
            WaitTime = waitTime;
            TimeLeft = waitTime;
        }
        Status = TimerStatus.Start;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    public void StopTimer()
    {
        TimeLeft = 0;
        Status = TimerStatus.Stop;
        UpdateManager.Instance?.UnregisterUpdate(_step);
    }

    public void SetPaused(bool paused)
    {
        if (Status == TimerStatus.Stop) return;
        if (paused == (Status == TimerStatus.Pause)) return;
        if (paused)
        {
            Status = TimerStatus.Pause;
            UpdateManager.Instance?.UnregisterUpdate(_step);
        }
        else
        {
            Status = TimerStatus.Start;
            UpdateManager.Make().RegisterUpdate(_step);
        }
    }

    public bool IsStarted() => Status == TimerStatus.Start;
    public bool IsPaused() => Status == TimerStatus.Pause;
    public bool IsStopped() => Status == TimerStatus.Stop;

    /// <summary>Adds (or with a negative value takes away) time; the status stays as it is.</summary>
    public void AddTime(float seconds) => TimeLeft += seconds;

    private void Step()
    {
        TimeLeft -= App.Time.DeltaTime;
        if (TimeLeft > 0) return;
        // The callback runs while the timer still reads as started.
        OnTimeOut?.Invoke();
        StopTimer();
    }

    protected override void OnDestroy() => UpdateManager.Instance?.UnregisterUpdate(_step);
}
