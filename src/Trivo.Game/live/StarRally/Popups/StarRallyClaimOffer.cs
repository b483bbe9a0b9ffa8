namespace Trivo.Game.Live.StarRally.Popups;

using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// The gift box of a finished rally's reward, opened over the popup that offered it (the results or the
/// final leaderboard). The reward is drawn once when the box opens; the tap that claims grants exactly
/// that reward, once, and closes the offering popup. A claim that could not be granted (the reward
/// animation still busy) leaves the offering popup open to try again.
/// </summary>
public static class StarRallyClaimOffer
{
    public static ClaimRewardsPopupData? Open(RankedEventType type, byte rank, PopupType offeredBy)
    {
        if (PopupManager.Instance is not { } popups) return null;
        ClaimRewardsPopupData? data = null;
        data = RankedEventsHelper.GetClaimResultsData(type, rank, () =>
        {
            if (StarRallyResults.Claim(type, rank, data!.Rewards, RewardCollection.Instance)) popups.Close(offeredBy);
        });
        popups.Open(PopupType.ClaimRewards, data, PopupPriority.None);
        return data;
    }
}
