namespace Trivo.Game.Analytics;
/// <summary>The outside analytics service: named events with text parameters, and the user they belong to.</summary>
public interface IAnalyticsService
{
    void SetUserId(string userId);

    /// <summary>Reports one event; the parameters arrive in the order given.</summary>
    void LogEvent(string name, IReadOnlyList<GameEventParameter> parameters);
}
