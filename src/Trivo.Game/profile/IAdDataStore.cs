namespace Trivo.Game.Profile;
/// <summary>The advertisement counters, as the ad rules read and update them without knowing the profile.</summary>
public interface IAdDataStore
{
    ulong InterstitialAdsWatchedCount { get; set; }
    bool HasNoAdPack { get; set; }
    ushort LevelResumeAdsWatched { get; set; }
    ushort CoinsRewardAdsWatched { get; set; }
    ulong LevelResumeAdsReplenishTime { get; set; }
    ulong CoinsAdReplenishTime { get; set; }
    byte AdsExperimentGroup { get; set; }
    string CurrentAdNetwork { get; set; }
    string CurrentAdCampaign { get; set; }
    bool InterstitialWatched { get; set; }
    int InterstitialAdsInSessionCount { get; set; }
}
