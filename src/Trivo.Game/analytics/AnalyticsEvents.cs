namespace Trivo.Game.Analytics;

using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// The one door to the three outside services. An analytics event carries its own parameters, then
/// the global ones, then the dynamic ones; milestone events also go to the attribution service by
/// token and to the social platform by name. Main thread only.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Dictionary<string, string> AttributionEventTokens = new();
        public bool IoHooked;
        public GameEventParameter[] GlobalEventParameter = [];
        public GameEventParameter[] DynamicGlobalEventParameter = [];
        public string Prefix = "";
        public string Suffix = "";
        public IAnalyticsService Analytics = new DesktopAnalyticsService();
        public IAttributionService Attribution = new DesktopAttributionService();
        public ISocialAppEvents Social = new DesktopSocialAppEvents();
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Sent with every analytics event, after the event's own parameters.</summary>
    public static GameEventParameter[] GlobalEventParameter { get => Held.GlobalEventParameter; private set => Held.GlobalEventParameter = value; }

    /// <summary>Sent with every analytics event after the global ones; values change in place.</summary>
    public static GameEventParameter[] DynamicGlobalEventParameter { get => Held.DynamicGlobalEventParameter; private set => Held.DynamicGlobalEventParameter = value; }

    /// <summary>Wrapped around the names of <see cref="LogAnalyticsEvent(string, IReadOnlyList{GameEventParameter})"/>.</summary>
    public static string Prefix { get => Held.Prefix; set => Held.Prefix = value; }
    public static string Suffix { get => Held.Suffix; set => Held.Suffix = value; }

    public static IAnalyticsService Analytics { get => Held.Analytics; private set => Held.Analytics = value; }
    public static IAttributionService Attribution { get => Held.Attribution; private set => Held.Attribution = value; }
    public static ISocialAppEvents Social { get => Held.Social; private set => Held.Social = value; }

    /// <summary>Replaces the outside services (the program's choice of implementation, or a test's recorders).</summary>
    public static void UseServices(IAnalyticsService analytics, IAttributionService attribution, ISocialAppEvents social)
    {
        Analytics = analytics;
        Attribution = attribution;
        Social = social;
    }

    public static void LogAnalyticsEvent(string key) => LogAnalyticsEvent(key, Array.Empty<GameEventParameter>());

    /// <summary>An analytics event named prefix + key + suffix: <paramref name="inputs"/>, then the global, then the dynamic parameters.</summary>
    public static void LogAnalyticsEvent(string key, IReadOnlyList<GameEventParameter> inputs) =>
        Analytics.LogEvent(Prefix + key + Suffix, Combine(inputs, GlobalEventParameter, DynamicGlobalEventParameter));

    /// <summary>The same with the global, then the dynamic parameters, then the one pair.</summary>
    public static void LogAnalyticsEvent(string key, string parameterName, string value) =>
        Analytics.LogEvent(Prefix + key + Suffix,
            Combine(GlobalEventParameter, DynamicGlobalEventParameter, [new GameEventParameter(parameterName, value)]));

    /// <summary>A milestone: attribution by token, a social app event when that platform is up, and an analytics event named key.</summary>
    public static void LogEvent(string key)
    {
        LogAttributionEvent(key);
        if (Social.IsInitialized) Social.LogAppEvent(key);
        Analytics.LogEvent(key, Combine(Array.Empty<GameEventParameter>(), GlobalEventParameter, DynamicGlobalEventParameter));
    }

    public static void LogAttributionEvent(string key)
    {
        if (Held.AttributionEventTokens.TryGetValue(key, out var token)) Attribution.TrackEvent(token);
        // Every milestone the game raises has a token; one without (the map not yet filled) is skipped, not a crash.
        else TrivoLogger.LogWarning(LogTags.General, "No attribution token for {0}", key);
    }

    public static void LogAttributionAdRevenueEvent(string source, double revenue, string adNetwork, string adUnit, string placement) =>
        Attribution.TrackAdRevenue(source, revenue, "USD", adNetwork, adUnit, placement);

    public static void SetGlobalEventParameter(GameEventParameter[] parameters) => GlobalEventParameter = parameters ?? [];

    public static void SetDynamicGlobalEventParameter(GameEventParameter[] parameters) => DynamicGlobalEventParameter = parameters ?? [];

    public static void SetAttributionTokens(Dictionary<string, string> tokens) => Held.AttributionEventTokens = tokens ?? new();

    public static bool HasAttributionToken(string key) => Held.AttributionEventTokens.ContainsKey(key);

    /// <summary>Sets the value of the first dynamic parameter with that key; nothing when there is none.</summary>
    public static void SetDynamicGlobalEventValue(string key, string value)
    {
        var parameters = DynamicGlobalEventParameter;
        for (int i = 0; i < parameters.Length; i++)
        {
            if (parameters[i].Key != key) continue;
            parameters[i] = parameters[i] with { Value = value };
            return;
        }
    }

    /// <summary>Reports every failed file read or write as "io_exception". Once per process; later calls do nothing.</summary>
    public static void HookIoFailures()
    {
        if (Held.IoHooked) return;
        Held.IoHooked = true;
        Utils.Common.IoFailure += OnIoFailure;
    }

    private static void OnIoFailure(string pathKey, string path, string error) =>
        LogAnalyticsEvent(TrivoAnalytics.IO_EXCEPTION, [new GameEventParameter(pathKey, path), new GameEventParameter("error", error)]);

    private static GameEventParameter[] Combine(IReadOnlyList<GameEventParameter> a, GameEventParameter[] b, GameEventParameter[] c)
    {
        var all = new GameEventParameter[a.Count + b.Length + c.Length];
        for (int i = 0; i < a.Count; i++) all[i] = a[i];
        b.CopyTo(all, a.Count);
        c.CopyTo(all, a.Count + b.Length);
        return all;
    }
}
