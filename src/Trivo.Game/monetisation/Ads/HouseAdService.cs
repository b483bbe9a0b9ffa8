namespace Trivo.Game.Monetisation.Ads;

using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// The desktop's ad service: our own full-screen ads (<see cref="HouseAdView"/>) behind the same
/// load, show and report steps a mediation service has. Loads take <see cref="HouseAdSettings.LoadSeconds"/>
/// of real frame time and fail when the settings say so, so every success and failure path runs.
/// </summary>
public sealed class HouseAdService : IMediationService
{
    public const string NetworkName = "trivo_house";
    public const string InstanceName = "house_card";

    private readonly HouseAdFormat _interstitial, _rewarded;
    private readonly FrameCallback _step;
    private bool _initPending;
    private bool _stepping;

    public HouseAdService(HouseAdSettings settings)
    {
        Settings = settings;
        _interstitial = new HouseAdFormat(this, AdFormat.Interstitial);
        _rewarded = new HouseAdFormat(this, AdFormat.Rewarded);
        _step = Step;
    }

    public HouseAdSettings Settings { get; }
    public bool Paused { get; private set; }
    /// <summary>The ad on screen, or null.</summary>
    public HouseAdView? Showing { get; internal set; }

    public event Action? InitializationCompleted;
    public event Action<double, string, string, string, string>? ImpressionDataReady;

    public void ValidateIntegration() => TrivoLogger.LogGeneral("House ads: {0}", Settings);
    public void TrackNetworkState(bool track) { }
    public void UseManualRewardedLoading() { }

    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        // Ready on the next frame, as a real service answers later than it is asked.
        _initPending = true;
        EnsureStepping();
    }

    public void SetPaused(bool paused) => Paused = paused;

    public IMediationFormat Format(AdFormat format) => format == AdFormat.Interstitial ? _interstitial : _rewarded;

    internal void EnsureStepping()
    {
        if (_stepping) return;
        _stepping = true;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    private void Step()
    {
        if (_initPending)
        {
            _initPending = false;
            InitializationCompleted?.Invoke();
        }
        if (Paused) return;
        float dt = App.Time.UnscaledDeltaTime;
        _interstitial.Tick(dt);
        _rewarded.Tick(dt);
    }

    internal void ReportImpression(AdFormat format, string placement) =>
        ImpressionDataReady?.Invoke(Settings.Revenue, NetworkName, format == AdFormat.Interstitial ? "interstitial" : "rewarded_video", placement, InstanceName);
}

/// <summary>One format of the house ads: a timed load, then one view per show.</summary>
internal sealed class HouseAdFormat(HouseAdService service, AdFormat format) : IMediationFormat
{
    private float _loadLeft = -1f;
    private bool _loaded;

    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? Rewarded;
    public event Action? Ready;
    public event Action? LoadFailed;
    public event Action? ShowFailed;

    public void Load()
    {
        if (_loaded || _loadLeft >= 0f) return;
        _loadLeft = service.Settings.LoadSeconds;
        service.EnsureStepping();
    }

    internal void Tick(float dt)
    {
        if (_loadLeft < 0f) return;
        _loadLeft -= dt;
        if (_loadLeft > 0f) return;
        _loadLeft = -1f;
        if (service.Settings.LoadFails)
        {
            LoadFailed?.Invoke();
            return;
        }
        _loaded = true;
        Ready?.Invoke();
    }

    public void Show(string placement)
    {
        if (!_loaded || service.Settings.ShowFails || service.Showing != null)
        {
            _loaded = false;
            ShowFailed?.Invoke();
            return;
        }
        _loaded = false;
        bool rewarded = format == AdFormat.Rewarded;
        float seconds = rewarded ? service.Settings.RewardedSeconds : service.Settings.InterstitialSeconds;
        service.Showing = HouseAdView.Open(format, placement, seconds, finished =>
        {
            service.Showing = null;
            if (rewarded && finished) Rewarded?.Invoke(placement);
            Closed?.Invoke();
        });
        Opened?.Invoke();
        service.ReportImpression(format, placement);
    }
}
