namespace Trivo.Game.Analytics;

using Trivo.Game.Profile;

/// <summary>The outside attribution service: milestone events by token, ad revenue, and the install attribution it reports back.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service; <paramref name="onAttributionChanged"/> runs on the main thread whenever it learns or changes the attribution.</summary>
    void Start(string appToken, bool production, Action<Attribution> onAttributionChanged);

    void TrackEvent(string eventToken);

    void TrackAdRevenue(string source, double revenue, string currency, string adNetwork, string adUnit, string placement);
}
