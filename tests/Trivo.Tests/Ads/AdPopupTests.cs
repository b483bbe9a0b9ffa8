/*
 * Plays through the time-over and level-complete popups with house ads answering their requests.
 * Fixture builds the popup flow on a fake clock and then starts AdManager with short ad times. The
 * tests click as a player would and step frames until the ad has run. They then check the popups,
 * the level timer and the profile's counters.
 */
namespace Trivo.Tests.Ads;

using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Result;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

/// <summary>The level popups with the house ads behind their ad buttons.</summary>
public class AdPopupTests
{
    /// <summary>
    /// The default times keep a rewarded ad, 0.3 seconds to load and 2 to watch, well inside the
    /// five-second limits of the waits below.
    /// </summary>
    private static PopupFlowFixture Fixture(FakeClock clock, HouseAdSettings? settings = null)
    {
        var f = new PopupFlowFixture(clock: clock);
        AdManager.Make().Init(settings ?? new HouseAdSettings { LoadSeconds = 0.3f, RewardedSeconds = 2f, InterstitialSeconds = 1f });
        return f;
    }

    [Fact]
    public void AWatchedResumeAdAddsTimeAndCountsAgainstTheDailyLimitWhichComesBackNextDay()
    {
        var clock = new FakeClock(AdWorld.StartTime);
        using var f = Fixture(clock);
        var game = f.StartLevel(12);
        // A tenth of a second on the timer brings up the time-over popup almost at once.
        game.LevelTimer.StartTimer(0.1);
        f.StepUntil(() => f.Popups.GetOpen<TimeOverPopup>(PopupType.TimeOver) is { Animating: false }, 3f, "time over");
        var offer = f.Popups.GetOpen<TimeOverPopup>(PopupType.TimeOver)!;
        Assert.True(offer.AdButton.Visible);

        offer.OnClickAdBtn();
        Assert.Equal("Loading...", offer.AdButton.Label.Content);
        f.StepUntil(() => HouseAdView.Current is { Finished: true }, 5f, "the ad watched");
        HouseAdView.Current!.OnClickClose();
        f.StepSeconds(0.5f);

        Assert.False(f.Popups.IsOpen(PopupType.TimeOver));
        Assert.True(game.LevelTimer.IsStarted());
        Assert.Equal(1, f.Profile.LevelResumeAdsWatched);

        // The day's ads used up: no ad button until the window ends.
        f.Profile.LevelResumeAdsWatched = (ushort)AdOffers.ResumeAdLimit;
        Assert.False(AdOffers.CanShowLevelResumeAd(f.Profile));
        // One second past the replenish time, so the window has surely ended.
        clock.Advance(TimeSpan.FromSeconds(GameRules.LevelResumeAdReplenishTime + 1));
        Assert.True(AdOffers.ReplenishResumeAds(f.Profile));
        Assert.Equal(0, f.Profile.LevelResumeAdsWatched);
        Assert.Equal(AdOffers.ResumeAdLimit, AdOffers.ResumeAdsLeft(f.Profile));
        // The first call reset the count and said so with true; with nothing left to give back,
        // the second answers false.
        Assert.False(AdOffers.ReplenishResumeAds(f.Profile));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AfterAWinTheInterstitialShowsUnlessAdsWereRemoved(bool noAds, bool expectAd)
    {
        var clock = new FakeClock(AdWorld.StartTime);
        using var f = Fixture(clock);
        f.StartLevel(20);
        // Level, games and sessions are the same in both cases, so HasNoAdPack alone decides
        // whether the ad shows.
        f.Profile.DayGames = 3;
        f.Profile.SessionCount = 4;
        f.Profile.HasNoAdPack = noAds;
        f.StepSeconds(0.5f);
        var complete = f.Open<LevelCompletePopup>(PopupType.LevelComplete, new LevelCompletePopupData { Star = 2, Level = 20 });
        complete.OnClickContinue();
        f.Step(2);
        Assert.Equal(expectAd, HouseAdView.Current != null);
        if (expectAd)
        {
            Assert.Equal(LevelCompletePopup.Placement, HouseAdView.Current!.Placement);
            f.StepUntil(() => HouseAdView.Current is { Finished: true }, 5f, "the ad watched");
            HouseAdView.Current!.OnClickClose();
        }
        // Both cases must end in the main menu, whether an ad was closed first or none was shown.
        f.StepUntil(() => Trivo.Engine.Core.App.Scenes.ActiveScene.BuildIndex == (int)SceneNames.MainMenu, 5f, "main menu");
    }
}
