namespace Trivo.Game.App.Composition;

using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Result;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Monetisation.AppUpdate;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Ui.Popups;

/// <summary>The templates of every popup the game has so far; a kind missing here cannot open yet.</summary>
public static class PopupCatalog
{
    public static void RegisterAll()
    {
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
        PopupTemplates.Register(PopupType.DailyRewardScreen, static () => new DailyRewardScreenPopup());
        PopupTemplates.Register(PopupType.ClaimRewards, static () => new ClaimRewardsPopup());
        PopupTemplates.Register(PopupType.DuckDashInfo, static () => new DuckDashInfoPopup());
        PopupTemplates.Register(PopupType.WeeklyOnBoarding, static () => new WeeklyOnBoardingPopup());
        PopupTemplates.Register(PopupType.WeeklyReward, static () => new WeeklyRewardPopup());
        PopupTemplates.Register(PopupType.CoinChallengeInfo, static () => new CoinChallengeInfoPopup());
        PopupTemplates.Register(PopupType.BoosterBonanzaInfo, static () => new BoosterBonanzaInfoPopup());
        PopupTemplates.Register(PopupType.CoinJarOpen, static () => new CoinJarOpenPopup());
        PopupTemplates.Register(PopupType.BoosterBonanzaReward, static () => new BoosterBonanzaRewardPopup());
        PopupTemplates.Register(PopupType.EcoDotInfo, static () => new EcoDotInfoPopup());
        PopupTemplates.Register(PopupType.EcoDot, static () => new EcoDotPopup());
        PopupTemplates.Register(PopupType.EndLessSale, static () => new EndLessSalePopup());
        PopupTemplates.Register(PopupType.Store, static () => new ShopView());
        PopupTemplates.Register(PopupType.Purchase, static () => new PurchaseConfirmPopup());
        PopupTemplates.Register(PopupType.PuchaseFailed, static () => new PurchaseFailedPopup());
        PopupTemplates.Register(PopupType.PurchaseSuccess, static () => new PurchaseSuccessPopup());
        PopupTemplates.Register(PopupType.StaterPack, static () => new StaterPackPopup());
        PopupTemplates.Register(PopupType.TimerBundle, static () => new TimerBundlePopup());
        PopupTemplates.Register(PopupType.CrazyBooster, static () => new CrazyBoosterPopup());
        PopupTemplates.Register(PopupType.FreedomPackOffer1, static () => new FreedomPackPopup(PopupType.FreedomPackOffer1));
        PopupTemplates.Register(PopupType.FreedomPackOffer2, static () => new FreedomPackPopup(PopupType.FreedomPackOffer2));
        PopupTemplates.Register(PopupType.InitialAdRemoval, static () => new InitialAdRemovalPopup());
        PopupTemplates.Register(PopupType.AppUpdate, static () => new AppUpdatePopup());
        PopupTemplates.Register(PopupType.ForceUpdate, static () => new ForceUpdatePopup());
    }
}
