namespace Trivo.Game.Notifications;
/// <summary>
/// The desktop session's scheduler: it runs the game's delivery command for each reminder at its
/// time, whether the game runs then or not, across logouts and restarts.
/// </summary>
public interface ISessionScheduler : IDisposable
{
    /// <summary>Makes the session's timers those of <paramref name="scheduled"/>: new ones are added, the others removed.</summary>
    void Sync(IReadOnlyList<ScheduledNotification> scheduled);

    /// <summary>Waits until what was handed over so far has reached the session (at exit, and in tests).</summary>
    bool Flush(TimeSpan timeout);
}
