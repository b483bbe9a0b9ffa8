/*
 * Registers screenshot scenarios for the shop, its purchases and the special offers, all reached
 * through the main menu. ShopOf and Menu both wait for the game's own startup, edit the active
 * profile, load the menu and close the popups found there; ShopOf then presses the shop tab, while
 * Menu leaves the screen free for Offer to open one popup. The purchase routines build on each
 * other: Confirm continues from Shop, and Success from Confirm. Failed exchanges the store before
 * it buys. Profile edits have to come before the menu is loaded.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

internal static class StoreScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        // The scenario context is ignored in all these entries, since none of them starts a level.
        Scenarios.Register(new("shop", "the shop from the main menu's shop tab", _ => Shop()));
        Scenarios.Register(new("shop-ad-removal", "the shop of a player who has met interstitials: free coins and the freedom pack of the period", _ => ShopOf(p =>
        {
            p.InterstitialAdsWatchedCount = 4;
            p.CoinsRewardAdsWatched = 2;
            // Moves the first login back by 5 * 86400 = 432000 seconds, five days, which puts the
            // player past the first three days that the welcome pack scenario below shows.
            p.FirstLoginTime -= 5 * 86400;
        })));
        Scenarios.Register(new("shop-ad-removal-2", "the second freedom pack's period in the shop", _ => ShopOf(p =>
        {
            p.InterstitialAdsWatchedCount = 4;
            p.CurrentFreedomPack = 1;
            p.FirstLoginTime -= 5 * 86400;
            p.ShowSpecialOffer = false;
        })));
        Scenarios.Register(new("shop-free-coins-used", "the free-coins card once the window's videos are used up", _ => ShopOf(p =>
        {
            p.CoinsRewardAdsWatched = 5;
            // The replenish time lies 4 * 3600 + 720 = 15120 seconds ahead, so the card has 4
            // hours and 12 minutes left to count down.
            p.CoinsAdReplenishTime = UnixTime.Now() + 4 * 3600 + 720;
            p.FirstLoginTime -= 5 * 86400;
            p.ShowSpecialOffer = false;
        })));
        Scenarios.Register(new("shop-first-days", "a new player's shop: the welcome pack with the time left of the first three days", _ => ShopOf(p =>
        {
            // The first login becomes 2 days and 5 hours ago, which leaves 19 hours of the three
            // days.
            p.FirstLoginTime -= 2 * 86400 + 5 * 3600;
            p.ShowSpecialOffer = false;
        })));
        Scenarios.Register(new("shop-confirm", "the desktop store's purchase confirmation", _ => Confirm()));
        Scenarios.Register(new("shop-success", "the items of a bought booster pack", _ => Success()));
        Scenarios.Register(new("shop-failed", "a purchase the store could not complete", _ => Failed()));
        Scenarios.Register(new("shop-scrolled", "the shop scrolled to its last products", _ => Scrolled()));
        Scenarios.Register(new("offer-starter", "special offer 0: the starter pack", _ => Offer(PopupType.StaterPack)));
        Scenarios.Register(new("offer-timer", "special offer 1: the timer bundle", _ => Offer(PopupType.TimerBundle)));
        Scenarios.Register(new("offer-crazy", "special offer 2: the crazy booster bundle", _ => Offer(PopupType.CrazyBooster)));
        Scenarios.Register(new("freedom-pack-1", "the first ad-removal pack", _ => Offer(PopupType.FreedomPackOffer1)));
        Scenarios.Register(new("freedom-pack-2", "the second ad-removal pack", _ => Offer(PopupType.FreedomPackOffer2)));
        Scenarios.Register(new("tired-of-ads", "the ad-fatigue prompt", _ => Offer(PopupType.InitialAdRemoval)));
    }

    private static IEnumerator Shop() => ShopOf(_ => { });

    private static IEnumerator ShopOf(Action<PlayerProfile> setUp)
    {
        // The game loads the profile itself during its splash, so both conditions must hold: the
        // state is ready and the splash scene has been left.
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 12;
        p.Stars = 24;
        // Runs after the defaults, so a scenario can override level 12 and the 24 stars, and
        // before the level manager and the menu take up the profile.
        setUp(p);
        Trivo.Game.Level.Content.LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(3.5f);
        // Popups the menu raised by itself would cover the shop. They are closed from the top
        // down, and the top is looked up again after each 0.3 s pause, so one that appears
        // meanwhile is closed too.
        while (PopupManager.Instance!.TopPopup is { } top) { top.ForceClose(); PopupManager.Instance.Close(top.Type); yield return Wait.Seconds(0.3f); }
        MainMenuScene.Instance!.OnClickTab(MainMenuScene.ShopTab);
        yield return Wait.Seconds(1f);
    }

    /// <summary>
    /// Takes the same path as ShopOf, but with level 30 and 60 stars, and stops on the bare menu
    /// without pressing a tab.
    /// </summary>
    private static IEnumerator Menu()
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 30;
        p.Stars = 60;
        Trivo.Game.Level.Content.LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(3.5f);
        while (PopupManager.Instance!.TopPopup is { } top) { top.ForceClose(); PopupManager.Instance.Close(top.Type); yield return Wait.Seconds(0.3f); }
    }

    private static IEnumerator Offer(PopupType type)
    {
        yield return Menu();
        // The offer is opened by its type, so the picture does not depend on which offer the menu
        // would choose for this profile.
        PopupManager.Instance!.Open(type);
        yield return Wait.Seconds(1f);
    }

    private static IEnumerator Scrolled()
    {
        yield return Shop();
        var shop = OpenShop();
        // The offset is read from the open shop, so the end is reached however many products it
        // lists.
        shop.Scroll.Offset = shop.Scroll.MaxOffset;
        yield return Wait.Seconds(0.3f);
    }

    /// <summary>
    /// The shop counts as an open popup of type Store, so this works only after the shop tab has
    /// been pressed.
    /// </summary>
    private static ShopView OpenShop() => PopupManager.Instance!.GetOpen<ShopView>(PopupType.Store)!;

    private static IEnumerator Confirm()
    {
        yield return Shop();
        OpenShop().Product("trvo_boosterpack_small")!.OnClickPurchase();
        yield return Wait.Seconds(1f);
    }

    private static IEnumerator Success()
    {
        yield return Confirm();
        // Relies on Confirm having left the purchase popup open.
        PopupManager.Instance!.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!.OnClickBuy();
        yield return Wait.Seconds(1.2f);
    }

    private static IEnumerator Failed()
    {
        yield return Shop();
        var iap = IAPManager.Instance!;
        // Installs a store set to fail every purchase, with the catalogue kept as it was. This has
        // to happen before the product is clicked, so that the purchase goes to the failing store.
        iap.Init(iap.Catalogue, new DesktopStore(iap.Catalogue, new StoreSettings { PurchaseFails = true }));
        OpenShop().Product("trvo_coins_3000")!.OnClickPurchase();
        yield return Wait.Seconds(0.8f);
        PopupManager.Instance!.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!.OnClickBuy();
        yield return Wait.Seconds(1.2f);
    }
}
