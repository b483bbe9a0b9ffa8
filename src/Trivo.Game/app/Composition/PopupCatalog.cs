/*
 * Fills the PopupTemplates registry by pairing values of PopupType with factories that build the
 * matching popup. RegisterAll is the only entry point and keeps no state of its own; what it
 * records lives in PopupTemplates. The rest of the game then asks for a popup by its type, as
 * SplashScene does through PopupManager, without naming the concrete class.
 */
namespace Trivo.Game.App.Composition;

using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Result;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Ui.Popups;

/// <summary>The templates of the game's own popups (the level's, the store's, the shared ones); the features register theirs.</summary>
public static class PopupCatalog
{
    /// <summary>
    /// Builds no popup itself: each lambda constructs its object only when it is invoked, and
    /// returns a new one on each call. The factories take no arguments, so data for one particular
    /// opening has to reach the popup by another way.
    /// </summary>
    public static void RegisterAll()
    {
        // The static lambdas cannot capture locals or an instance, so a registration keeps no
        // other object alive.
        PopupTemplates.Register(PopupType.Settings, static () => new SettingsPopup());
        PopupTemplates.Register(PopupType.BoosterSelection, static () => new BoosterSelectionPopup());
        PopupTemplates.Register(PopupType.QuitLevel, static () => new QuitLevelPopup());
        PopupTemplates.Register(PopupType.BuyBooster, static () => new BuyBoosterPopup());
        PopupTemplates.Register(PopupType.ClearCart, static () => new ClearCartPopup());
        PopupTemplates.Register(PopupType.LevelFailed, static () => new LevelFailedPopup());
        PopupTemplates.Register(PopupType.TimeOver, static () => new TimeOverPopup());
        PopupTemplates.Register(PopupType.PauseMenu, static () => new PauseMenu());
        PopupTemplates.Register(PopupType.LifeReplenish, static () => new LifeReplenishPopup());
        PopupTemplates.Register(PopupType.LevelComplete, static () => new LevelCompletePopup());
        PopupTemplates.Register(PopupType.Feedback, static () => new FeedbackPopup());
        PopupTemplates.Register(PopupType.LoadingOverlay, static () => new LoadingOverlayPopup());
        PopupTemplates.Register(PopupType.NoInternet, static () => new NoInternetPopup());
        PopupTemplates.Register(PopupType.LetsConnect, static () => new LetsConnectPopup());
        PopupTemplates.Register(PopupType.LoginAlert, static () => new LoginAlertPopup());
        PopupTemplates.Register(PopupType.MultipleConnections, static () => new MultipleConnectionsPopup());
        PopupTemplates.Register(PopupType.Store, static () => new ShopView());
        PopupTemplates.Register(PopupType.Purchase, static () => new PurchaseConfirmPopup());
        PopupTemplates.Register(PopupType.PuchaseFailed, static () => new PurchaseFailedPopup());
        PopupTemplates.Register(PopupType.PurchaseSuccess, static () => new PurchaseSuccessPopup());
        PopupTemplates.Register(PopupType.StaterPack, static () => new StaterPackPopup());
        PopupTemplates.Register(PopupType.TimerBundle, static () => new TimerBundlePopup());
        PopupTemplates.Register(PopupType.CrazyBooster, static () => new CrazyBoosterPopup());
        // Two types share one class here, so the constructor is given the type it was registered
        // under. The argument must match the key on the same line, otherwise the popup would be
        // built for the other offer.
        PopupTemplates.Register(PopupType.FreedomPackOffer1, static () => new FreedomPackPopup(PopupType.FreedomPackOffer1));
        PopupTemplates.Register(PopupType.FreedomPackOffer2, static () => new FreedomPackPopup(PopupType.FreedomPackOffer2));
        PopupTemplates.Register(PopupType.InitialAdRemoval, static () => new InitialAdRemovalPopup());
    }
}
