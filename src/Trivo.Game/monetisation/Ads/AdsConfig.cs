namespace Trivo.Game.Monetisation.Ads;

using Google.FlatBuffers;
using RC = global::RemoteConfig;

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
    /// The rules of the shipped "interstitial_ads.bin", for when not even that file can be read (and
    /// for tests that set rules of their own).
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

    /// <summary>The rules of a verified "interstitial_ads.bin".</summary>
    public static InterstitialAdsConfig FromBytes(byte[] bytes)
    {
        var t = RC.InterstitialAdsConfig.GetRootAsInterstitialAdsConfig(new ByteBuffer(bytes));
        return new()
        {
            IsLevelCompleteAdEnabled = t.IsLevelCompleteAdEnabled,
            IsLevelFailedAdEnabled = t.IsLevelFailedAdEnabled,
            CooldownTimeOnLevelComplete = t.CooldownTimeOnLevelComplete,
            CooldownTimeOnLevelFailed = t.CooldownTimeOnLevelFailed,
            LevelUnlockNumber = t.LevelUnlockNumber,
            SessionUnlockNumber = t.SessionUnlockNumber,
            AdIntervalLevelComplete = t.AdIntervalLevelComplete,
            AdIntervalLevelFailed = t.AdIntervalLevelFailed,
        };
    }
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

    /// <summary>The rules of a verified "rewarded_ads.bin".</summary>
    public static RewardedAdsConfig FromBytes(byte[] bytes)
    {
        var t = RC.RewardedAdsConfig.GetRootAsRewardedAdsConfig(new ByteBuffer(bytes));
        return new()
        {
            IsResumeAdEnabled = t.IsResumeAdEnabled,
            IsStoreAdEnabled = t.IsStoreAdEnabled,
            ResumeRewardedAdStartLvl = t.ResumeRewardedAdStartLvl,
            ResumeRewardedAdLimit = t.ResumeRewardedAdLimit,
            StoreRewardedAdStartLvl = t.StoreRewardedAdStartLvl,
            StoreRewardedAdLimit = t.StoreRewardedAdLimit,
        };
    }
}
