namespace Trivo.Game.Monetisation.Ads;

/// <summary>The mediation layer: starts the ad service and owns one router per format once it is ready.</summary>
public interface IAdAdapter
{
    bool IsInitialized { get; }
    IAdRouter? InterstitialAdRouter { get; }
    IAdRouter? RewardedAdRouter { get; }
    /// <summary>Revenue, ad network, ad unit, placement, instance name.</summary>
    Action<double, string, string, string, string>? OnImpressionDataReadyEvent { get; set; }
    Action? OnInitialized { get; set; }
    void Init();
    void OnApplicationPause(bool paused);
}
