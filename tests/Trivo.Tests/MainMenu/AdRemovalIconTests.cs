/*
 * Opens the main menu with chosen ad and purchase state and checks which ad-removal icons,
 * discounts and shop dot it shows. Fixture sets up the ad manager, the store and the profile
 * first, and the tests then call Open, so the menu finds that state when it appears. Popups and
 * purchases need time, so the tests step the clock after each click before looking. The dot is
 * tested by changing the profile and dispatching an event, with the menu left open.
 */
namespace Trivo.Tests.MainMenu;

using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Analytics;
using Trivo.Tests.Support;

/// <summary>The main menu's ad-removal icons and the shop tab's dot for free coins.</summary>
public class AdRemovalIconTests
{
    /// <summary>
    /// The defaults describe a player who has bought nothing. Level 30 is high enough for the shop
    /// dot, which the last test hides by dropping to level 2.
    /// </summary>
    private static MenuFixture Fixture(ulong interstitials, bool noAds = false, ushort freedomPack = 0)
    {
        var f = new MenuFixture();
        AdManager.Make().Init(new HouseAdSettings { LoadSeconds = 0.3f });
        var catalogue = new ProductCatalogue(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", ProductCatalogue.FileName)));
        IAPManager.Make().Init(catalogue, new DesktopStore(catalogue, new StoreSettings()));
        f.Profile.CurrentLevel = 30;
        f.Profile.InterstitialAdsWatchedCount = interstitials;
        f.Profile.HasNoAdPack = noAds;
        f.Profile.CurrentFreedomPack = freedomPack;
        return f;
    }

    /// <summary>
    /// The first row hides the icons for want of interstitials, the last because ads are already
    /// removed. Freedom pack 0 offers 50% off and pack 1 offers 30%.
    /// </summary>
    [Theory]
    [InlineData(0ul, false, (ushort)0, false, "")]
    [InlineData(2ul, false, (ushort)0, true, "50% OFF")]
    [InlineData(2ul, false, (ushort)1, true, "30% OFF")]
    [InlineData(2ul, true, (ushort)0, false, "")]
    public void The_icons_show_once_interstitials_were_met_and_ads_are_not_removed(ulong interstitials, bool noAds, ushort pack, bool shown, string discount)
    {
        using var f = Fixture(interstitials, noAds, pack);
        var menu = f.Open();
        Assert.Equal(shown, menu.View.NoAdsButton.Visible);
        Assert.Equal(shown, menu.View.FreedomPackButton.Visible);
        if (!shown) return;
        Assert.Equal(discount, menu.View.FreedomPackDiscount.Content);
        Assert.Equal(f.Profile.GetUpdatedFreedomPackTimer(), menu.View.FreedomPackTimer.Content);
        menu.View.FreedomPackButton.Click();
        f.StepSeconds(0.6f);
        // The offer follows the same pack number as the discount, so the label and the popup
        // cannot disagree unnoticed.
        Assert.Equal(pack == 0 ? PopupType.FreedomPackOffer1 : PopupType.FreedomPackOffer2, f.Popups.TopPopup?.Type);
    }

    [Fact]
    public void Buying_ad_removal_from_the_no_ads_icon_hides_both_icons_and_logs_the_buy_once()
    {
        var analytics = new RecordingServices();
        using var f = Fixture(3);
        analytics.Install();
        try
        {
            var menu = f.Open();
            menu.View.NoAdsButton.Click();
            Assert.Contains(analytics.AnalyticsEvents, e => e.Name == TrivoAnalytics.NO_ADS_ICON_CLICK);
            f.StepSeconds(0.6f);
            // The icon does not buy at once: it opens a confirmation, and the purchase starts only
            // from its buy button.
            var confirm = f.Popups.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!;
            Assert.Equal(ProductNames.Title("trvo_noad"), confirm.ProductName);
            confirm.OnClickBuy();
            // Gives the desktop store time to finish; the profile and the icons are read only
            // afterwards.
            f.StepSeconds(0.6f);

            Assert.True(f.Profile.HasNoAdPack);
            Assert.False(menu.View.NoAdsButton.Visible);
            Assert.False(menu.View.FreedomPackButton.Visible);
            // Single fails on a second entry as well as on a missing one, so a purchase reported
            // twice would show here.
            Assert.Single(analytics.AnalyticsEvents, e => e.Name == TrivoAnalytics.NO_ADS_ICON_BUY);
            // A later visit keeps them hidden.
            menu.CheckAdRemovalIcons();
            Assert.False(menu.View.NoAdsButton.Visible);
        }
        finally
        {
            // The recorder was installed globally, so desktop services go back even after a
            // failure; otherwise later tests would log into this one's recorder.
            AnalyticsEvents.UseServices(new DesktopAnalyticsService(), new DesktopAttributionService(), new DesktopSocialAppEvents());
        }
    }

    [Fact]
    public void The_shop_tab_has_a_red_dot_while_free_coin_videos_are_left()
    {
        using var f = Fixture(0);
        var menu = f.Open();
        var dot = menu.View.Tabs[MainMenuScene.ShopTab].Dot;
        Assert.True(dot.Visible);

        // The counters follow the card's own event.
        f.Profile.CoinsRewardAdsWatched = AdManager.Instance!.RewardedAdsConfig.StoreRewardedAdLimit;
        // The watched count now equals the limit, so no free video is left when the event makes
        // the menu look again.
        EventManager.Instance.Dispatch(Events.UIEvents.CoinRewardAdDone);
        Assert.False(dot.Visible);

        // A window that has ended starts full again.
        f.Profile.CoinsAdReplenishTime = 1;
        // The count is still at its limit, so only the ended window can bring the dot back. A
        // different event is used at each stage, which shows that all three refresh the dot.
        EventManager.Instance.Dispatch(Events.UIEvents.MainMenuInventoryUpdated);
        Assert.True(dot.Visible);

        f.Profile.CurrentLevel = 2;
        EventManager.Instance.Dispatch(Events.UIEvents.ChestClaimed);
        // Free videos are still left here; the low player level alone hides the dot.
        Assert.False(dot.Visible);
    }
}
