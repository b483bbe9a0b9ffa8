namespace Trivo.Game.Monetisation.Ads;

using System.Collections;
using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Profile;

/// <summary>
/// The game's side of advertisements: decides whether an ad may show, starts shows through the
/// mediation adapter and turns the adapter's callbacks into bus events and analytics.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    private IAdAdapter? _adapter;
    private int _lastLevelCompleteAdWatchLevel;
    private int _lastLevelFailedAdWatchAttempt;
    private string _lastAdPlacement = "";
    private Action<bool>? _onPause;

    public InterstitialAdsConfig InterstitialAdsConfig { get; private set; } = InterstitialAdsConfig.Default;
    public RewardedAdsConfig RewardedAdsConfig { get; private set; } = RewardedAdsConfig.Default;
    /// <summary>When the last interstitial closed (local time); the smallest date-time until then.</summary>
    public DateTime LastAdWatchTimestamp { get; set; } = DateTime.MinValue;
    public HouseAdSettings Settings { get; private set; } = new();
    public IAdAdapter? Adapter => _adapter;
    public bool IsRewardedAdLoading => _adapter?.RewardedAdRouter?.IsAdLoading ?? false;
    public int LastLevelCompleteAdWatchLevel => _lastLevelCompleteAdWatchLevel;
    public int LastLevelFailedAdWatchAttempt => _lastLevelFailedAdWatchAttempt;
    /// <summary>Whether asking for an ad needs the game server's connection; our own house ads do not.</summary>
    public bool NeedsConnection { get; private set; }

    /// <summary>Creates the adapter over the desktop's house ads and starts it; loads both rule tables.</summary>
    public void Init() => Init(HouseAdSettings.Load());

    public void Init(HouseAdSettings settings) => Init(settings, new MediationAdAdapter(new HouseAdService(settings), settings.AppKey));

    /// <summary>Starts with a given adapter (the tests' own service stands behind it).</summary>
    public void Init(HouseAdSettings settings, IAdAdapter adapter, bool needsConnection = false)
    {
        NeedsConnection = needsConnection;
        if (_adapter is IDisposable old) old.Dispose();
        Settings = settings;
        _adapter = adapter;
        _adapter.OnInitialized += OnInitialized;
        _adapter.Init();
        LoadInterstitialAdsConfig();
        LoadRewardedAdsConfig();
        _onPause ??= paused => _adapter?.OnApplicationPause(paused);
        App.ApplicationPause -= _onPause;
        App.ApplicationPause += _onPause;
    }

    protected override void OnSingletonDestroy()
    {
        if (_onPause != null) App.ApplicationPause -= _onPause;
        if (_adapter is IDisposable d) d.Dispose();
    }

    /// <summary>The interstitial rules of the player's cohort: its downloaded table, else the shipped one.</summary>
    public void LoadInterstitialAdsConfig() => InterstitialAdsConfig =
        RemoteConfigProvider.GetCurrentConfig(RemoteConfigName.InterstitialAdsConfig) is { } bytes ? InterstitialAdsConfig.FromBytes(bytes) : InterstitialAdsConfig.Default;

    /// <summary>The rewarded rules of the player's cohort: its downloaded table, else the shipped one.</summary>
    public void LoadRewardedAdsConfig() => RewardedAdsConfig =
        RemoteConfigProvider.GetCurrentConfig(RemoteConfigName.RewardedAdsConfig) is { } bytes ? RewardedAdsConfig.FromBytes(bytes) : RewardedAdsConfig.Default;

    /// <summary>Replaces the rule tables (a downloaded configuration, or a test's).</summary>
    public void UseConfig(InterstitialAdsConfig? interstitial = null, RewardedAdsConfig? rewarded = null)
    {
        if (interstitial != null) InterstitialAdsConfig = interstitial;
        if (rewarded != null) RewardedAdsConfig = rewarded;
    }

    // ----- rules -----

    public bool CanShowInterstitialAds(IAdDataStore store, int level, int session)
    {
        if (store.HasNoAdPack) return false;
        if (level < InterstitialAdsConfig.LevelUnlockNumber) return false;
        return session >= InterstitialAdsConfig.SessionUnlockNumber;
    }

    public bool CanShowAdOnLevelComplete(IAdDataStore store, int level, int session)
    {
        var c = InterstitialAdsConfig;
        return CanShowInterstitialAds(store, level, session) && c.IsLevelCompleteAdEnabled
            && c.AdIntervalLevelComplete < level - _lastLevelCompleteAdWatchLevel
            && SecondsSinceLastAd() >= c.CooldownTimeOnLevelComplete;
    }

    public bool CanShowAdOnLevelFailed(IAdDataStore store, int level, int session, int attempt)
    {
        var c = InterstitialAdsConfig;
        return CanShowInterstitialAds(store, level, session) && c.IsLevelFailedAdEnabled
            && c.AdIntervalLevelFailed < attempt - _lastLevelFailedAdWatchAttempt
            && SecondsSinceLastAd() >= c.CooldownTimeOnLevelFailed;
    }

    private double SecondsSinceLastAd() =>
        LastAdWatchTimestamp == DateTime.MinValue ? double.MaxValue : (App.Time.Clock.LocalNow - LastAdWatchTimestamp).TotalSeconds;

    /// <summary>Whether this player has seen interstitials that ad removal would take away.</summary>
    public bool HasInterstitialAdsShown(IAdDataStore store) =>
        store.InterstitialAdsWatchedCount > 0 && !store.HasNoAdPack
        && (InterstitialAdsConfig.IsLevelCompleteAdEnabled || InterstitialAdsConfig.IsLevelFailedAdEnabled);

    public bool CanShowLevelResumeAd(IAdDataStore store, int level) =>
        RewardedAdsConfig.IsResumeAdEnabled && store.LevelResumeAdsWatched < RewardedAdsConfig.ResumeRewardedAdLimit
        && level >= RewardedAdsConfig.ResumeRewardedAdStartLvl;

    public int GetFreeCoinsAdsLeft(IAdDataStore store) => RewardedAdsConfig.StoreRewardedAdLimit - store.CoinsRewardAdsWatched;

    // ----- shows -----

    public void ShowAfterLevelInterstitial(string placement, int level, int attempt)
    {
        _lastLevelCompleteAdWatchLevel = level;
        _lastLevelFailedAdWatchAttempt = attempt;
        ShowInterstitialAd(placement);
    }

    /// <summary>Shows an interstitial when one is ready; otherwise asks for one and reports the failure at once.</summary>
    public void ShowInterstitialAd(string placement)
    {
        var router = _adapter?.InterstitialAdRouter;
        if (_adapter is { IsInitialized: true } && router != null)
        {
            if (router.IsAdReady)
            {
                _lastAdPlacement = placement;
                router.ShowAd(placement);
                return;
            }
            if (!router.IsAdLoading) router.LoadAd();
        }
        EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdLoadFail);
    }

    /// <summary>Loads a rewarded ad if needed, waits for it over frames, and shows it; run by the caller's routine.</summary>
    public IEnumerator LoadAndShowRewardedAd(string placement)
    {
        var router = _adapter?.RewardedAdRouter;
        if (_adapter is not { IsInitialized: true } || router == null)
        {
            EventManager.Instance.Dispatch(Events.AdEvents.RewardedAdLoadError);
            yield break;
        }
        if (router.IsAdReady)
        {
            router.ShowAd(placement);
            yield break;
        }
        if (!router.IsAdLoading) router.LoadAd();
        while (router.IsAdLoading) yield return null;
        if (router.IsAdReady) router.ShowAd(placement);
    }

    // ----- callbacks -----

    private void OnInitialized()
    {
        var adapter = _adapter!;
        var interstitial = adapter.InterstitialAdRouter!;
        var rewarded = adapter.RewardedAdRouter!;
        interstitial.OnOpened += () =>
        {
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.INTERSTITIAL_AD_START, "placement", _lastAdPlacement);
            EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdOpened);
        };
        interstitial.OnClosed += () =>
        {
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.INTERSTITIAL_AD_FINISH, "placement", _lastAdPlacement);
            LastAdWatchTimestamp = App.Time.Clock.LocalNow;
            EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdClosed);
        };
        interstitial.OnLoadFailed += () => EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdLoadFail);
        interstitial.OnShowFailed += () => EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdLoadFail);
        adapter.OnImpressionDataReadyEvent += OnImpressionData;
        rewarded.OnClosed += () => EventManager.Instance.Dispatch(Events.AdEvents.RewardedAdClosed);
        rewarded.OnLoadFailed += () => EventManager.Instance.Dispatch(Events.AdEvents.RewardedAdLoadError);
        // A rewarded ad that cannot be shown leaves its caller waiting like a failed load does.
        rewarded.OnShowFailed += () => EventManager.Instance.Dispatch(Events.AdEvents.RewardedAdLoadError);
        rewarded.OnReady += () => EventManager.Instance.Dispatch(Events.AdEvents.RewardedAdReady);
        rewarded.OnRewarded += placement =>
        {
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.REWARDED_AD_SUCCESS, "adtype_id", placement);
            EventManager.Instance.Dispatch(Events.AdEvents.RewardPlayer, placement);
        };
        LastAdWatchTimestamp = DateTime.MinValue;
    }

    private void OnImpressionData(double revenue, string network, string unit, string placement, string instance)
    {
        AnalyticsEvents.LogAttributionAdRevenueEvent(Settings.MediationNetwork, revenue, network, unit, placement);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.AD_IMPRESSION,
        [
            new GameEventParameter("ad_platform", Settings.MediationNetwork),
            new GameEventParameter("ad_source", network),
            new GameEventParameter("ad_unit_name", instance),
            new GameEventParameter("ad_format", unit),
            new GameEventParameter("value", revenue.ToString(CultureInfo.InvariantCulture)),
            new GameEventParameter("currency", "USD"),
        ]);
    }
}

/// <summary>Waits for an interstitial asked for between levels to close or fail, then goes on, once.</summary>
public static class InterstitialWait
{
    /// <summary>Shows the interstitial for <paramref name="placement"/> and calls <paramref name="then"/> when it has closed or could not show.</summary>
    public static void Show(string placement, int level, int attempt, Action then)
    {
        var ads = AdManager.Instance;
        if (ads == null)
        {
            then();
            return;
        }
        var bus = EventManager.Instance;
        bool done = false;
        Action<EventData>? handler = null;
        handler = _ =>
        {
            if (done) return;
            done = true;
            bus.RemoveListener(Events.AdEvents.InterstitialAdClosed, handler!);
            bus.RemoveListener(Events.AdEvents.InterstitialAdLoadFail, handler!);
            then();
        };
        bus.Listen(Events.AdEvents.InterstitialAdClosed, handler);
        bus.Listen(Events.AdEvents.InterstitialAdLoadFail, handler);
        ads.ShowAfterLevelInterstitial(placement, level, attempt);
    }
}
