namespace Trivo.Game.Monetisation.RemoteConfig;

/// <summary>The five kinds of configuration file a cohort can switch; the value indexes every per-kind table.</summary>
public enum RemoteConfigName : byte
{
    Levels = 0,
    InterstitialAdsConfig = 1,
    RewardedAdsConfig = 2,
    EndlessSale = 3,
    SkillCategory = 4,
    MaxName = 5,
}
