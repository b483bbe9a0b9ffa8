namespace Trivo.Game.Live.StarRally;

using Trivo.Game.App.Features;
using Trivo.Game.Live.StarRally.Popups;
using Trivo.Game.Ui.Popups;

public sealed partial class StarRallyFeature
{
    // The gift box of the claim is the daily rewards' popup, opened with the rally's own data; its
    // bot answer (collect once the rewards are out) comes with it.
    partial void RegisterPopups(FeatureRegistry features)
    {
        features.Popup(PopupType.RankedEventOnboarding, static () => new RankedEventOnboardingPopup());
        features.Popup(PopupType.RankedEventLeaderboard, static () => new RankedEventLeaderboardPopup());
        features.Popup(PopupType.RankedEventResults, static () => new RankedEventResultsPopup());
        features.Popup(PopupType.EditName, static () => new EditNamePopup());
        // A person joins, looks at the board and closes it, and goes on to a reward won.
        features.BotAnswer<RankedEventOnboardingPopup>(static onboarding => onboarding.JoinButton);
        features.BotAnswer<RankedEventLeaderboardPopup>(static board => board.MoveOnButton);
        features.BotAnswer<RankedEventResultsPopup>(static results => results.ContinueButton);
    }
}
