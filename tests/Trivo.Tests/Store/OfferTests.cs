/*
 * Checks the special offers, the freedom packs and the moments at which ad removal is suggested.
 * OfferTests buys through a store that confirms at once, then checks the reward, the end of the
 * offer and which popups are open. AdRemovalOfferTests sets the session and interstitial counters
 * and runs the check made after the menu animations. Popups open and close over several frames, so
 * the tests step some time before they look. The static managers are destroyed at the end of a
 * test.
 */
namespace Trivo.Tests.Store;

using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Analytics;
using Trivo.Tests.Popups;
using Trivo.Tests.Support;

public class OfferTests
{
    /// <summary>
    /// Calls back inside Purchase itself, so the purchase is confirmed before the click returns.
    /// The counter gives each purchase a new token; a repeated one would count as already finished
    /// and grant nothing.
    /// </summary>
    private sealed class ConfirmingStore : IPlatformStore
    {
        private int _n;
        public string PriceText(string productId) => "$4.99";
        public void Purchase(string productId, Action<PurchaseOutcome> done) =>
            done(new PurchaseOutcome(PurchaseResult.Confirmed, productId, "offer-" + ++_n));
    }

    /// <summary>
    /// Call it after the fixture exists and before a popup is opened, as the popups take their
    /// price labels from this store.
    /// </summary>
    private static void UseStore() =>
        IAPManager.Make().Init(new ProductCatalogue(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", ProductCatalogue.FileName))), new ConfirmingStore());

    [Fact]
    public void Buying_the_offer_from_the_shop_card_ends_the_offer_until_the_next_period()
    {
        using var f = new PopupFlowFixture();
        UseStore();
        var p = f.Profile;
        // The offer number is also the index of the card, so 1 shows the middle card of three.
        // Both values are set before the shop opens.
        p.CurrentSpecialOffer = 1;
        p.ShowSpecialOffer = true;
        var shop = f.Open<ShopView>(PopupType.Store);
        Assert.True(shop.SpecialOffer.IsShowingOffer);
        Assert.Equal([false, true, false], shop.SpecialOffer.Cards.Select(c => c.Visible));
        ulong coins = p.Coins;

        shop.SpecialOffer.Cards[1].OnClickPurchase();
        f.StepSeconds(0.5f);
        Assert.Equal(coins + 1200, p.Coins);
        Assert.False(p.ShowSpecialOffer);
        Assert.False(shop.SpecialOffer.IsShowingOffer);
        Assert.False(f.Popups.IsOpen(PopupType.Store));
        IAPManager.Destroy();
    }

    /// <summary>
    /// Offer 0 is current in both rows. The starter popup belongs to it and shows its time, while
    /// the other popup shows the text for no time.
    /// </summary>
    [Theory]
    [InlineData(PopupType.StaterPack, 0, true)]
    [InlineData(PopupType.CrazyBooster, 0, false)]
    public void An_offer_popup_counts_down_only_its_own_offer_and_a_purchase_closes_it(PopupType type, byte current, bool ownTimer)
    {
        using var f = new PopupFlowFixture();
        UseStore();
        var p = f.Profile;
        p.CurrentSpecialOffer = current;
        p.ShowSpecialOffer = true;
        var offer = f.Open<SpecialOfferPopup>(type);
        Assert.Equal(ownTimer, offer.TimerText != SpecialOfferPopup.NoTimeText);
        Assert.Equal("$4.99", offer.Product.PriceLabel);
        offer.Product.OnClickPurchase();
        f.StepSeconds(0.5f);
        // The running offer ends in the second row too, although the popup bought from was not the
        // current offer's own.
        Assert.False(p.ShowSpecialOffer);
        Assert.False(f.Popups.IsOpen(type));
        Assert.True(f.Popups.IsOpen(PopupType.PurchaseSuccess));
        IAPManager.Destroy();
    }

    /// <summary>
    /// The profile's pack number picks both the popup and its badge: 0 leads to the first pack at
    /// 50%, 1 to the second at 30%.
    /// </summary>
    [Theory]
    [InlineData(0, PopupType.FreedomPackOffer1, "50% OFF")]
    [InlineData(1, PopupType.FreedomPackOffer2, "30% OFF")]
    public void The_ad_fatigue_prompt_leads_to_the_current_freedom_pack_which_removes_ads(ushort pack, PopupType expected, string badge)
    {
        using var f = new PopupFlowFixture();
        var analytics = new RecordingServices();
        analytics.Install();
        UseStore();
        var p = f.Profile;
        p.CurrentFreedomPack = pack;
        var tired = f.Open<InitialAdRemovalPopup>(PopupType.InitialAdRemoval);
        tired.OnClickPrimary();
        f.StepSeconds(0.8f);
        var freedom = f.Popups.GetOpen<FreedomPackPopup>(expected)!;
        Assert.Equal(badge, freedom.BadgeText);
        freedom.Product.OnClickPurchase();
        f.StepSeconds(0.5f);
        Assert.True(p.HasNoAdPack);
        Assert.False(f.Popups.IsOpen(expected));
        // The comparison includes the order: prompt shown, prompt pressed, pack pressed, pack
        // bought, then the general purchase event. Other events are filtered out first.
        Assert.Equal(["tiredofads_popup", "tiredofads_click", "noadsspecialpopup_click", "noadsspecialpopup_buy", "inapp_buy"],
            analytics.AnalyticsEvents.Select(e => e.Name).Where(n => n.StartsWith("tired") || n.StartsWith("noads") || n == "inapp_buy"));
        IAPManager.Destroy();
    }
}

public class AdRemovalOfferTests
{
    /// <summary>
    /// Five sessions with two interstitials in this run lead to the freedom pack, and three
    /// sessions with one lead to the first prompt. Swapping those counts gives nothing, nor does a
    /// profile that has never watched an interstitial or already owns ad removal.
    /// </summary>
    [Theory]
    [InlineData(5UL, 2, 1UL, false, PopupType.FreedomPackOffer1)]
    [InlineData(5UL, 1, 1UL, false, PopupType.None)]
    [InlineData(3UL, 1, 1UL, false, PopupType.InitialAdRemoval)]
    [InlineData(3UL, 2, 1UL, false, PopupType.None)]
    [InlineData(3UL, 1, 0UL, false, PopupType.None)]
    [InlineData(3UL, 1, 1UL, true, PopupType.None)]
    public void After_the_menu_animations_ad_removal_is_offered_by_sessions_and_this_runs_interstitials(
        ulong sessions, int inRun, ulong everWatched, bool noAds, PopupType expected)
    {
        using var f = new PopupFlowFixture();
        _ = f.Popups;
        Trivo.Game.Monetisation.Ads.AdManager.Make().Init(new Trivo.Game.Monetisation.Ads.HouseAdSettings());
        var p = f.Profile;
        p.SessionCount = sessions;
        p.InterstitialAdsInSessionCount = inRun;
        p.InterstitialAdsWatchedCount = everWatched;
        p.HasNoAdPack = noAds;
        p.InterstitialWatched = true;
        AdRemovalOffers.CheckAfterMenuAnimations();
        f.StepSeconds(0.5f);
        // No open popup is read as None, so the rows without an offer can use the same comparison.
        Assert.Equal(expected, f.Popups.TopPopup?.Type ?? PopupType.None);
        // The flag is cleared only when an offer is shown; when nothing is offered it stays set.
        Assert.Equal(expected == PopupType.None, p.InterstitialWatched);
        Trivo.Game.Monetisation.Ads.AdManager.Destroy();
    }

    [Fact]
    public void The_ad_fatigue_prompt_answers_the_interstitial_once_not_every_return_to_the_menu()
    {
        using var f = new PopupFlowFixture();
        _ = f.Popups;
        Trivo.Game.Monetisation.Ads.AdManager.Make().Init(new Trivo.Game.Monetisation.Ads.HouseAdSettings());
        var p = f.Profile;
        (p.SessionCount, p.InterstitialAdsInSessionCount, p.InterstitialAdsWatchedCount, p.InterstitialWatched) = (2UL, 1, 1UL, true);
        AdRemovalOffers.CheckAfterMenuAnimations();
        f.StepSeconds(0.5f);
        Assert.Equal(PopupType.InitialAdRemoval, f.Popups.TopPopup?.Type);
        f.Popups.Close(PopupType.InitialAdRemoval);
        f.StepSeconds(0.5f);

        // Back in the menu after another level, no interstitial in between.
        AdRemovalOffers.CheckAfterMenuAnimations();
        f.StepSeconds(0.5f);
        Assert.Null(f.Popups.TopPopup);
        Trivo.Game.Monetisation.Ads.AdManager.Destroy();
    }
}
