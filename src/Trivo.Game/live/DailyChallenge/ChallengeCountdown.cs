namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Live.Weekly;

/// <summary>
/// A label counting down the time left in the current challenge, once a frame while it runs;
/// "Finished" at the end. Seconds round up, so the last one reads "1s" and the end comes at 00:00 UTC
/// itself, when the next challenge is already there to be found.
/// </summary>
public sealed class ChallengeCountdown
{
    public const string FinishedText = "Finished";
    private readonly Text _label;
    private readonly FrameCallback _tick;
    private bool _running;

    public ChallengeCountdown(Text label)
    {
        _label = label;
        _tick = Tick;
    }

    public event Action? OnTimeOut;

    /// <summary>
    /// Ticks before registering, so with no time left OnTimeOut fires inside this call and nothing
    /// is registered. Calling again while running only refreshes the label.
    /// </summary>
    public void Start()
    {
        Tick();
        if (_running || !IsLeft()) return;
        _running = true;
        UpdateManager.Make().RegisterUpdate(_tick);
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        UpdateManager.Instance?.UnregisterUpdate(_tick);
    }

    public void MarkFinished()
    {
        Stop();
        _label.Content = FinishedText;
    }

    private static bool IsLeft() => SecondsLeft() > 0;

    public static long SecondsLeft() => (long)Math.Ceiling((DailyChallengeManager.Instance?.TimeLeft() ?? TimeSpan.Zero).TotalSeconds);

    private void Tick()
    {
        long left = SecondsLeft();
        if (left > 0)
        {
            _label.Content = WeeklyProgressionUI.FormatWeekTime(left);
            return;
        }
        MarkFinished();
        OnTimeOut?.Invoke();
    }
}
