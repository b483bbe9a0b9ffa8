/*
 * Checks when ads may show and what showing one leaves behind. Most tests ask the ad manager in an
 * AdWorld directly, with AdCounters standing for the player's state, and probe the values on
 * either side of a limit. The last two go through InterstitialWait, whose callback lets the level
 * flow go on. Interval rules measure from the level or attempt recorded by the last interstitial,
 * and cooldowns from LastAdWatchTimestamp.
 */
namespace Trivo.Tests.Ads;

using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;

public class AdRuleTests
{
    /// <summary>
    /// The limits the tests lean on: level 10, session 2, ninety seconds of cooldown, and intervals
    /// of two levels after a win and one attempt after a loss.
    /// </summary>
    private static readonly InterstitialAdsConfig Rules = new()
    {
        IsLevelCompleteAdEnabled = true,
        IsLevelFailedAdEnabled = true,
        CooldownTimeOnLevelComplete = 90,
        CooldownTimeOnLevelFailed = 90,
        LevelUnlockNumber = 10,
        SessionUnlockNumber = 2,
        AdIntervalLevelComplete = 2,
        AdIntervalLevelFailed = 1,
    };

    /// <summary>
    /// The first row meets both limits exactly. The next two fall one short in level and in
    /// session, and the last fails through ad removal alone.
    /// </summary>
    [Theory]
    // level, session, owns ad removal -> may show
    [InlineData(10, 2, false, true)]
    [InlineData(9, 2, false, false)]
    [InlineData(10, 1, false, false)]
    [InlineData(40, 9, true, false)]
    public void InterstitialsNeedTheLevelTheSessionAndNoAdRemoval(int level, int session, bool noAds, bool expected)
    {
        using var w = new AdWorld();
        w.Ads.UseConfig(Rules);
        var store = new AdCounters { HasNoAdPack = noAds };
        Assert.Equal(expected, w.Ads.CanShowInterstitialAds(store, level, session));
        Assert.Equal(expected, w.Ads.CanShowAdOnLevelComplete(store, level, session));
    }

    [Fact]
    public void AdRemovalSilencesInterstitialsButKeepsRewardedAds()
    {
        using var w = new AdWorld();
        w.Ads.UseConfig(Rules, RewardedAdsConfig.Default);
        var store = new AdCounters { HasNoAdPack = true, InterstitialAdsWatchedCount = 3 };
        Assert.False(w.Ads.CanShowAdOnLevelComplete(store, 30, 5));
        Assert.False(w.Ads.CanShowAdOnLevelFailed(store, 30, 5, 9));
        // Ad removal wins even over a count of three interstitials already watched.
        Assert.False(w.Ads.HasInterstitialAdsShown(store));
        Assert.True(w.Ads.CanShowLevelResumeAd(store, 30));
    }

    [Fact]
    public void WinInterstitialsKeepTheirIntervalAndTheCooldownAfterTheLastClose()
    {
        using var w = new AdWorld();
        w.Ads.UseConfig(Rules);
        var store = new AdCounters();
        // The first interstitial of a run is not held back by a cooldown.
        Assert.True(w.Ads.CanShowAdOnLevelComplete(store, 12, 3));
        w.StepUntil(() => w.Ads.Adapter!.InterstitialAdRouter is { IsAdReady: true }, 3f, "interstitial loaded");
        // Records level 12, from which the win interval is counted below.
        w.Ads.ShowAfterLevelInterstitial("level_complete", 12, 0);
        w.WatchToTheEnd();
        Assert.Equal(1, w.Count(Events.AdEvents.InterstitialAdClosed));

        // Far beyond the ninety-second cooldown, so only the interval can hold back the next ad.
        w.Clock.Advance(TimeSpan.FromSeconds(200));
        // The gap must be greater than the interval of 2: level 14 is two past 12 and still too
        // early, and 15 is the first that passes.
        Assert.False(w.Ads.CanShowAdOnLevelComplete(store, 14, 3));
        Assert.True(w.Ads.CanShowAdOnLevelComplete(store, 15, 3));

        // Ninety seconds after the close nothing shows; from then on it may.
        w.Ads.LastAdWatchTimestamp = w.Clock.LocalNow;
        w.Clock.Advance(TimeSpan.FromSeconds(89));
        Assert.False(w.Ads.CanShowAdOnLevelComplete(store, 20, 3));
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(w.Ads.CanShowAdOnLevelComplete(store, 20, 3));
    }

    [Fact]
    public void LossInterstitialsCountAttempts()
    {
        using var w = new AdWorld();
        w.Ads.UseConfig(Rules);
        var store = new AdCounters();
        w.Ads.ShowAfterLevelInterstitial("level_failed", 20, 3);
        // The last ad came at attempt 3 with an interval of 1. Attempt 4 is only one further and
        // is refused; attempt 5 passes.
        Assert.False(w.Ads.CanShowAdOnLevelFailed(store, 20, 3, 4));
        Assert.True(w.Ads.CanShowAdOnLevelFailed(store, 20, 3, 5));
    }

    /// <summary>
    /// Level 5 itself is allowed and 4 is not. Four ads watched leave one of the five, and the
    /// fifth uses up the limit.
    /// </summary>
    [Theory]
    // watched, level -> resume ad allowed (limit 5 from level 5)
    [InlineData(0, 5, true)]
    [InlineData(4, 30, true)]
    [InlineData(5, 30, false)]
    [InlineData(0, 4, false)]
    public void ResumeAdsKeepTheirStartLevelAndDailyLimit(int watched, int level, bool expected)
    {
        using var w = new AdWorld();
        w.Ads.UseConfig(rewarded: RewardedAdsConfig.Default with { ResumeRewardedAdStartLvl = 5, ResumeRewardedAdLimit = 5 });
        Assert.Equal(expected, w.Ads.CanShowLevelResumeAd(new AdCounters { LevelResumeAdsWatched = (ushort)watched }, level));
    }

    [Fact]
    public void AnInterstitialWithNoAdReadyFailsAtOnceAndAsksForOne()
    {
        // Two seconds of loading make sure no ad is ready when Show is called.
        using var w = new AdWorld(new HouseAdSettings { LoadSeconds = 2f });
        bool done = false;
        InterstitialWait.Show("level_complete", 12, 0, () => done = true);
        // The callback has run before any frame was stepped, so a missing ad doesn't hold up the
        // level.
        Assert.True(done);
        Assert.Equal(1, w.Count(Events.AdEvents.InterstitialAdLoadFail));
        Assert.Null(HouseAdView.Current);
        w.StepUntil(() => w.Ads.Adapter!.InterstitialAdRouter is { IsAdReady: true }, 5f, "the next interstitial loaded");
    }

    [Fact]
    public void AnInterstitialRunsToItsCloseThenTheLevelGoesOnOnce()
    {
        using var w = new AdWorld();
        w.StepUntil(() => w.Ads.Adapter!.InterstitialAdRouter is { IsAdReady: true }, 3f, "interstitial loaded");
        // A counter and not a flag, so that a second call of the callback would be noticed.
        int done = 0;
        InterstitialWait.Show("level_failed", 20, 2, () => done++);
        Assert.NotNull(HouseAdView.Current);
        Assert.Equal(1, w.Count(Events.AdEvents.InterstitialAdOpened));
        // No close button, no skip, until the countdown has run.
        Assert.False(HouseAdView.Current!.CloseButton.Visible);
        Assert.False(HouseAdView.Current.SkipButton.Visible);
        // A close before the countdown has run must be ignored, and so done stays 0.
        HouseAdView.Current.OnClickClose();
        Assert.Equal(0, done);
        w.WatchToTheEnd();
        Assert.Equal(1, done);
        // Closing stamps the time for the cooldown, while the level and attempt given to Show are
        // kept for the two intervals.
        Assert.Equal(w.Clock.LocalNow, w.Ads.LastAdWatchTimestamp);
        Assert.Equal(20, w.Ads.LastLevelCompleteAdWatchLevel);
        Assert.Equal(2, w.Ads.LastLevelFailedAdWatchAttempt);
        // A later failure of another ad does not call the finished wait again.
        EventManager.Instance.Dispatch(Events.AdEvents.InterstitialAdLoadFail);
        Assert.Equal(1, done);
    }
}
