namespace Trivo.Game.Analytics;

using Trivo.Game.Profile;

/// <summary>
/// Attribution on a desktop: the start, every tracked event and every ad revenue record become lines
/// of "attribution.log.jsonl". The app token is never written. A desktop install has no ad campaign
/// behind it, so no attribution is ever reported back.
/// </summary>
public sealed class DesktopAttributionService : IAttributionService
{
    public const string LogFileName = "attribution.log.jsonl";

    public JsonLinesLog Log { get; } = new(LogFileName);
    public bool Started { get; private set; }

    public void Start(string appToken, bool production, Action<Attribution> onAttributionChanged)
    {
        Started = true;
        Log.Append(json =>
        {
            json.WriteString("event", "start");
            json.WriteString("environment", production ? "production" : "sandbox");
        });
    }

    public void TrackEvent(string eventToken) => Log.Append(json =>
    {
        json.WriteString("event", "track");
        json.WriteString("token", eventToken);
    });

    public void TrackAdRevenue(string source, double revenue, string currency, string adNetwork, string adUnit, string placement) =>
        Log.Append(json =>
        {
            json.WriteString("event", "ad_revenue");
            json.WriteString("source", source);
            json.WriteNumber("revenue", revenue);
            json.WriteString("currency", currency);
            json.WriteString("network", adNetwork);
            json.WriteString("unit", adUnit);
            json.WriteString("placement", placement);
        });
}
