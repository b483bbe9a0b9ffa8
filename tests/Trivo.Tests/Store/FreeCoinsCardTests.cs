/*
 * Checks the shop card that pays coins for watching a rewarded video. The nested Shop class wires
 * a profile, recorded analytics, the house ads and the catalogue together and opens the store
 * popup. A test then presses the card, steps frames until the ad has loaded and finished, closes
 * it, and reads the payment, the videos left and the card's state. The managers are static, so
 * Shop must be disposed before another test builds its own.
 */
namespace Trivo.Tests.Store;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Ads;
using Trivo.Tests.Analytics;
using Trivo.Tests.Popups;
using Trivo.Tests.Support;

/// <summary>The shop's free-coins card over the house ads, on a fake clock.</summary>
public class FreeCoinsCardTests
{
    private sealed class Shop : IDisposable
    {
        public readonly FakeClock Clock = new(AdWorld.StartTime);
        public readonly PopupFlowFixture Flow;
        public readonly RecordingServices Analytics = new();
        public int AdsDone;
        private readonly Action<EventData> _onAdDone;

        /// <summary>
        /// The order matters: recording starts before anything can be logged, and the level and
        /// watched count are in the profile before the store opens and the card reads them.
        /// </summary>
        public Shop(HouseAdSettings? settings = null, bool needsConnection = false, int level = 12, int watched = 0)
        {
            Flow = new PopupFlowFixture(clock: Clock);
            Analytics.Install();
            // Short times keep the tests quick: a load of 0.3 s and a video of 1 s fit well inside
            // the StepUntil limits below.
            settings ??= new HouseAdSettings { LoadSeconds = 0.3f, RewardedSeconds = 1f };
            AdManager.Make().Init(settings, new MediationAdAdapter(new HouseAdService(settings), settings.AppKey), needsConnection);
            var catalogue = new ProductCatalogue(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", ProductCatalogue.FileName)));
            IAPManager.Make().Init(catalogue, new DesktopStore(catalogue, new StoreSettings()));
            Flow.Profile.CurrentLevel = (ushort)level;
            Flow.Profile.CoinsRewardAdsWatched = (ushort)watched;
            _onAdDone = _ => AdsDone++;
            EventManager.Instance.Listen(Events.UIEvents.CoinRewardAdDone, _onAdDone);
            Flow.Step(2);
            View = Flow.Open<ShopView>(PopupType.Store);
        }

        public ShopView View { get; }
        public AdRewardCoins Card => View.FreeCoins;

        /// <summary>
        /// Puts the desktop analytics back and removes the static managers before the fixture under
        /// them goes, so that no recorder or manager reaches the next test.
        /// </summary>
        public void Dispose()
        {
            AnalyticsEvents.UseServices(new DesktopAnalyticsService(), new DesktopAttributionService(), new DesktopSocialAppEvents());
            IAPManager.Destroy();
            AdManager.Destroy();
            Flow.Dispose();
        }
    }

    [Fact]
    public void A_watched_video_pays_ten_coins_counts_down_the_videos_left_and_logs_the_press()
    {
        using var s = new Shop();
        ulong coins = s.Flow.Profile.Coins;
        Assert.True(s.Card.Visible);
        Assert.Equal("5", s.Card.AdsLeftText);

        s.Card.OnClickShowAd();
        Assert.True(s.Card.IsLoading);
        // The event carries the number of videos left at the moment of the press, 5, not the 4
        // that remain after the reward.
        Assert.Contains(s.Analytics.AnalyticsEvents, e => e.Name == TrivoAnalytics.COINS_AD_CLICK && e.Parameters[0] is { Key: "adnumber", Value: "5" });
        s.Flow.StepUntil(() => HouseAdView.Current != null, 3f, "the ad on screen");
        // Another button's reward is not the card's.
        EventManager.Instance.Dispatch(Events.AdEvents.RewardPlayer, "outoflives");
        Assert.Equal(coins, s.Flow.Profile.Coins);
        s.Flow.StepUntil(() => HouseAdView.Current is { Finished: true }, 5f, "the ad watched");
        // The ad has to be closed before the results are read; the step after it lets the card and
        // the shop's coin text catch up.
        HouseAdView.Current!.OnClickClose();
        s.Flow.Step();

        Assert.Equal(coins + GameRules.CoinsRewardCount, s.Flow.Profile.Coins);
        Assert.Equal(1, s.Flow.Profile.CoinsRewardAdsWatched);
        Assert.Equal("4", s.Card.AdsLeftText);
        Assert.Equal(1, s.AdsDone);
        Assert.Equal(s.Flow.Profile.GetFormattedCoins(), s.View.CoinsText);
        Assert.False(s.Card.AdRequested);
        Assert.False(s.Card.IsExhausted);
    }

    [Fact]
    public void The_last_video_of_the_window_leaves_the_card_used_up_until_twelve_hours_have_passed()
    {
        // Four of the five videos are used, so one more reaches the limit. The window ends 600 s
        // after the clock's start.
        using var s = new Shop(watched: 4);
        s.Flow.Profile.CoinsAdReplenishTime = (ulong)new DateTimeOffset(AdWorld.StartTime).ToUnixTimeSeconds() + 600;
        s.Card.OnClickShowAd();
        s.Flow.StepUntil(() => HouseAdView.Current is { Finished: true }, 5f, "the ad watched");
        HouseAdView.Current!.OnClickClose();
        s.Flow.Step();

        Assert.Equal(5, s.Flow.Profile.CoinsRewardAdsWatched);
        Assert.True(s.Card.IsExhausted);
        Assert.False(s.Card.ShowAdButton.Interactable);
        Assert.Equal("0", s.Card.AdsLeftText);

        // One second past the stored end. The card opens again only if the last video left that
        // end where it was.
        s.Clock.Advance(TimeSpan.FromSeconds(601));
        s.Flow.Step();
        Assert.False(s.Card.IsExhausted);
        Assert.True(s.Card.ShowAdButton.Interactable);
        Assert.Equal("5", s.Card.AdsLeftText);
        // The counter itself goes back to zero in the profile, rather than the card merely showing
        // 5 again.
        Assert.Equal(0, s.Flow.Profile.CoinsRewardAdsWatched);
    }

    /// <summary>
    /// With a start level of 4, level 3 is too low and level 4 is enough. A start level of 0
    /// switches the card off, even at level 60.
    /// </summary>
    [Theory]
    [InlineData(4, 3, false)]
    [InlineData(4, 4, true)]
    [InlineData(0, 60, false)]
    public void The_card_shows_from_its_start_level_and_never_with_a_start_level_of_zero(int startLevel, int level, bool shown)
    {
        using var s = new Shop(level: level);
        AdManager.Instance!.UseConfig(rewarded: RewardedAdsConfig.Default with { StoreRewardedAdStartLvl = (byte)startLevel });
        // The configuration changes after the shop has opened, so the card is made to decide its
        // visibility again.
        s.Card.CardCheck();
        Assert.Equal(shown, s.Card.Visible);
        Assert.Equal(shown, AdRewardCoins.HasAdsLeft(s.Flow.Profile));
    }

    [Fact]
    public void Without_a_connection_the_no_internet_popup_opens_instead_of_an_ad()
    {
        using var s = new Shop(needsConnection: true);
        s.Card.OnClickShowAd();
        Assert.True(s.Flow.Popups.IsOpen(PopupType.NoInternet));
        Assert.False(s.Card.AdRequested);
        // The connection is tested before the click is logged, so a refused press leaves no event
        // behind.
        Assert.DoesNotContain(s.Analytics.AnalyticsEvents, e => e.Name == TrivoAnalytics.COINS_AD_CLICK);
    }

    [Fact]
    public void A_press_while_the_video_is_still_loading_asks_to_wait_and_a_failed_load_says_no_ads()
    {
        // The load takes 1.5 s and then fails, which leaves time for a second press while the
        // request is still open.
        using var s = new Shop(new HouseAdSettings { LoadSeconds = 1.5f, LoadFails = true });
        s.Card.OnClickShowAd();
        Assert.Equal(AdRewardCoins.WaitMessage, ToastUI.Instance!.Message);
        Assert.True(s.Card.AdRequested);
        s.Card.OnClickShowAd();
        // Two presses but one event: the second press only repeats the wait and starts no new
        // request.
        Assert.Single(s.Analytics.AnalyticsEvents, e => e.Name == TrivoAnalytics.COINS_AD_CLICK);

        s.Flow.StepUntil(() => !s.Card.AdRequested, 4f, "the failed load");
        Assert.Equal(AdRewardCoins.NoAdsMessage, ToastUI.Instance.Message);
        Assert.Equal(ToastType.Error, ToastUI.Instance.Type);
        Assert.False(s.Card.IsLoading);
        // A failed load uses up none of the videos, and the closed request lets the player press
        // again.
        Assert.Equal("5", s.Card.AdsLeftText);
    }
}
