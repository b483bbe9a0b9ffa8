/*
 * Starts an ad mediation service and exposes it to the game as one router per format. Init
 * subscribes and starts the service; its completion report creates both routers, begins their
 * first loads and then tells the owner. Until that report both router properties are null.
 */
namespace Trivo.Game.Monetisation.Ads;

/// <summary>Starts the mediation service with the application key and the two ad units, then makes the routers.</summary>
public sealed class MediationAdAdapter : IAdAdapter, IDisposable
{
    public const string RewardedAdUnit = "rewardedvideo";
    public const string InterstitialAdUnit = "interstitial";

    private readonly IMediationService _service;
    private readonly string _appKey;
    private MediationAdRouter? _interstitial, _rewarded;

    public MediationAdAdapter(IMediationService service, string appKey)
    {
        _service = service;
        _appKey = appKey;
    }

    public bool IsInitialized { get; private set; }
    public IAdRouter? InterstitialAdRouter => _interstitial;
    public IAdRouter? RewardedAdRouter => _rewarded;
    public Action<double, string, string, string, string>? OnImpressionDataReadyEvent { get; set; }
    public Action? OnInitialized { get; set; }

    public void Init()
    {
        _service.ValidateIntegration();
        _service.TrackNetworkState(true);
        _service.UseManualRewardedLoading();
        _service.ImpressionDataReady += ImpressionDataReady;
        // Subscribed before the service starts, so a completion reported from within its Init call
        // is not missed.
        _service.InitializationCompleted += InitializationCompleted;
        _service.Init(_appKey, [RewardedAdUnit, InterstitialAdUnit]);
    }

    private void InitializationCompleted()
    {
        // Unsubscribing first means that a repeated report cannot replace the routers with a
        // second pair.
        _service.InitializationCompleted -= InitializationCompleted;
        IsInitialized = true;
        _interstitial = new MediationInterstitialAdRouter(_service.Format(AdFormat.Interstitial));
        _rewarded = new MediationRewardedAdRouter(_service.Format(AdFormat.Rewarded));
        _interstitial.Init();
        _rewarded.Init();
        // Comes last, so a handler finds both routers present and their first loads already asked
        // for.
        OnInitialized?.Invoke();
    }

    private void ImpressionDataReady(double revenue, string network, string unit, string placement, string instance) =>
        OnImpressionDataReadyEvent?.Invoke(revenue, network, unit, placement, instance);

    public void OnApplicationPause(bool paused) => _service.SetPaused(paused);

    public void Dispose()
    {
        _service.ImpressionDataReady -= ImpressionDataReady;
        // Covers disposal before the service has completed; after completion the handler is
        // already gone and removing it does nothing.
        _service.InitializationCompleted -= InitializationCompleted;
        _interstitial?.Dispose();
        _rewarded?.Dispose();
    }
}
