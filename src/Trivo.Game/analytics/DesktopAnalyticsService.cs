namespace Trivo.Game.Analytics;
/// <summary>Analytics on a desktop: every event becomes a line of "analytics.log.jsonl" in the data folder.</summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    public const string LogFileName = "analytics.log.jsonl";

    public JsonLinesLog Log { get; } = new(LogFileName);
    public string UserId { get; private set; } = "";

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void LogEvent(string name, IReadOnlyList<GameEventParameter> parameters) => Log.Append(json =>
    {
        json.WriteString("user", UserId);
        json.WriteString("event", name);
        JsonLinesLog.WriteParameters(json, parameters);
    });
}
