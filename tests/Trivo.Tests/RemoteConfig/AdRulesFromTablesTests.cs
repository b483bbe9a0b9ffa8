namespace Trivo.Tests.RemoteConfig;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Tests.Ads;
using Trivo.Tests.Support;
using static RemoteConfigFixture;

/// <summary>The ad rules come from the cohort's tables: the shipped ones, or a downloaded variant once the main menu reloads.</summary>
public class AdRulesFromTablesTests
{
    [Fact]
    public void TheShippedTablesHoldTheRulesTheGameFallsBackOn()
    {
        using var engine = new TestEngine();
        var ads = AdManager.Make();
        ads.Init(new HouseAdSettings());
        Assert.Equal(InterstitialAdsConfig.Default, ads.InterstitialAdsConfig);
        Assert.Equal(RewardedAdsConfig.Default, ads.RewardedAdsConfig);
    }

    [Fact]
    public void AVariantWithOtherIntervalsChangesWhenInterstitialsComeFromTheNextMainMenuOn()
    {
        var clock = new FakeClock(new DateTime(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc));
        using var f = new RemoteConfigFixture(clock);
        var ads = AdManager.Make();
        ads.Init(new HouseAdSettings());
        RemoteConfigReload.Listen();
        Assert.Equal(InterstitialAdsConfig.Default, ads.InterstitialAdsConfig);
        int[] shipped = InterstitialLevels(ads, clock);
        Assert.Equal([10, 13, 16, 19], shipped);

        f.Cohorts.CheckAndUpdate(Ids(0, 1, 0, 0, 0));
        f.UntilRuns(1);
        Assert.Equal(shipped, InterstitialLevels(ads, clock)); // downloaded, not yet in force
        f.Scene(2);
        Assert.Equal(shipped, InterstitialLevels(ads, clock));

        f.Scene(1);
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20], InterstitialLevels(ads, clock));

        // Back to the default id: the shipped table again, without a download.
        f.Cohorts.CheckAndUpdate(Ids(0, 0, 0, 0, 0));
        f.UntilRuns(2);
        f.Scene(2);
        f.Scene(1);
        Assert.Equal(shipped, InterstitialLevels(ads, clock));
    }

    /// <summary>The levels 1 to 20 after whose win an interstitial would come, one level a minute.</summary>
    private static int[] InterstitialLevels(AdManager ads, FakeClock clock)
    {
        ads.LastAdWatchTimestamp = DateTime.MinValue;
        ads.ShowAfterLevelInterstitial("level_complete", 0, 0);
        var store = new AdCounters();
        var shown = new List<int>();
        for (int level = 1; level <= 20; level++)
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            if (!ads.CanShowAdOnLevelComplete(store, level, 1)) continue;
            shown.Add(level);
            ads.ShowAfterLevelInterstitial("level_complete", level, 0);
            ads.LastAdWatchTimestamp = App.Time.Clock.LocalNow;
        }
        return shown.ToArray();
    }
}
