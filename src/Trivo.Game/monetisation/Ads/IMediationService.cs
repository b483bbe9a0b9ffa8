namespace Trivo.Game.Monetisation.Ads;

/// <summary>
/// What the game needs of an ad mediation service. On the desktop there is none; the house ads
/// (<see cref="HouseAdService"/>) stand in for it.
/// </summary>
public interface IMediationService
{
    event Action? InitializationCompleted;
    /// <summary>Revenue, ad network, ad unit, placement, instance name.</summary>
    event Action<double, string, string, string, string>? ImpressionDataReady;

    void ValidateIntegration();
    void TrackNetworkState(bool track);
    void UseManualRewardedLoading();
    void Init(string appKey, IReadOnlyList<string> adUnits);
    void SetPaused(bool paused);
    IMediationFormat Format(AdFormat format);
}

/// <summary>One format of the mediation service: load, show with a placement, and what it reports back.</summary>
public interface IMediationFormat
{
    event Action? Opened;
    event Action? Closed;
    /// <summary>The rewarded format's reward, with the placement it was shown for.</summary>
    event Action<string>? Rewarded;
    event Action? Ready;
    event Action? LoadFailed;
    event Action? ShowFailed;

    void Load();
    void Show(string placement);
}
