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
