/*
 * Opens the claim-rewards popup directly through the popup manager and checks what it builds and
 * when its claim callback runs. Prize makes the popup data from a box type and a reward count, and
 * the tests count callback calls in a local variable. A tap counts only once the overlay is
 * interactable, and a prize that needs a connection also waits until NoInternetPopup.IsConnected
 * reports one.
 */
namespace Trivo.Tests.DailyRewards;

using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>The claim-rewards gift box: which box and layout open, and when a tap claims.</summary>
public class ClaimRewardsPopupTests
{
    /// <summary>
    /// Items and Counts are parallel: index i of one belongs to index i of the other. Prize takes
    /// the first entries of both, so coins with 200 come first for any count from 1 to 4.
    /// </summary>
    private static readonly RewardItem[] Items = [RewardItem.Coins, RewardItem.Searchlight, RewardItem.InfiniteLife, RewardItem.Undo];
    private static readonly int[] Counts = [200, 2, 120, 1];

    private static ClaimRewardsPopupData Prize(GiftBoxType box, int rewards, Action onClaim, bool needsConnection = true) => new()
    {
        Heading = "Spectacular!",
        GiftBoxType = box,
        Rewards = new NewRewardData(RewardType.RankedEvent, Items[..rewards], Counts[..rewards]),
        OnClickTapToClaim = onClaim,
        NeedsNetworkConnectivityToClaim = needsConnection,
    };

    /// <summary>
    /// The layout track follows the reward count alone: 2 rewards give track 0, 3 give 1, 4 give 2
    /// and a single reward gives 3. The box track follows the box type, and the mid and basic boxes
    /// share track 7.
    /// </summary>
    [Theory]
    [InlineData(GiftBoxType.RankedEvent1, 3, 1, 4)]
    [InlineData(GiftBoxType.RankedEvent2, 3, 1, 5)]
    [InlineData(GiftBoxType.RankedEvent3, 2, 0, 6)]
    [InlineData(GiftBoxType.RankedEventMid, 3, 1, 7)]
    [InlineData(GiftBoxType.RankedEventBasic, 2, 0, 7)]
    [InlineData(GiftBoxType.RankedEventBasic, 1, 3, 7)]
    [InlineData(GiftBoxType.RankedEvent1, 4, 2, 4)]
    public void The_place_picks_the_box_and_the_reward_count_picks_the_layout(GiftBoxType box, int rewards, int layoutTrack, int boxTrack)
    {
        using var f = new DailyRewardFixture();
        var popup = (ClaimRewardsPopup)f.Popups.Open(PopupType.ClaimRewards, Prize(box, rewards, () => { }))!;
        // The titles track (after the boxes) always plays.
        Assert.Equal(new[] { layoutTrack, boxTrack, ClaimRewardsPopup.BasicGiftBoxTrackIndex + 1 }.Order(), popup.Timeline.BuiltTracks);
        Assert.Equal(rewards, Enumerable.Range(0, ClaimRewardsPopup.MaxRewards).Count(i => popup.RewardView(i).Visible));
        Assert.Equal("+200", popup.RewardView(0).CountText);
        Assert.Equal("Spectacular!", popup.Heading);
    }

    [Fact]
    public void A_claim_that_needs_a_connection_ignores_taps_while_offline()
    {
        using var f = new DailyRewardFixture();
        bool connected = false;
        NoInternetPopup.IsConnected = () => connected;
        int claims = 0;
        var popup = (ClaimRewardsPopup)f.Popups.Open(PopupType.ClaimRewards, Prize(GiftBoxType.RankedEvent2, 3, () => claims++))!;

        // Not before the rewards are out.
        f.StepSeconds(0.6f);
        // At 0.6 seconds the rewards are still coming out, so this tap must be dropped rather than
        // remembered for later.
        popup.OnClickOverlay();
        Assert.Equal(0, claims);
        f.StepUntil(() => popup.IsOverlayInteractable, 4f, "rewards out");

        popup.OnClickOverlay();
        Assert.Equal(0, claims);
        Assert.True(f.Popups.IsOpen(PopupType.ClaimRewards));
        Assert.Equal(ClaimRewardsPopup.OfflineText, popup.HintText);

        // The lambda reads this variable at each call, so the open popup sees the connection
        // return without being reopened. Two taps in a row must still claim once.
        connected = true;
        popup.OnClickOverlay();
        popup.OnClickOverlay();
        Assert.Equal(1, claims);
        f.StepUntil(() => !f.Popups.IsOpen(PopupType.ClaimRewards), 2f, "closed");
    }

    [Fact]
    public void A_claim_without_the_server_is_taken_offline()
    {
        using var f = new DailyRewardFixture();
        NoInternetPopup.IsConnected = static () => false;
        int claims = 0;
        var popup = (ClaimRewardsPopup)f.Popups.Open(PopupType.ClaimRewards, Prize(GiftBoxType.RankedEventBasic, 2, () => claims++, needsConnection: false))!;
        f.StepUntil(() => popup.IsOverlayInteractable, 4f, "rewards out");
        popup.OnClickOverlay();
        Assert.Equal(1, claims);
    }
}
