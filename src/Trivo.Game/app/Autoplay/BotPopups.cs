namespace Trivo.Game.App.Autoplay;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Items;
using Trivo.Game.App.Composition;
using Trivo.Game.App.Features;
using Trivo.Game.Level.Result;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Accounts;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// How the bot gets through the popups between and around levels, pressing their buttons through the
/// pointer like a person: try again after a loss, take a continue with an ad or coins (else give up),
/// buy lives when it can, step past the booster introductions; the features answer their own popups
/// that have a choice (the endless sale's free packs, the daily reward), and every other popup is
/// moved on with the button it names.
/// </summary>
public sealed class BotPopups
{
    public const float PressInterval = 0.3f;
    public const int ReleaseAfterFrames = 2;

    private double _nextPress;
    private int _releaseIn = -1;
    private Vector2 _pressed;
    private ContinueOfferPopup? _adAskedOn;

    /// <summary>Continue offers are paid for when the coins allow; off makes the bot give up every time.</summary>
    public bool PayForContinues { get; set; } = true;
    public int Presses { get; private set; }
    /// <summary>Continue offers are taken with an ad, while one is offered, before coins are spent on them.</summary>
    public bool WatchAds { get; set; } = true;

    /// <summary>One frame of popup handling; true while a popup (or a tutorial card) has the screen, so the pile must wait.</summary>
    public bool Step()
    {
        var input = App.Input;
        if (_releaseIn >= 0)
        {
            if (_releaseIn-- == 0) input.FeedPointerUp(_pressed);
            return true;
        }
        bool busy = PopupManager.Instance?.IsAnyPopupOpen() == true || GameFTUEManager.Instance is { IsBoosterTutorialShowing: true }
            || HouseAdView.Current != null;
        var button = Choose();
        if (button == null || App.Time.Time < _nextPress) return busy;
        _pressed = button.ScreenRect.Center;
        input.FeedPointerDown(_pressed);
        _releaseIn = ReleaseAfterFrames;
        _nextPress = App.Time.Time + PressInterval;
        Presses++;
        return true;
    }

    private UiElement? Choose()
    {
        // An ad on screen: watch it to its end, then close it.
        if (HouseAdView.Current is { } ad) return Ready(ad.CloseButton);
        if (GameFTUEManager.Instance is { IsBoosterTutorialShowing: true } ftue) return Ready((Button?)ftue.TutorialButton ?? ftue.GotItButton);
        var popup = PopupManager.Instance?.TopPopup;
        // An ad asked for on a continue offer counts for that opening only.
        if (popup is not ContinueOfferPopup) _adAskedOn = null;
        if (popup == null) return MenuButton();
        if (popup.Animating || popup.IsBlocked) return null;
        var profile = ActivePlayer.Profile;
        if (GameFeatures.Registry.TryAnswerBot(popup, out var answer)) return answer;
        return popup switch
        {
            ContinueOfferPopup offer => ContinueOffer(offer),
            LevelFailedPopup failed => Ready(ActivePlayer.CanPlay || ActivePlayer.Coins >= GameRules.LifeCost ? failed.TryAgainButton : failed.CloseButton),
            LifeReplenishPopup lives => Ready(ActivePlayer.Coins >= GameRules.LifeCost && profile is { Lives: < GameRules.MaxLives } ? lives.BuyButton : lives.CloseButton),
            BoosterSelectionPopup selection => selection.PlayButton.Interactable ? Ready(selection.PlayButton) : UnlockingCard(selection),
            // The bot buys nothing: offers and the shop are closed, the store's dialog cancelled (their move-on buttons).
            _ => Ready(popup.MoveOnButton),
        };
    }

    /// <summary>
    /// Take the free ad while the day's ads last, keeping the coins, as most people do; once an ad
    /// failed on this offer, or none is left, pay with coins when they allow; else give up.
    /// </summary>
    private UiElement? ContinueOffer(ContinueOfferPopup offer)
    {
        if (offer.AdRequested) return null;
        if (PayForContinues && offer.Step == GiveUpStep.Initial)
        {
            if (WatchAds && _adAskedOn != offer && Ready(offer.AdButton) is { } ad)
            {
                _adAskedOn = offer;
                return ad;
            }
            if (ActivePlayer.Coins >= offer.Reward.Cost) return Ready(offer.CoinButton);
        }
        return Ready(offer.CloseButton);
    }

    /// <summary>
    /// On the main menu with nothing open: what the features want pressed first (an opened chest to
    /// collect, a full one to claim), else play the next level (buying lives first when out of them).
    /// </summary>
    private static UiElement? MenuButton()
    {
        if (MainMenuScene.Instance is not { IsEntering: false } menu) return null;
        var view = menu.View;
        if (RewardCollection.Instance is { IsBusy: true }) return null;
        // Given an account, the bot signs into it through the settings first, as a player would.
        var signIn = BotSignIn.MenuChoice(view.SettingsButton);
        if (signIn.Press != null || signIn.Waits) return signIn.Press;
        foreach (var part in menu.Parts)
        {
            var choice = part.BotChoice(ActivePlayer.Profile);
            if (choice.Press != null || choice.Waits) return choice.Press;
        }
        if (ActivePlayer.Profile is not null && !ActivePlayer.CanPlay) return ActivePlayer.Coins >= GameRules.LifeCost ? Ready(view.Lives) : null;
        return Ready(view.PlayButton);
    }

    /// <summary>During a booster's unlock introduction Play waits for a tap on the new booster's card.</summary>
    private static UiElement? UnlockingCard(BoosterSelectionPopup selection)
    {
        int due = GameState.Instance is { IsInitialized: true } s ? s.ProgressManager.IsBoosterFTUE() : -1;
        return due is (int)BoosterType.MagicWand or (int)BoosterType.HourGlass ? Ready(selection.Cards.Card((BoosterType)due).Button) : null;
    }

    private static T? Ready<T>(T? element) where T : UiElement =>
        element != null && element.VisibleInHierarchy && element.InteractableInHierarchy ? element : null;
}
