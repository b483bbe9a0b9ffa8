namespace Trivo.Game.Monetisation.Ads;

using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;

/// <summary>
/// One button's rewarded ad: asks the ad manager to load and show an ad for its placement, waits
/// for the reward, a failure or the time-out, and tells its owner. While a request runs the button
/// is in its loading look; a reward for another placement is not this button's.
/// </summary>
public sealed class RewardedAdRequest
{
    /// <summary>Seconds a button waits for its ad to load before it gives up.</summary>
    public const float TimeOutSeconds = 5f;

    private readonly string _placement;
    private readonly Action _onReward;
    private readonly Action _onFailed;
    private readonly Action<bool> _onLoading;
    private readonly float? _timeOut;
    private readonly Action<EventData> _onRewardPlayer, _onLoadError, _onClosed, _onReady;
    private readonly FrameCallback _step;
    private Routine? _routine;
    private float _waited;
    private bool _listening;

    /// <param name="onLoading">Shows (true) or hides (false) the button's loading look.</param>
    /// <param name="onFailed">No ad came: the load failed or the time-out passed.</param>
    /// <param name="timeOut">Seconds before giving up, or null to wait for the service.</param>
    public RewardedAdRequest(string placement, Action onReward, Action onFailed, Action<bool> onLoading, float? timeOut = TimeOutSeconds)
    {
        _placement = placement;
        _onReward = onReward;
        _onFailed = onFailed;
        _onLoading = onLoading;
        _timeOut = timeOut;
        _onRewardPlayer = OnRewardPlayer;
        _onLoadError = _ => Fail();
        _onClosed = _ => OnClosed();
        _onReady = _ => { if (Requested) _onLoading(false); };
        _step = Step;
    }

    public string Placement => _placement;
    /// <summary>An ad was asked for and has neither rewarded, failed nor closed yet.</summary>
    public bool Requested { get; private set; }

    /// <summary>Asks for the ad; false when one is already on its way.</summary>
    public bool Start()
    {
        if (Requested) return false;
        var ads = AdManager.Instance;
        Listen(true);
        Requested = true;
        _waited = 0f;
        _onLoading(true);
        if (ads == null)
        {
            Fail();
            return true;
        }
        if (_timeOut.HasValue) UpdateManager.Make().RegisterUpdate(_step);
        _routine = App.Routines.Start(ads.LoadAndShowRewardedAd(_placement), owner: this);
        return true;
    }

    /// <summary>Stops waiting (the popup closed): no toast, no reward.</summary>
    public void Cancel()
    {
        End();
        Listen(false);
    }

    private void Step()
    {
        if (!Requested || HouseAdView.Current != null) return;
        _waited += App.Time.UnscaledDeltaTime;
        if (_waited >= _timeOut) Fail();
    }

    private void OnRewardPlayer(EventData data)
    {
        if (data is not EventDataString s || s.value != _placement || !Requested) return;
        End();
        Listen(false);
        _onReward();
    }

    private void OnClosed()
    {
        // Closed without the reward (skipped): the button is free again. A rewarded close comes
        // after the reward, which has already ended the request.
        if (!Requested) return;
        End();
        Listen(false);
    }

    private void Fail()
    {
        if (!Requested) return;
        End();
        Listen(false);
        _onFailed();
    }

    private void End()
    {
        Requested = false;
        UpdateManager.Instance?.UnregisterUpdate(_step);
        // The wait for the ad stops too, or it would open after the button has given up.
        if (_routine != null) App.Routines.Stop(_routine);
        _routine = null;
        _onLoading(false);
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        var bus = EventManager.Instance;
        if (on)
        {
            bus.Listen(Events.AdEvents.RewardPlayer, _onRewardPlayer);
            bus.Listen(Events.AdEvents.RewardedAdLoadError, _onLoadError);
            bus.Listen(Events.AdEvents.RewardedAdClosed, _onClosed);
            bus.Listen(Events.AdEvents.RewardedAdReady, _onReady);
        }
        else
        {
            bus.RemoveListener(Events.AdEvents.RewardPlayer, _onRewardPlayer);
            bus.RemoveListener(Events.AdEvents.RewardedAdLoadError, _onLoadError);
            bus.RemoveListener(Events.AdEvents.RewardedAdClosed, _onClosed);
            bus.RemoveListener(Events.AdEvents.RewardedAdReady, _onReady);
        }
    }
}
