namespace Trivo.Game.Monetisation.Ads;

/// <summary>One ad format of the mediation layer: whether an ad is loading or ready, and what happens to it.</summary>
public interface IAdRouter
{
    bool IsAdReady { get; }
    bool IsAdLoading { get; }
    Action? OnOpened { get; set; }
    Action? OnClosed { get; set; }
    Action<string>? OnRewarded { get; set; }
    Action? OnReady { get; set; }
    Action? OnLoadFailed { get; set; }
    Action? OnShowFailed { get; set; }
    void Init();
    void LoadAd();
    void ShowAd(string placement);
}
