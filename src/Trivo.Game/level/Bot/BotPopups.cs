namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>
/// How the bot gets through the popups between and around levels, pressing their buttons through the
/// pointer like a person: next level after a win, try again after a loss, pay for a continue when the
/// coins allow (else give up), buy lives when it can, and step past the booster introductions.
/// </summary>
public sealed class BotPopups
{
    public const float PressInterval = 0.3f;
    public const int ReleaseAfterFrames = 2;

    private double _nextPress;
    private int _releaseIn = -1;
    private Vector2 _pressed;

    /// <summary>Continue offers are paid for when the coins allow; off makes the bot give up every time.</summary>
    public bool PayForContinues { get; set; } = true;
    public int Presses { get; private set; }

    /// <summary>One frame of popup handling; true while a popup (or a tutorial card) has the screen, so the pile must wait.</summary>
    public bool Step()
    {
        var input = App.Input;
        if (_releaseIn >= 0)
        {
            if (_releaseIn-- == 0) input.FeedPointerUp(_pressed);
            return true;
        }
        bool busy = PopupManager.Instance?.IsAnyPopupOpen() == true || GameFTUEManager.Instance is { IsBoosterTutorialShowing: true };
        var button = Choose();
        if (button == null || App.Time.Time < _nextPress) return busy;
        _pressed = button.ScreenRect.Center;
        input.FeedPointerDown(_pressed);
        _releaseIn = ReleaseAfterFrames;
        _nextPress = App.Time.Time + PressInterval;
        Presses++;
        return true;
    }

    private Button? Choose()
    {
        if (GameFTUEManager.Instance is { IsBoosterTutorialShowing: true } ftue) return Ready((Button?)ftue.TutorialButton ?? ftue.GotItButton);
        var popup = PopupManager.Instance?.TopPopup;
        if (popup == null || popup.Animating || popup.IsBlocked) return null;
        var profile = ActivePlayer.Profile;
        return popup switch
        {
            LevelCompletePopup complete => Ready(complete.ContinueButton),
            ContinueOfferPopup offer => Ready(PayForContinues && offer.Step == GiveUpStep.Initial && ActivePlayer.Coins >= offer.Reward.Cost
                ? offer.CoinButton : offer.CloseButton),
            LevelFailedPopup failed => Ready(ActivePlayer.CanPlay || ActivePlayer.Coins >= GameRules.LifeCost ? failed.TryAgainButton : failed.CloseButton),
            LifeReplenishPopup lives => Ready(ActivePlayer.Coins >= GameRules.LifeCost && profile is { Lives: < GameRules.MaxLives } ? lives.BuyButton : lives.CloseButton),
            PauseMenu pause => Ready(pause.ContinueButton),
            QuitLevelPopup quit => Ready(quit.CloseButton),
            BuyBoosterPopup buy => Ready(buy.CloseButton),
            MessagePopup message => Ready(message.CloseButton ?? message.PrimaryButton),
            _ => null,
        };
    }

    private static Button? Ready(Button? button) =>
        button != null && button.VisibleInHierarchy && button.InteractableInHierarchy ? button : null;
}
