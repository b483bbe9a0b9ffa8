namespace Trivo.Game.Live.DailyRewards;

using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>What the claim-rewards popup shows and does when the player taps to claim.</summary>
public sealed class ClaimRewardsPopupData : PopupData
{
    public string Heading = "";
    public GiftBoxType GiftBoxType = GiftBoxType.RankedEventBasic;
    public NewRewardData Rewards = new();
    public Action? OnClickTapToClaim;
    /// <summary>The claim reaches the server: taps are ignored while offline.</summary>
    public bool NeedsNetworkConnectivityToClaim;
}
