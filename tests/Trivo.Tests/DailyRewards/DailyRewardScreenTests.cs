/*
 * Covers the daily reward screen from login to payout: the streak and calendar day it shows, the
 * order in which gift, bonus and card must be dismissed, and what reaches the profile and the
 * server events queue. Most payout tests take a Wallet snapshot, open the screen with a chosen
 * streak and day count, collect, and compare the whole snapshot, so an unexpected payment fails as
 * surely as a missing one. OpenDaily returns once the opening animation ends, but the gift or
 * bonus may still have to be dismissed before OnContinue works.
 */
namespace Trivo.Tests.DailyRewards;

using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>The daily reward screen: which day it shows after a login, what it pays, and that it pays once.</summary>
public class DailyRewardScreenTests
{
    /// <summary>What the profile holds of everything the screen can pay.</summary>
    private static (ulong Coins, uint Wand, uint Hourglass, uint Searchlight, uint Undo, uint Dryer, uint Freeze, ulong LifeSeconds) Wallet(PlayerProfile p) =>
        (p.Coins, p.GetItemCount(RewardItem.MagicWand), p.GetItemCount(RewardItem.HourGlass), p.GetItemCount(RewardItem.Searchlight),
         p.GetItemCount(RewardItem.Undo), p.GetItemCount(RewardItem.Blowdryer), p.GetItemCount(RewardItem.TimeFreezer), p.GetInfiniteLifeDuration());

    /// <summary>
    /// Reads the seven streak cards in day order, so index 0 is the first day.
    /// </summary>
    private static DailyRewardCardState[] States(DailyRewardScreenPopup popup) =>
        Enumerable.Range(0, DailyRewardTable.StreakDays).Select(i => popup.Card(i).State).ToArray();

    [Theory]
    [InlineData(12, 1, 4, true)]   // the next calendar day continues the streak
    [InlineData(12, 2, 0, true)]   // a gap of two days starts it again
    [InlineData(12, 5, 0, true)]
    [InlineData(12, 0, 3, false)]  // the same day: already collected
    [InlineData(4, 1, 3, false)]   // below the daily-reward level nothing moves
    public void A_login_shows_the_streak_day_it_reached(ushort level, int daysLater, int shownDay, bool pending)
    {
        using var f = new DailyRewardFixture();
        var p = f.Profile;
        p.CurrentLevel = level;
        p.LoginStreak = 3;
        p.LoginDayCount = 7;
        p.IsPendingDailyReward = false;
        // The login is stamped before the clock moves, so UpdateStreak sees a gap of exactly
        // daysLater days.
        p.LastLoginTime = UnixTime.Now();
        f.Clock.Advance(TimeSpan.FromDays(daysLater));
        p.UpdateStreak();

        var popup = f.OpenDaily();

        Assert.Equal(shownDay, popup.LoginStreak);
        Assert.Equal(pending ? DailyRewardScreenPopup.CollectText : DailyRewardScreenPopup.CloseText, popup.ContinueText);
        // Cards before the shown day are collected and later ones inactive; the shown card depends
        // on pending. With shownDay 4 and pending, cards 0 to 3 are collected, 4 is active, and 5
        // and 6 are inactive.
        var expected = Enumerable.Range(0, 7).Select(i => i < shownDay ? DailyRewardCardState.Collected
            : i > shownDay ? DailyRewardCardState.Inactive
            : pending ? DailyRewardCardState.Active : DailyRewardCardState.Collected).ToArray();
        Assert.Equal(expected, States(popup));
        Assert.Equal(pending, popup.Card(shownDay).GlowVisible);
    }

    [Fact]
    public void Nothing_pending_shows_tap_to_close_marks_today_collected_and_gives_nothing()
    {
        using var f = new DailyRewardFixture();
        var before = Wallet(f.Profile);
        // The streak wraps after seven days, so 9 shows index 2. The day count is the number of
        // days already done, so 14 shows day 15, a gift day.
        var popup = f.OpenDaily(streak: 9, dayCount: 14, pending: false);

        Assert.Equal(DailyRewardScreenPopup.CloseText, popup.ContinueText);
        Assert.Equal(2, popup.LoginStreak);
        Assert.Equal(DailyRewardCardState.Collected, popup.Card(2).State);
        // Day 15's gift counts as collected; its opening does not play again.
        Assert.True(popup.GiftScreen.IsTicked(1));
        Assert.False(popup.GiftScreen.Overlay.Visible);

        popup.OnContinue();
        f.StepUntil(() => !f.Popups.IsOpen(PopupType.DailyRewardScreen), 2f, "closed");
        // Steps on after the popup has gone so that a payment arriving late would still show up in
        // the wallet.
        f.StepSeconds(1.5f);
        Assert.Equal(before, Wallet(f.Profile));
        Assert.Empty(f.Queued(EconomyKingdoms.DailyRewardClaim));
        Assert.Empty(f.Queued(EconomyKingdoms.CalendarGiftClaim));
    }

    [Fact]
    public void Collecting_pays_the_card_into_the_profile_once_and_clears_the_pending_flag()
    {
        using var f = new DailyRewardFixture();
        var before = Wallet(f.Profile);
        var popup = f.OpenDaily(streak: 2, dayCount: 2, pending: true);
        Assert.Equal(DailyRewardTable.Streak(2), popup.Card(2).Rewards);

        // A second press while the first is collecting changes nothing.
        f.StepUntil(() => popup.IsReadyToCollect, 1f, "ready");
        popup.OnContinue();
        popup.OnContinue();
        f.StepUntil(() => !f.Popups.IsOpen(PopupType.DailyRewardScreen) && !f.Rewards.IsBusy, 12f, "collected");

        Assert.False(f.Profile.IsPendingDailyReward);
        Assert.Equal(before with { Wand = before.Wand + 1 }, Wallet(f.Profile));
        // A second profile read from disk shows that the payment and the cleared flag were saved,
        // not merely changed in memory.
        var saved = new PlayerProfile(GameState.Instance.ItemsDatabase);
        Assert.True(saved.LoadFromFile(GameState.Instance.ProfilePath));
        Assert.False(saved.IsPendingDailyReward);
        Assert.Equal(before.Wand + 1, saved.GetItemCount(RewardItem.MagicWand));
        var claim = Assert.Single(f.Queued(EconomyKingdoms.DailyRewardClaim));
        // Genus is the streak day counted from one, so index 2 is reported as 3. Species is the
        // calendar day of a gift, and 0 here because day 3 has none.
        Assert.Equal(("3", "0"), (claim.Genus, claim.Species));

        // Opened again the same day it only closes.
        var again = f.OpenDaily();
        Assert.Equal(DailyRewardScreenPopup.CloseText, again.ContinueText);
        again.OnContinue();
        f.StepSeconds(2f);
        Assert.Equal(before with { Wand = before.Wand + 1 }, Wallet(f.Profile));
        Assert.Single(f.Queued(EconomyKingdoms.DailyRewardClaim));
    }

    [Fact]
    public void Streak_13_shows_day_seven_with_its_bonus_and_pays_card_and_bonus()
    {
        using var f = new DailyRewardFixture();
        var before = Wallet(f.Profile);
        var popup = f.OpenDaily(streak: 13, dayCount: 2, pending: true);
        Assert.Equal(6, popup.LoginStreak);
        // The bonus comes up shortly after the screen's own animation, so it is not there yet when
        // OpenDaily returns.
        Assert.False(popup.Day7Bonus.IsShowing);

        f.StepSeconds(0.3f);
        Assert.True(popup.Day7Bonus.IsShowing);
        // While the bonus covers the screen, continue must do nothing; OnClickContinueDay7Reward
        // has to dismiss it first.
        popup.OnContinue();
        Assert.False(popup.IsClosing);
        popup.OnClickContinueDay7Reward();
        Assert.Equal(DailyRewardCardState.Collected, popup.Card(6).State);
        Assert.False(popup.Day7Bonus.IsShowing);
        f.StepUntil(() => popup.IsReadyToCollect, 1f, "ready");
        popup.OnContinue();
        f.StepUntil(() => !f.Popups.IsOpen(PopupType.DailyRewardScreen) && !f.Rewards.IsBusy, 12f, "collected");

        // Card: 100 coins, a blow-dryer, a time freeze; bonus: an hour of lives, 50 coins, two searchlights.
        Assert.Equal(before with
        {
            Coins = before.Coins + 150,
            Dryer = before.Dryer + 1,
            Freeze = before.Freeze + 1,
            Searchlight = before.Searchlight + 2,
            LifeSeconds = 3600,
        }, Wallet(f.Profile));
        // The claim reports everything granted: the card's rewards, then the bonus.
        var claim = f.Queued(EconomyKingdoms.DailyRewardClaim).ToList();
        // One event is queued for each reward, in payout order. Coins are class 1 and appear
        // twice, once for the card and once for the bonus.
        Assert.Equal(["1", "6", "7", "8", "1", "4"], claim.Select(e => e.Class));
        // Streak 13 wraps to index 6, reported as day 7. The day count of 2 brings no gift, so
        // Species stays 0.
        Assert.All(claim, e => Assert.Equal(("7", "0"), (e.Genus, e.Species)));
    }

    /// <summary>
    /// The shown day wraps after thirty: both 29 and 59 give day 30, while 10 gives day 11, which
    /// has no gift and so index -1. Item columns are amounts added to the wallet, but lifeMinutes
    /// is the whole expected duration, so 15 compares as 900 seconds.
    /// </summary>
    [Theory]
    [InlineData(7, 8, 0, 0, 2, 0, 0, 0, 15)]
    [InlineData(14, 15, 1, 0, 2, 2, 0, 0, 30)]
    [InlineData(21, 22, 2, 0, 0, 0, 2, 2, 30)]
    [InlineData(29, 30, 3, 100, 0, 0, 0, 2, 60)]
    [InlineData(59, 30, 3, 100, 0, 0, 0, 2, 60)]
    [InlineData(10, 11, -1, 0, 0, 0, 0, 0, 0)]
    public void Calendar_gift_days_open_their_box_and_pay_the_gift_with_the_card(int dayCount, int shownDay, int gift,
        int coins, int wands, int hourglasses, int dryers, int freezes, int lifeMinutes)
    {
        using var f = new DailyRewardFixture();
        var before = Wallet(f.Profile);
        var popup = f.OpenDaily(streak: 0, dayCount: dayCount, pending: true);
        Assert.Equal(shownDay, popup.LoginDayCount);
        Assert.Equal(shownDay, (int)popup.GiftScreen.SliderValue);
        Assert.Equal(gift, popup.GiftScreen.RewardIndex(shownDay));

        // The gift overlay is not up when OpenDaily returns; it takes one more frame to appear.
        f.Step();
        Assert.Equal(gift >= 0, popup.GiftScreen.Overlay.Visible);
        if (gift >= 0)
        {
            // The reward count picks the row track: two rewards use the one at OutputTrackOffset,
            // four the one two places later.
            int n = popup.CalendarGiftRewards.RewardItems.Length;
            // The day's box, the row for its reward count and the titles.
            Assert.Equal([gift, GiftRewardScreenUI.OutputTrackOffset + n - 2, GiftRewardScreenUI.RootTrackCount + GiftRewardScreenUI.OutputTrackCount],
                popup.GiftScreen.Timeline.BuiltTracks);
            Assert.Equal(Enumerable.Range(0, n).Select(i => RewardCountView.Format(popup.CalendarGiftRewards.RewardItems[i], popup.CalendarGiftRewards.ItemCounts[i])),
                Enumerable.Range(0, n).Select(i => popup.GiftScreen.RewardView(i).CountText));
            Assert.False(popup.GiftScreen.IsTicked(gift));
            // The box is still opening, so this click must not register. The continue press after
            // it must not close the screen under the gift either.
            popup.GiftScreen.OnClickOverlay();
            Assert.False(popup.GiftScreen.IsClicked);
            popup.OnContinue();
            Assert.False(popup.IsClosing);
        }
        // Collect waits for the gift to be ready, clicks it away, and then continues, so the gift
        // and the card are paid in one pass.
        f.Collect(popup);

        // Day one's card adds its 20 coins.
        Assert.Equal(before with
        {
            Coins = before.Coins + 20 + (ulong)coins,
            Wand = before.Wand + (uint)wands,
            Hourglass = before.Hourglass + (uint)hourglasses,
            Dryer = before.Dryer + (uint)dryers,
            Freeze = before.Freeze + (uint)freezes,
            Searchlight = before.Searchlight + (shownDay == 30 ? 2u : 0u),
            LifeSeconds = (ulong)lifeMinutes * 60,
        }, Wallet(f.Profile));
        var claim = Assert.Single(f.Queued(EconomyKingdoms.DailyRewardClaim));
        Assert.Equal(gift >= 0 ? shownDay.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0", claim.Species);
        // A gift with several rewards can queue several events, so this counts different Genus
        // values: one for a gift day, none otherwise.
        Assert.Equal(gift >= 0 ? 1 : 0, f.Queued(EconomyKingdoms.CalendarGiftClaim).Select(e => e.Genus).Distinct().Count());
    }

    /// <summary>
    /// The item takes the low 16 bits and the count is shifted above them, so a count of 300 adds
    /// 300 × 65536 = 19660800 to the item's number.
    /// </summary>
    [Fact]
    public void A_packed_daily_reward_carries_the_item_low_and_the_count_high() =>
        Assert.Equal((uint)RewardItem.Searchlight | (300u << 16), new DailyReward(RewardItem.Searchlight, 300).Pack());
}
