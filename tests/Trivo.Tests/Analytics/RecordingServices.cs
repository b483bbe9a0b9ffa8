/*
 * Stands in for the analytics, attribution and social services in tests and records what the game
 * sends them. Install hands this one object to the analytics layer in all three roles, so their
 * calls land in the same list in the order made. Analytics events are also kept with their
 * parameters, which Last and Value read back. SocialStartsInitialized has to be set before
 * Install, which copies it.
 */
namespace Trivo.Tests.Analytics;

using Trivo.Game.Analytics;
using Trivo.Game.Profile;

/// <summary>
/// The three outside services in one recorder with a single timeline, so a test can check the order
/// of calls across them: "analytics:name", "attribution:token", "social:name".
/// </summary>
public sealed class RecordingServices : IAnalyticsService, IAttributionService, ISocialAppEvents
{
    public readonly List<string> Calls = new();
    public readonly List<(string Name, GameEventParameter[] Parameters)> AnalyticsEvents = new();
    public string UserId = "";
    public string? AppToken;
    public Action<Attribution>? OnAttributionChanged;
    public bool SocialStartsInitialized;
    public int SocialInits;

    public bool IsInitialized { get; private set; }

    public void Install()
    {
        // A second Install, as after a restart, resets only this flag; the recorded calls and
        // SocialInits carry over.
        IsInitialized = SocialStartsInitialized;
        Trivo.Game.Analytics.AnalyticsEvents.UseServices(this, this, this);
    }

    public void SetUserId(string userId) => UserId = userId;

    public void LogEvent(string name, IReadOnlyList<GameEventParameter> parameters)
    {
        Calls.Add("analytics:" + name);
        // The copy keeps the record fixed even if the caller reuses its list.
        AnalyticsEvents.Add((name, parameters.ToArray()));
    }

    public void Start(string appToken, bool production, Action<Attribution> onAttributionChanged)
    {
        Calls.Add("attribution:start");
        AppToken = appToken;
        // Kept without being invoked, so a test decides when an attribution arrives.
        OnAttributionChanged = onAttributionChanged;
    }

    public void TrackEvent(string eventToken) => Calls.Add("attribution:" + eventToken);

    public void TrackAdRevenue(string source, double revenue, string currency, string adNetwork, string adUnit, string placement) =>
        Calls.Add($"revenue:{source}:{revenue}:{currency}:{adNetwork}:{adUnit}:{placement}");

    public void Init(Action onInitialized)
    {
        SocialInits++;
        IsInitialized = true;
        // Runs before Init returns, with IsInitialized already true.
        onInitialized();
    }

    public void ActivateApp() => Calls.Add("social:activate");

    public void LogAppEvent(string name) => Calls.Add("social:" + name);

    /// <summary>The parameters of the last analytics event of that name.</summary>
    public GameEventParameter[] Last(string name) => AnalyticsEvents.Last(e => e.Name == name).Parameters;

    /// <summary>
    /// Throws when the event or key is missing.
    /// </summary>
    public string Value(string eventName, string key) => Last(eventName).First(p => p.Key == key).Value;

    public int Count(string call) => Calls.Count(c => c == call);

    public void Clear()
    {
        Calls.Clear();
        AnalyticsEvents.Clear();
    }
}
