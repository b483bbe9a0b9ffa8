/*
 * Checks the rally's leaderboard popup on boards built in memory: which rows are bound and
 * visible, when our row is pinned, what the gift boxes show and how a missing board is handled.
 * OpenBoard prepares the profile, the running rally and the cached board before it opens the
 * popup, because the popup reads them from shared state. The tests then move the list's offset
 * directly and step some frames before reading rows, since rows are rebound as the list scrolls.
 * The last test leaves the cache empty to follow the loading state through its timeout and retry.
 */
namespace Trivo.Tests.StarRally;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.StarRally.Popups;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Popups;

[Collection("Engine")]
public sealed class RallyPopupLeaderboardTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the rally's popups are registered before
    /// each one; the returned registry is only needed for bot answers and is dropped here.
    /// </summary>
    public RallyPopupLeaderboardTests() => RallyPopupFixture.Register();

    private static RankedEventLeaderboardPopup OpenBoard(PopupFlowFixture f, RankedEventLeaderboard board, bool final, int finalRank = 0)
    {
        // A name marked as edited keeps the name editor from opening over the board.
        f.Profile.NameEdited = true;
        RallyPopupFixture.RunningRally(f.Profile, onboarded: true);
        RankedEventsHelper.CachedLeaderboard = board;
        var popup = f.Open<RankedEventLeaderboardPopup>(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData
        {
            FinalState = final,
            FinalRank = finalRank,
            LastStatusRefreshTime = App.Time.Clock.LocalNow,
        });
        // Gives the board time to settle on our row before a test reads the list.
        f.StepSeconds(0.6f);
        return popup;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(25, false)]
    [InlineData(50, false)]
    [InlineData(1, true)]
    [InlineData(25, true)]
    [InlineData(50, true)]
    public void Our_row_is_highlighted_and_wholly_in_view_on_opening_wherever_it_ranks(int rank, bool final)
    {
        using var f = new PopupFlowFixture();
        var popup = OpenBoard(f, RallyPopupFixture.Board(50, rank), final, rank);
        // Ranks count from 1 and the fixture builds them without gaps, so rank 25 sits at index
        // 24.
        int index = rank - 1;
        // Zero means the row is wholly in view, so this is not a check for false.
        Assert.Equal(0, popup.List.IsIndexVisible(index));
        Assert.False(popup.List.VisibleNearCorners);
        var ours = Assert.IsType<RankedEventLeaderboardRow>(popup.List.RowFor(index));
        Assert.Equal(("AnnaSmith", RankedEventLeaderboardRow.OurBackground), (ours.NameText, ours.Background));
        Assert.False(popup.PinnedRow.Visible);
        // Only about a screen of rows exists, and every other bound row looks like a rival's.
        Assert.InRange(popup.List.Rows.Count, 1, 10);
        // Our own row and hidden rows are left out, as neither has to carry a rival's background.
        Assert.All(popup.List.Rows.Where(r => r.Visible && r.Index != index).Cast<RankedEventLeaderboardRow>(),
            r => Assert.Equal(RankedEventLeaderboardRow.OtherBackground, r.Background));
        // A final board offers only Continue, while a live one has the close button and the streak
        // panel instead.
        Assert.Equal((final, !final, !final), (popup.ContinueButton.Visible, popup.CloseButton.Visible, popup.StreakPanel.Visible));
        Assert.True(popup.RivalsLine.Visible);
        Assert.Equal(RankedEventLeaderboardPopup.PracticeRivalsLine, popup.RivalsLine.Content);
    }

    [Fact]
    public void Scrolled_away_live_our_row_pins_to_the_edge_it_left_by_and_a_board_without_us_stays_empty()
    {
        using var f = new PopupFlowFixture();
        var popup = OpenBoard(f, RallyPopupFixture.Board(50, 25), final: false);
        // At the top of the list rank 25 lies further down, so the pinned copy sits at the bottom
        // edge; at MaxOffset it lies above and the copy moves to the top.
        popup.List.Offset = Vector2.Zero;
        f.Step(2);
        Assert.True(popup.PinnedRow.Visible);
        Assert.Equal((Anchors.Bottom, true), (popup.PinnedRow.Anchor, popup.PinnedRow.IsOurRow));
        popup.List.Offset = popup.List.MaxOffset;
        f.Step(2);
        Assert.Equal((true, Anchors.Top), (popup.PinnedRow.Visible, popup.PinnedRow.Anchor));
        popup.List.ScrollToIndex(24, 0f);
        f.Step(2);
        Assert.False(popup.PinnedRow.Visible);
        popup.Close();
        f.StepSeconds(1f);

        // Rank 0 matches none of the ranks 1 to 50, so the board holds 50 rivals and no row of
        // ours; the list must still show no elements.
        popup = OpenBoard(f, RallyPopupFixture.Board(50, 0), final: false);
        Assert.Equal((0, true, false), (popup.List.NumElements, popup.ShowsEmptyText, popup.PinnedRow.Visible));
    }

    [Fact]
    public void A_gift_box_shows_its_ranks_reward_and_hides_it_again_after_two_seconds_podium_rows_wear_medals()
    {
        using var f = new PopupFlowFixture();
        var popup = OpenBoard(f, RallyPopupFixture.Board(50, 30), final: false);
        // The board opens around rank 30, so the list goes back to the top to have rows 0 and 3
        // bound before they are fetched.
        popup.List.Offset = Vector2.Zero;
        f.Step(2);
        var first = (RankedEventLeaderboardRow)popup.List.RowFor(0)!;
        var fourth = (RankedEventLeaderboardRow)popup.List.RowFor(3)!;
        Assert.Equal((true, true, false), (first.ShowsMedal, first.ShowsGiftBox, fourth.ShowsMedal));
        Assert.True(fourth.ShowsGiftBox);
        first.OnClickGiftBox();
        Assert.True(first.ShowsRewards);
        Assert.Equal([(RewardItem.Coins, "200"), (RewardItem.Searchlight, "2"), (RewardItem.InfiniteLife, "120m")],
            first.RewardItems.Select(i => (Item(i.Sprite), i.CountText)));
        f.StepSeconds(2.2f);
        Assert.False(first.ShowsRewards);
        // Scrolls to the tenth row so that index 10, which is rank 11, is bound: the first rank
        // past the top ten has no gift box.
        popup.List.Offset = new Vector2(0f, popup.List.HeightIndex[9]);
        f.Step(2);
        Assert.False(((RankedEventLeaderboardRow)popup.List.RowFor(10)!).ShowsGiftBox);
    }

    /// <summary>
    /// Turns a reward's sprite back into its item. Coin sprites are known by their path; any other
    /// must end in an underscore and the item's enum number, so a name ending in "_3" gives
    /// (RewardItem)3, and one without a number throws and fails the test.
    /// </summary>
    private static RewardItem Item(string sprite) => sprite.StartsWith("Sprites/CoinVariants", StringComparison.Ordinal)
        ? RewardItem.Coins : (RewardItem)int.Parse(sprite[(sprite.LastIndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_board_that_does_not_come_ends_the_wait_with_the_error_toast_and_the_next_minute_asks_again()
    {
        using var f = new PopupFlowFixture();
        f.Profile.NameEdited = true;
        RallyPopupFixture.RunningRally(f.Profile, onboarded: true);
        RankedEventsHelper.CachedLeaderboard = null;
        var popup = f.Open<RankedEventLeaderboardPopup>(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData());
        Assert.True(popup.IsLoading);
        f.StepSeconds(3.2f);
        Assert.False(popup.IsLoading);
        Assert.Equal((RankedEventLeaderboardPopup.ErrorToast, true), (ToastUI.Instance!.Message, ToastUI.Instance.IsShowing));
        Assert.True(f.Popups.IsOpen(PopupType.RankedEventLeaderboard));
        // Together with the 3.2 seconds above this makes 60.4, just past the minute after which
        // the board is requested again.
        f.StepSeconds(57.2f);
        Assert.True(popup.IsLoading);
    }
}
