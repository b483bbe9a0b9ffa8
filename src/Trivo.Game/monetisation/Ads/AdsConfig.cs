namespace Trivo.Game.Monetisation.Ads;

/// <summary>The interstitial rules: when an ad may follow a won or a failed level.</summary>
public sealed record InterstitialAdsConfig
{
    public bool IsLevelCompleteAdEnabled { get; init; }
    public bool IsLevelFailedAdEnabled { get; init; }
    public ushort CooldownTimeOnLevelComplete { get; init; }
    public ushort CooldownTimeOnLevelFailed { get; init; }
    public byte LevelUnlockNumber { get; init; }
    public byte SessionUnlockNumber { get; init; }
    public byte AdIntervalLevelComplete { get; init; }
    public byte AdIntervalLevelFailed { get; init; }

    /// <summary>
    /// The rules the game ships with. They stand here, in one place, until the downloadable
    /// configuration files replace them.
    /// </summary>
    public static readonly InterstitialAdsConfig Default = new()
    {
        IsLevelCompleteAdEnabled = true,
        IsLevelFailedAdEnabled = true,
        CooldownTimeOnLevelComplete = 30,
        CooldownTimeOnLevelFailed = 30,
        LevelUnlockNumber = 10,
        SessionUnlockNumber = 1,
        AdIntervalLevelComplete = 2,
        AdIntervalLevelFailed = 2,
    };
}

/// <summary>The rewarded rules: level resumes and the shop's free coins.</summary>
public sealed record RewardedAdsConfig
{
    public bool IsResumeAdEnabled { get; init; }
    public bool IsStoreAdEnabled { get; init; }
    public byte ResumeRewardedAdStartLvl { get; init; }
    public byte ResumeRewardedAdLimit { get; init; }
    public byte StoreRewardedAdStartLvl { get; init; }
    public byte StoreRewardedAdLimit { get; init; }

    /// <inheritdoc cref="InterstitialAdsConfig.Default"/>
    public static readonly RewardedAdsConfig Default = new()
    {
        IsResumeAdEnabled = true,
        IsStoreAdEnabled = true,
        ResumeRewardedAdStartLvl = 5,
        ResumeRewardedAdLimit = 5,
        StoreRewardedAdStartLvl = 4,
        StoreRewardedAdLimit = 5,
    };
}
