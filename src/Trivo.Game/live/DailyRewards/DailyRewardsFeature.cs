namespace Trivo.Game.Live.DailyRewards;

using Trivo.Engine.UI;
using Trivo.Game.App.Features;
using Trivo.Game.Ui.Popups;

/// <summary>The daily rewards: the week's calendar of gifts and the screen that hands rewards out.</summary>
public sealed class DailyRewardsFeature : GameFeature
{
    public override string Name => "daily rewards";

    public override void Register(FeatureRegistry features)
    {
        features.Popup(PopupType.DailyRewardScreen, static () => new DailyRewardScreenPopup());
        features.Popup(PopupType.ClaimRewards, static () => new ClaimRewardsPopup());
        features.BotAnswer<DailyRewardScreenPopup>(DailyReward);
        features.BotAnswer<ClaimRewardsPopup>(static claim => claim.IsOverlayInteractable ? claim.BackFade : null);
    }

    /// <summary>The bot opens the calendar gift, takes the day-7 bonus, then collects.</summary>
    private static UiElement? DailyReward(DailyRewardScreenPopup daily)
    {
        if (daily.GiftScreen.Overlay.VisibleInHierarchy) return daily.GiftScreen.IsOverlayReady ? daily.GiftScreen.Overlay : null;
        if (daily.Day7Bonus.IsShowing) return Ready(daily.Day7Bonus.CollectButton);
        return daily.IsReadyToCollect && !daily.IsClosing ? Ready(daily.ContinueButton) : null;
    }

    private static UiElement? Ready(UiElement element) => element.VisibleInHierarchy && element.InteractableInHierarchy ? element : null;
}
