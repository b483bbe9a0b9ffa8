/*
 * Checks the weekly progress bar, first its text and count helpers from tables of inputs, then the
 * bar itself in an opened main menu after a win. The menu test sets up two states of the profile:
 * the soft copy taken before the win, where the bar starts, and the live profile, where its
 * count-up ends.
 */
namespace Trivo.Tests.Weekly;

using Trivo.Game.App;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;

[Collection("Engine")]
public class WeeklyBarTests
{
    /// <summary>
    /// A larger unit takes over only once its length is passed: 60 still reads 60s and 61 reads 1m
    /// 1s, just as 86400 stays 24h 0m. Zero gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 1h")]
    [InlineData(86400, "24h 0m")]
    [InlineData(3661, "1h 1m")]
    [InlineData(61, "1m 1s")]
    [InlineData(60, "60s")]
    [InlineData(1, "1s")]
    [InlineData(0, "")]
    public void The_week_timer_reads_in_its_largest_units(long seconds, string text) =>
        Assert.Equal(text, WeeklyProgressionUI.FormatWeekTime(seconds));

    [Theory]
    [InlineData(RewardItem.InfiniteWand, 30, true, "∞", "30m")]
    [InlineData(RewardItem.InfiniteHour, 15, true, "∞", "15m")]
    [InlineData(RewardItem.Collectable, 30, true, "2x", "30m")]
    [InlineData(RewardItem.InfiniteLife, 15, false, "", "15m")]
    [InlineData(RewardItem.Coins, 50, false, "", "50")]
    public void Milestone_rewards_show_minutes_and_badges_by_kind(RewardItem type, int count, bool badge, string badgeText, string text) =>
        Assert.Equal((badge, badgeText, text), WeeklyProgressionUI.RewardLabels(type, (ushort)count));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void At_most_five_collectables_fly_into_the_bar(int gained, int shown) =>
        Assert.Equal(shown, WeeklyProgressionUI.FlyingCount(gained));

    [Fact]
    public void After_a_win_the_bar_counts_up_through_a_milestone_and_shows_the_next_one()
    {
        using var f = new MenuFixture();
        {
            NoInternetPopup.IsConnected = static () => true;
            WeeklyProgression.Init();
            var p = f.Profile;
            p.CurrentLevel = 14;
            p.WeeklyProgressionProgress = 5; // milestones 3, 4, 5, …: 2 of 4 into the second
            // The copy must be taken before the level and the collectables are added, or the bar
            // would have no difference to count through.
            GameState.Instance.LastPlayerProfileSoftCopy = p.Clone(true);
            p.AdvanceLevel(3);
            uint granted = p.AddWeeklyProgressCollectable(4); // 9: the second milestone (7) paid, 2 of 5 into the third
            Assert.Equal(WeeklyProgression.Pack(RewardItem.MagicWand, 1), granted);

            var menu = f.Open(settle: false);
            var bar = menu.Part<WeeklyMenu>()!.Weekly;
            // The menu is opened unsettled to catch the bar before it moves. The milestones add up
            // to 3, 7 and 12, so 5 reads as 5 - 3 = 2 of 4, and later 9 as 9 - 7 = 2 of 5.
            Assert.Equal(("2/4", (ushort)5), (bar.SliderText, bar.CurrentProgressionValue));
            f.StepUntil(() => !bar.IsAnimating && menu.IsEntering == false, 15f, "the weekly count-up");
            Assert.Equal(("2/5", (ushort)9), (bar.SliderText, bar.CurrentProgressionValue));
            Assert.Equal("15m", bar.RewardText); // the third milestone: 15 minutes of infinite lives
        }
    }
}
