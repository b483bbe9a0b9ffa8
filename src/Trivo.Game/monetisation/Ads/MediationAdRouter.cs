/*
 * Keeps two flags, ready and loading, in step with the reports of one ad format and passes each
 * report on to the owner's callback. Init subscribes and asks for the first ad, and each close
 * asks for the next. After a failed load or show nothing is retried here: the owner has to call
 * LoadAd.
 */
namespace Trivo.Game.Monetisation.Ads;

/// <summary>
/// Tracks one format's loading and readiness over the mediation service and turns its reports
/// into the router's callbacks. After every close it starts loading the next ad by itself.
/// </summary>
public abstract class MediationAdRouter : IAdRouter, IDisposable
{
    private readonly IMediationFormat _format;
    private bool _subscribed;

    protected MediationAdRouter(IMediationFormat format) => _format = format;

    public bool IsAdReady { get; private set; }
    public bool IsAdLoading { get; private set; }
    public Action? OnOpened { get; set; }
    public Action? OnClosed { get; set; }
    public Action<string>? OnRewarded { get; set; }
    public Action? OnReady { get; set; }
    public Action? OnLoadFailed { get; set; }
    public Action? OnShowFailed { get; set; }

    protected abstract bool HasReward { get; }

    public void Init()
    {
        if (!_subscribed)
        {
            // Lets Init be called again to restart loading without attaching the handlers twice.
            _subscribed = true;
            _format.Opened += Opened;
            _format.Closed += Closed;
            if (HasReward) _format.Rewarded += Rewarded;
            _format.Ready += Ready;
            _format.LoadFailed += LoadFailed;
            _format.ShowFailed += ShowFailed;
        }
        IsAdReady = false;
        IsAdLoading = true;
        _format.Load();
    }

    public void LoadAd()
    {
        if (IsAdReady) return;
        IsAdLoading = true;
        _format.Load();
    }

    public void ShowAd(string placement)
    {
        // Cleared before showing, since the loaded ad is now used up; LoadAd would do nothing
        // while this stayed true.
        IsAdReady = false;
        _format.Show(placement);
    }

    private void Opened() => OnOpened?.Invoke();

    private void Closed()
    {
        // The owner hears of the close first, so a load that answers at once cannot report ready
        // before it.
        OnClosed?.Invoke();
        IsAdLoading = true;
        _format.Load();
    }

    private void Rewarded(string placement) => OnRewarded?.Invoke(placement);

    private void Ready()
    {
        // Both flags change before the callback, so a handler that calls ShowAd straight away does
        // not have its change overwritten.
        IsAdReady = true;
        IsAdLoading = false;
        OnReady?.Invoke();
    }

    private void LoadFailed()
    {
        IsAdReady = false;
        IsAdLoading = false;
        OnLoadFailed?.Invoke();
    }

    private void ShowFailed()
    {
        IsAdReady = false;
        IsAdLoading = false;
        OnShowFailed?.Invoke();
    }

    public void Dispose()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _format.Opened -= Opened;
        _format.Closed -= Closed;
        // Without a reward this was never attached, and removing it then has no effect.
        _format.Rewarded -= Rewarded;
        _format.Ready -= Ready;
        _format.LoadFailed -= LoadFailed;
        _format.ShowFailed -= ShowFailed;
        GC.SuppressFinalize(this);
    }
}

public sealed class MediationInterstitialAdRouter(IMediationFormat format) : MediationAdRouter(format)
{
    protected override bool HasReward => false;
}

public sealed class MediationRewardedAdRouter(IMediationFormat format) : MediationAdRouter(format)
{
    protected override bool HasReward => true;
}
