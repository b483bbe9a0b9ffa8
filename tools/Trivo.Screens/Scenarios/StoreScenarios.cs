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
        Scenarios.Register(new("shop", "the shop from the main menu's shop tab", _ => Shop()));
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

    private static IEnumerator Shop()
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 12;
        p.Stars = 24;
        Trivo.Game.Level.Content.LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(3.5f);
        while (PopupManager.Instance!.TopPopup is { } top) { top.ForceClose(); PopupManager.Instance.Close(top.Type); yield return Wait.Seconds(0.3f); }
        MainMenuScene.Instance!.OnClickTab(MainMenuScene.ShopTab);
        yield return Wait.Seconds(1f);
    }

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
        PopupManager.Instance!.Open(type);
        yield return Wait.Seconds(1f);
    }

    private static IEnumerator Scrolled()
    {
        yield return Shop();
        var shop = OpenShop();
        shop.Scroll.Offset = shop.Scroll.MaxOffset;
        yield return Wait.Seconds(0.3f);
    }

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
        PopupManager.Instance!.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!.OnClickBuy();
        yield return Wait.Seconds(1.2f);
    }

    private static IEnumerator Failed()
    {
        yield return Shop();
        var iap = IAPManager.Instance!;
        iap.Init(iap.Catalogue, new DesktopStore(iap.Catalogue, new StoreSettings { PurchaseFails = true }));
        OpenShop().Product("trvo_coins_3000")!.OnClickPurchase();
        yield return Wait.Seconds(0.8f);
        PopupManager.Instance!.GetOpen<PurchaseConfirmPopup>(PopupType.Purchase)!.OnClickBuy();
        yield return Wait.Seconds(1.2f);
    }
}
