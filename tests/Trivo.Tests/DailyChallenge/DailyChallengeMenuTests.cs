/*
 * Drives the main menu on a fake clock to check what the player sees of the daily challenge: its
 * icon and countdown, the reward popups and the explanation popups. A test prepares the profile,
 * calls DailyChallengeManager.Make so that the challenge is worked out from it, then opens the
 * menu, which acts on that manager. Rewards reach the profile before their popup has finished
 * animating, so the popups only present what was already paid. Goals and rewards come from the
 * shipped table.
 */
namespace Trivo.Tests.DailyChallenge;

using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, since they
/// write static state such as the connection check and the manager instance.
/// </summary>
[Collection("Engine")]
public class DailyChallengeMenuTests
{
    // Thursday 12:00 UTC: Wednesday's challenge day, a booster bonanza.
    private static readonly DateTime Thursday = new(2025, 1, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The menu's engine on Thursday, online.</summary>
    private static MenuFixture Online()
    {
        // The connection check is a static delegate, replaced here so that the result does not
        // depend on the machine's network.
        var f = new MenuFixture(new FakeClock(Thursday));
        NoInternetPopup.IsConnected = static () => true;
        return f;
    }

    /// <summary>
    /// Make is called again after the level changes so that the challenge is worked out anew for
    /// level 32. Opening the menu shows the explanation and clears the new-challenge flag, so it is
    /// not announced twice.
    /// </summary>
    [Fact]
    public void Winning_level_31_starts_the_first_challenge_and_the_menu_explains_it()
    {
        using var f = Online();
        var p = f.Profile;
        p.CurrentLevel = 31;
        p.PreviousLoginTime = UnixTime.Now();
        Assert.False(DailyChallengeManager.Make().IsDailyChallengeOngoing);
        p.CurrentLevel = 32;
        var m = DailyChallengeManager.Make();
        Assert.True(m is { IsDailyChallengeOngoing: true, IsNewChallengeJustStarted: true });

        var menu = f.Open();
        Assert.True(menu.Part<DailyChallengeMenu>()!.DailyChallenge.Visible);
        Assert.Equal("0/" + m.GetCurrentLevelGoal(), menu.Part<DailyChallengeMenu>()!.DailyChallenge.BarText);
        Assert.True(f.Popups.IsOpen(PopupType.BoosterBonanzaInfo));
        Assert.False(m.IsNewChallengeJustStarted);
    }

    [Fact]
    public void A_milestone_reached_last_challenge_is_paid_on_the_menu_without_its_explanation()
    {
        using var f = Online();
        var p = f.Profile;
        p.CurrentLevel = 40;
        p.DailyChallengeItemCollected = 6; // the coin challenge's first milestone reached on Monday
        // Tuesday noon is Monday's challenge day, inside the coin challenge, while the clock
        // stands in the bonanza. Make therefore files the 6 items under the previous challenge.
        p.PreviousLoginTime = UnixTime.ToUnix(Thursday.AddDays(-2));
        ulong coins = p.Coins;
        var m = DailyChallengeManager.Make();
        Assert.True(m.PreviousChallengeData is { HasPendingRewards: true });

        // Opened without settling, so that the test can follow the popup as it appears.
        f.Open(settle: false);
        f.StepUntil(() => f.Popups.GetOpen<CoinJarOpenPopup>(PopupType.CoinJarOpen) is { Animating: false }, 10f, "the coin jar");
        var jar = f.Popups.GetOpen<CoinJarOpenPopup>(PopupType.CoinJarOpen)!;
        Assert.True(jar.IsPreviousChallengePopup);
        Assert.Equal(coins + 50, p.Coins); // paid and saved before the popup's animation
        Assert.Equal(["50"], jar.CountTexts);
        Assert.False(m.IsPreviousChallengeDataAvailable);

        jar.OnClickOverlay();
        f.StepSeconds(1f);
        Assert.False(f.Popups.IsOpen(PopupType.CoinChallengeInfo));
        // The amount is compared again after closing, because dismissing the jar must not pay the
        // 50 coins a second time.
        Assert.Equal(coins + 50, p.Coins);
    }

    [Fact]
    public void A_current_milestone_is_claimed_by_the_menu_and_followed_by_the_challenge_explanation()
    {
        using var f = Online();
        var p = f.Profile;
        p.CurrentLevel = 41; // not a fifth level, where the invitation to connect an account would come first
        p.PreviousLoginTime = UnixTime.Now();
        var m = DailyChallengeManager.Make();
        // With the flag off, the explanation that opens later can only come from the claim, not
        // from the challenge being new.
        m.IsNewChallengeJustStarted = false;
        // Set after Make, since building the manager pays a reached milestone of the running
        // challenge at once and the menu would have none to claim.
        p.DailyChallengeItemCollected = 5; // a won level brought the first milestone's 4 and one more
        uint wands = p.GetItemCount(RewardItem.MagicWand);

        f.Open(settle: false);
        f.StepUntil(() => f.Popups.GetOpen<BoosterBonanzaRewardPopup>(PopupType.BoosterBonanzaReward) is { Animating: false }, 10f, "the bonanza reward");
        Assert.Equal((1, 1), (p.DailyChallengeLevel, (int)p.DailyChallengeItemCollected));
        Assert.Equal(wands + 1, p.GetItemCount(RewardItem.MagicWand));
        f.Popups.GetOpen<BoosterBonanzaRewardPopup>(PopupType.BoosterBonanzaReward)!.OnClickOverlay();
        f.StepUntil(() => f.Popups.GetOpen<BoosterBonanzaInfoPopup>(PopupType.BoosterBonanzaInfo) is { Animating: false }, 4f, "the bonanza explained");
        var info = f.Popups.GetOpen<BoosterBonanzaInfoPopup>(PopupType.BoosterBonanzaInfo)!;
        // The bar counts across the whole challenge: 4 items spent on the first milestone plus the
        // 1 left over make 5 of 24.
        Assert.Equal("5/24", info.BarText);
        Assert.Equal([true, false, false], info.TickMarks.Select(t => t.Visible));
    }

    [Fact]
    public void A_milestone_is_paid_once_and_on_disk_before_its_popup_even_when_the_popup_waits()
    {
        using var f = Online();
        var p = f.Profile;
        Trivo.Tests.Profile.ProfileWorld.ReachLevel(p, 41); // a profile the file check takes, not on a fifth level (where the invitation to connect an account comes first)
        p.PreviousLoginTime = UnixTime.Now();
        var m = DailyChallengeManager.Make();
        m.IsNewChallengeJustStarted = false;
        p.DailyChallengeItemCollected = 5;
        uint wands = p.GetItemCount(RewardItem.MagicWand);

        f.Open(settle: false);
        // Opened before the menu has finished entering, so the reward popup finds the screen taken
        // and has to queue.
        f.Popups.Open(PopupType.NoInternet); // another popup holds the screen: the reward waits behind it
        f.StepUntil(() => !f.Menu.IsEntering, 10f, "the menu's entry");
        f.StepSeconds(1f);
        Assert.False(f.Popups.IsOpen(PopupType.BoosterBonanzaReward));
        // The level and the wand move together although no reward popup has been shown, so the
        // payment does not hang on the player seeing it.
        Assert.Equal((1, wands + 1), (p.DailyChallengeLevel, p.GetItemCount(RewardItem.MagicWand)));
        // Killed now, the next start finds the milestone paid along with its claim.
        var disk = new PlayerProfile(GameState.Instance.ItemsDatabase);
        // A separate profile object reads the file back, so the check covers what was saved and
        // not the state in memory.
        Assert.True(disk.LoadFromFile(SaveFiles.DataPath(PlayerProfile.FileName)));
        Assert.Equal((1, wands + 1), (disk.DailyChallengeLevel, disk.GetItemCount(RewardItem.MagicWand)));

        f.Popups.Close(PopupType.NoInternet);
        f.StepUntil(() => f.Popups.GetOpen<BoosterBonanzaRewardPopup>(PopupType.BoosterBonanzaReward) is { Animating: false }, 4f, "the waiting reward");
        Assert.Equal(["1"], f.Popups.GetOpen<BoosterBonanzaRewardPopup>(PopupType.BoosterBonanzaReward)!.CountTexts);
        f.Popups.GetOpen<BoosterBonanzaRewardPopup>(PopupType.BoosterBonanzaReward)!.OnClickOverlay();
        f.StepSeconds(1f);
        Assert.Equal(wands + 1, p.GetItemCount(RewardItem.MagicWand));
    }

    public static TheoryData<string> Zones => new() { "Pacific/Honolulu", "Asia/Kolkata", "Pacific/Kiritimati", "America/New_York" };

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_icon_turns_to_the_next_challenge_at_midnight_utc_with_the_menu_open(string zoneId)
    {
        // Monday 3 November 2025, 00:00 UTC: the coin challenge follows the booster bonanza. New York's
        // clocks went back at 06:00 UTC the day before, while the countdown ran.
        var turn = new DateTime(2025, 11, 3, 0, 0, 0, DateTimeKind.Utc);
        // The countdown starts on Sunday at 05:00 UTC, an hour before New York's change. Counting
        // in local time would be an hour off there, so every zone must show the same 19 hours.
        var clock = new FakeClock(turn.AddHours(-19), TimeZoneInfo.FindSystemTimeZoneById(zoneId));
        using var f = new MenuFixture(clock);
        NoInternetPopup.IsConnected = static () => true;
        var p = f.Profile;
        p.CurrentLevel = 40;
        p.PreviousLoginTime = UnixTime.Now();
        // Clearing the flag keeps the bonanza's explanation from opening over the menu as it is
        // entered.
        DailyChallengeManager.Make().IsNewChallengeJustStarted = false;
        var menu = f.Open();
        var icon = menu.Part<DailyChallengeMenu>()!.DailyChallenge;
        Assert.Equal("19h 0m", icon.TimerText);

        clock.Advance(TimeSpan.FromHours(19) - TimeSpan.FromSeconds(2));
        f.Step();
        // Seven quarter seconds use up 1.75 of the 2 seconds left. The label rounds the remaining
        // 0.25 up to 1s instead of showing zero early.
        for (int i = 0; i < 7; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(0.25));
            f.Step();
        }
        Assert.Equal("1s", icon.TimerText); // a quarter of a second to go

        clock.Advance(TimeSpan.FromSeconds(0.25));
        f.Step(2);
        Assert.Equal(DailyChallengeType.CoinChallenge, DailyChallengeManager.Instance!.CurrentChallenge!.Type);
        // The coin challenge runs from Monday to Thursday 00:00 UTC, so the new countdown starts
        // at exactly three days, with the bar back at zero against the new goal.
        Assert.Equal(("3d 0h", "0/6"), (icon.TimerText, icon.BarText));
        icon.Click();
        f.Step(2);
        Assert.True(f.Popups.IsOpen(PopupType.CoinChallengeInfo));
    }
}
