/*
 * Drives the main menu on a headless host and checks its rules through the profile, the popups and
 * the texts on screen. A test sets up the profile first and then opens the menu, because the entry
 * reads it to decide on stars, chests and popups. Opening with settle: false leaves the entry
 * running, so a test can look at the state before and after it. Popups animate, so tests wait for
 * that to finish before they press anything. Tests of lives pass in a FakeClock and move it by
 * hand, then step frames so that the menu notices.
 */
namespace Trivo.Tests.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Result;
using Trivo.Game.Level.Session;
using Trivo.Game.Live.Chests;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Profile;

/// <summary>The main menu's own rules: what its entry does, the play button, the counters, the tabs and the chests.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The gift is only for a count of zero: level 12 without stars gets 36, while 5 stars stay 5
    /// and a player on level 1 gets nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0u, 0u)]
    [InlineData(12, 0u, 36u)]
    [InlineData(12, 5u, 5u)]
    public void Entry_gives_stars_to_players_who_have_levels_but_none(int level, uint stars, uint expected)
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = (ushort)level;
        f.Profile.Stars = stars;
        f.Open();
        Assert.Equal(expected, f.Profile.Stars);
    }

    /// <summary>
    /// Levels 3 and 13 are each the third of their ten and bring the prompt; level 4 is not, and a
    /// stored rating of 1 silences it even on level 3.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(13, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(3, 1, false)]
    public void The_feedback_prompt_follows_a_win_of_the_third_level_of_ten_until_the_player_rated(int won, int rated, bool expected)
    {
        using var f = new MenuFixture();
        App.Prefs.SetInt(MainMenuScene.HAS_RATED_GAME, rated);
        f.Profile.CurrentLevel = (ushort)won;
        // The menu is left in mid-entry to show that the prompt holds back until the entry is
        // over.
        var menu = f.OpenAfterWin(3, settle: false);
        Assert.True(menu.IsEntering);
        Assert.False(f.Popups.IsOpen(PopupType.Feedback));
        f.StepUntil(() => !menu.IsEntering, 8f, "the entry");
        Assert.Equal(expected, f.Popups.IsOpen(PopupType.Feedback));
    }

    [Fact]
    public void The_popups_after_the_entry_open_one_at_a_time_in_the_order_they_were_queued()
    {
        using var f = new MenuFixture();
        // Level 13 with a win asks for the feedback prompt and the pending flag for the daily
        // reward, so two popups compete.
        f.Profile.CurrentLevel = 13;
        f.Profile.IsPendingDailyReward = true;
        f.OpenAfterWin(3);
        // The feedback prompt is queued first (it follows the win), the daily reward after it.
        Assert.Equal(PopupType.Feedback, f.Popups.TopPopup!.Type);
        Assert.False(f.Popups.IsOpen(PopupType.DailyRewardScreen));
        // The reward must be held in the queue, not lost, while the prompt is on top.
        Assert.Single(f.Popups.Waiting, c => c.Type == PopupType.DailyRewardScreen);

        f.StepUntil(() => !f.Popups.TopPopup!.Animating, 3f, "the feedback prompt");
        f.Popups.Close(PopupType.Feedback);
        f.StepUntil(() => f.Popups.IsOpen(PopupType.DailyRewardScreen), 3f, "the daily reward");
    }

    [Fact]
    public void Winning_the_level_before_daily_rewards_start_has_the_first_one_wait_on_the_menu()
    {
        using var f = new MenuFixture();
        // Both counts start above zero so that the reset made by the win can be seen.
        f.Profile.LoginStreak = 4;
        f.Profile.LoginDayCount = 9;
        var game = f.Flow.StartLevel(4);
        // The win is reported directly, without playing the level; it moves the player from 4 to
        // the level where daily rewards start.
        LevelResult.OnWin(game, 3, 60);
        Assert.Equal(GameRules.DailyRewardStartLevel, f.Profile.CurrentLevel);
        Assert.True(f.Profile.IsPendingDailyReward);
        Assert.Equal((0, 0), (f.Profile.LoginStreak, f.Profile.LoginDayCount));

        var menu = f.Open();
        Assert.True(f.Popups.IsOpen(PopupType.DailyRewardScreen));
        Assert.True(menu.View.DailyRewardButton.Visible);
    }

    [Fact]
    public void A_waiting_daily_reward_opens_when_the_entry_ends()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 9;
        f.Profile.IsPendingDailyReward = true;
        // Without settling, the reward can be seen to stay closed during the entry and to open at
        // its end.
        var menu = f.Open(settle: false);
        Assert.False(f.Popups.IsOpen(PopupType.DailyRewardScreen));
        f.StepUntil(() => !menu.IsEntering, 8f, "the entry");
        Assert.True(f.Popups.IsOpen(PopupType.DailyRewardScreen));
    }

    [Fact]
    public void After_a_win_the_star_chest_counts_the_new_stars_and_the_copy_is_dropped()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 6;
        f.Profile.Stars = 15;
        var menu = f.OpenAfterWin(3, settle: false);
        // The three new stars are held apart from the total during the entry: the bar first reads
        // the old 15 and reaches 18 once they are counted in.
        Assert.Equal(3u, menu.Part<ChestsMenu>()!.StarCollected);
        // The copy of the profile from before the win is gone while the entry still runs, so it
        // can't be used for a second count.
        Assert.Null(GameState.Instance.LastPlayerProfileSoftCopy);
        Assert.Equal("15 / 20", menu.Part<ChestsMenu>()!.StarChest.ProgressText);
        f.StepUntil(() => !menu.IsEntering, 8f, "the entry");
        f.StepSeconds(2f);
        Assert.Equal("18 / 20", menu.Part<ChestsMenu>()!.StarChest.ProgressText);
        // The win also took the player from level 6 to 7, which the level chest and the level card
        // must both show.
        Assert.Equal("7 / 10", menu.Part<ChestsMenu>()!.LevelChest.ProgressText);
        Assert.Equal("Level 7", menu.View.LevelCard.LevelLabel.Content);
    }

    [Fact]
    public void The_chest_bars_stay_inside_their_cards_while_they_swell_to_count()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 6;
        f.Profile.Stars = 15;
        var menu = f.OpenAfterWin(3, settle: false);
        foreach (var chest in new[] { menu.Part<ChestsMenu>()!.StarChest, menu.Part<ChestsMenu>()!.LevelChest })
        {
            // The bar is measured close to its largest size, where it is most likely to leave the
            // card.
            f.StepUntil(() => chest.Slider.LocalScale.X >= 1.19f, 8f, "the bar swelling");
            var bar = chest.Slider.RectInCanvas;
            // The layout rectangle is multiplied by the scale here to get the drawn size: a bar
            // 100 wide at 1.19 reaches 59.5 to each side of its centre.
            var half = bar.Size * chest.Slider.LocalScale / 2f;
            var card = chest.RectInCanvas;
            // Clear of the card's rounded corners too.
            Assert.True(bar.Center.X - half.X >= card.X + 6f && bar.Center.X + half.X <= card.XMax - 6f, $"the bar {bar} at {chest.Slider.LocalScale.X:0.00}x leaves its card {card}");
        }
    }

    /// <summary>
    /// The three windows differ in shape from 3:4 to a narrow 3:7, since the room above the ribbon
    /// depends on the proportions.
    /// </summary>
    [Theory]
    [InlineData(482, 855)]
    [InlineData(600, 800)]
    [InlineData(400, 933)]
    public void The_daily_reward_screen_leaves_the_lives_and_coins_in_view(int width, int height)
    {
        using var f = new Trivo.Tests.Layout.LayoutAuditFixture(new System.Numerics.Vector2(width, height));
        f.Profile.CurrentLevel = 9;
        f.Profile.IsPendingDailyReward = true;
        App.Scenes.LoadScene((int)SceneNames.MainMenu);
        // The popup must have come to rest, because its ribbon may still be moving while it
        // animates.
        f.StepUntil(() => f.Popups.GetOpen<DailyRewardScreenPopup>(PopupType.DailyRewardScreen) is { Animating: false }, 10f, "the daily reward screen");
        var popup = f.Popups.GetOpen<DailyRewardScreenPopup>(PopupType.DailyRewardScreen)!;
        // Layout is brought up to date before any rectangle is read.
        popup.Root.Canvas!.EnsureLayout();
        var ribbon = Find(popup.Root, "Ribbon")!.ScreenRect;
        var view = MainMenuScene.Instance!.View;
        // Y grows downwards, so the ribbon's top edge must lie at or below the bottom edge of each
        // counter.
        foreach (var counter in new Trivo.Engine.UI.UiElement[] { view.Lives, view.Coins })
            Assert.True(ribbon.Y >= counter.ScreenRect.YMax, $"{width}x{height}: the ribbon {ribbon} covers {counter.ScreenRect}");
    }

    private static Trivo.Engine.UI.UiElement? Find(Trivo.Engine.UI.UiElement e, string name)
    {
        foreach (var c in e.Children)
        {
            // A hidden element with the right name is passed over, but its children are still
            // searched. The element passed in at the start is not tested itself.
            if (c.Name == name && c.VisibleInHierarchy) return c;
            if (Find(c, name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void Play_without_lives_opens_the_life_popup_and_starts_nothing()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 12;
        f.Profile.Lives = 1;
        // This takes the only life, so the play button is pressed with none left.
        f.Profile.ReduceLife();
        var menu = f.Open();
        menu.View.PlayButton.Click();
        f.StepSeconds(0.5f);
        Assert.True(f.Popups.IsOpen(PopupType.LifeReplenish));
        Assert.False(f.Popups.IsOpen(PopupType.BoosterSelection));
        Assert.Equal(0, f.Profile.Lives);
        // The scene is still the menu, so the refused play has not begun loading a level.
        Assert.Equal((int)SceneNames.MainMenu, App.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_first_play_of_a_duck_dash_shows_its_introduction_then_the_booster_choice_and_later_plays_go_straight_there()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 18;
        // A running streak on a profile that has not seen the introduction is what makes the first
        // play take the detour.
        f.Profile.CurrentDuckDashLevel = 1;
        var menu = f.Open();
        // The streak display stays hidden until the introduction is opened by the play button.
        Assert.False(menu.Part<DuckDashMenu>()!.DuckDash.Visible);

        menu.OnClickPlayButton();
        var info = f.Popups.GetOpen<DuckDashInfoPopup>(PopupType.DuckDashInfo)!;
        Assert.NotNull(info);
        // The flag is stored as soon as the introduction opens, not when it is closed; it sends
        // the second play below straight to the booster choice.
        Assert.Equal(1, App.Prefs.GetInt(MainMenuScene.SEEN_DUCK_DASH_FTUE));
        Assert.True(menu.Part<DuckDashMenu>()!.DuckDash.Visible);
        f.StepUntil(() => !info.Animating, 3f, "the introduction");
        info.OnClickContinue();
        f.StepUntil(() => f.Popups.GetOpen<BoosterSelectionPopup>(PopupType.BoosterSelection) is { Animating: false }, 3f, "the booster choice");
        f.Popups.Close(PopupType.BoosterSelection);
        // All popups must be gone, or the next press could be judged by one left over from the
        // first round.
        f.StepUntil(() => !f.Popups.IsAnyPopupOpen(), 3f, "the popups closing");

        menu.OnClickPlayButton();
        Assert.True(f.Popups.IsOpen(PopupType.BoosterSelection));
        Assert.False(f.Popups.IsOpen(PopupType.DuckDashInfo));
    }

    [Fact]
    public void Before_a_streak_the_booster_choice_shows_the_empty_duck_dash_bar_and_its_info_button_explains_it()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 18;
        f.Profile.UpdateItemCount((uint)BoosterType.MagicWand, 3);
        var menu = f.Open();
        menu.OnClickPlayButton();
        var selection = f.Popups.GetOpen<BoosterSelectionPopup>(PopupType.BoosterSelection)!;
        // The play button can be pressed without a tap on a card here, unlike at level 10, where
        // the wand's introduction blocks it.
        f.StepUntil(() => selection.PlayButton.Interactable && !selection.Animating, 3f, "the booster choice");
        Assert.True(selection.DuckDash.VisibleInHierarchy);
        // No streak level was set on this profile, so the bar is empty and has no egg.
        Assert.Equal(0f, selection.DuckDash.Value);
        Assert.False(selection.DuckDash.EggShown);
        Assert.True(selection.DuckDashExplained);

        selection.DuckDashInfoButton.Click();
        var info = f.Popups.GetOpen<DuckDashInfoPopup>(PopupType.DuckDashInfo)!;
        Assert.NotNull(info);
        f.StepUntil(() => !info.Animating, 3f, "the duck dash explanation");
        info.OnClickContinue();
        f.StepUntil(() => !f.Popups.IsOpen(PopupType.DuckDashInfo), 3f, "the explanation closing");
        f.StepSeconds(0.5f);
        Assert.True(f.Popups.IsOpen(PopupType.BoosterSelection));
        // Closing the explanation must lead back to the same popup object and not open a second
        // choice.
        Assert.Same(selection, f.Popups.TopPopup);
        // The absence of a GameManager shows that Continue, pressed from here, did not start the
        // level.
        Assert.Null(GameManager.Instance);
    }

    /// <summary>
    /// A full set of five lives drops to four, but stays at five while infinite lives run.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void Starting_a_level_takes_a_life_unless_infinite_and_backs_up_the_duck_dash(bool infinite, int livesAfter)
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 20;
        f.Profile.CurrentDuckDashLevel = 2;
        if (infinite) f.Profile.AddInfiniteLife(30);
        var menu = f.Open();
        menu.OnClickPlayButton();
        var selection = f.Popups.GetOpen<BoosterSelectionPopup>(PopupType.BoosterSelection)!;
        f.StepUntil(() => selection.PlayButton.Interactable && !selection.Animating, 3f, "the booster choice");
        selection.OnClickPlay();
        Assert.Equal(livesAfter, f.Profile.Lives);
        // Starting moves the streak of 2 into the backup and sets the current one to 0, so both
        // values have to be checked.
        Assert.Equal(2, f.Profile.BackupDuckDashLevel);
        Assert.Equal(0, f.Profile.CurrentDuckDashLevel);
        f.StepUntil(() => GameManager.Instance is { IsGameStarted: true }, 6f, "the level");
        Assert.Equal(20, Trivo.Game.Level.Session.LevelPlace.CurrentLevel);
    }

    [Fact]
    public void After_the_magic_wand_introduction_the_choice_on_the_cards_is_kept_for_the_next_level()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 10;
        f.Profile.UpdateItemCount((uint)BoosterType.MagicWand, 3);
        var menu = f.Open();
        menu.OnClickPlayButton();
        var selection = f.Popups.GetOpen<BoosterSelectionPopup>(PopupType.BoosterSelection)!;
        f.StepUntil(() => !selection.Animating, 3f, "the booster choice");
        // The introduction of the wand blocks play until its card has been tapped.
        Assert.False(selection.PlayButton.Interactable);
        selection.Cards.MagicWandCard.Button.OnClick!();
        Assert.True(selection.PlayButton.Interactable);
        // Here -1 means that no booster introduction is left to show.
        Assert.Equal(-1, GameState.Instance.ProgressManager.IsBoosterFTUE());
        f.Popups.Close(PopupType.BoosterSelection);
        f.StepUntil(() => !f.Popups.IsAnyPopupOpen(), 3f, "the popups closing");

        // The same popup comes back: now a tap equips the wand for good.
        menu.OnClickPlayButton();
        var again = f.Popups.GetOpen<BoosterSelectionPopup>(PopupType.BoosterSelection)!;
        Assert.Same(selection, again);
        f.StepUntil(() => again.PlayButton.Interactable && !again.Animating, 3f, "the booster choice");
        // The tap during the introduction unlocked play but did not equip the wand, so the card
        // comes back as NORMAL.
        Assert.Equal(BoosterSelectionButtonState.NORMAL, again.Cards.MagicWandState);
        again.Cards.MagicWandCard.Button.OnClick!();
        // This second tap is the one that is stored, and the third opening below must read it back
        // as SELECTED.
        Assert.Equal(1, App.Prefs.GetInt(BoosterSelectionUI.PLAYER_PREF_MAGICWAND));
        f.Popups.Close(PopupType.BoosterSelection);
        f.StepUntil(() => !f.Popups.IsAnyPopupOpen(), 3f, "the popups closing");
        menu.OnClickPlayButton();
        Assert.Equal(BoosterSelectionButtonState.SELECTED, again.Cards.MagicWandState);
    }

    /// <summary>
    /// Level 5 has no boosters to choose from, so one press goes directly to the level without the
    /// popup.
    /// </summary>
    [Fact]
    public void Below_the_magic_wand_level_play_starts_the_level_at_once()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 5;
        f.Open().OnClickPlayButton();
        Assert.False(f.Popups.IsOpen(PopupType.BoosterSelection));
        f.StepUntil(() => GameManager.Instance is { IsGameStarted: true }, 6f, "the level");
    }

    [Fact]
    public void The_placeholder_tab_says_coming_soon_and_home_stays_selected()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 8;
        var menu = f.Open();
        menu.OnClickTab(MainMenuScene.PlaceholderTab);
        Assert.Equal("Coming Soon", ToastUI.Instance!.Message);
        // The index, the state of both tabs and the visible view are checked separately, since a
        // tab could light up without the view changing, or the other way round.
        Assert.Equal(MainMenuScene.HomeTab, menu.ActiveTabIndex);
        Assert.Equal(MenuTab.Selected, menu.View.Tabs[MainMenuScene.HomeTab].State);
        Assert.Equal(MenuTab.Unselected, menu.View.Tabs[MainMenuScene.PlaceholderTab].State);
        Assert.True(menu.View.HomeView.Visible);
        // The store is in the game: its tab is there.
        Assert.True(menu.View.Tabs[MainMenuScene.ShopTab].Visible);
    }

    [Fact]
    public void The_life_counter_shows_full_the_next_life_and_the_infinite_lives_countdown()
    {
        // The countdowns compare against this clock, so they move only when the test advances it.
        var clock = new FakeClock(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        f.Profile.CurrentLevel = 8;
        var menu = f.Open();
        Assert.Equal(MainMenuScene.FullText, menu.View.Lives.Caption!.Content);
        Assert.Equal("5", menu.View.Lives.Value.Content);

        f.Profile.ReduceLife();
        menu.RefreshCounters();
        Assert.Equal("4", menu.View.Lives.Value.Content);
        Assert.Equal("30:00", menu.View.Lives.Caption.Content);
        // 1741 of the 1800 seconds leave 59, which is under a minute and so shows as seconds only.
        clock.Advance(TimeSpan.FromSeconds(1741));
        f.Step();
        Assert.Equal("59s", menu.View.Lives.Caption.Content);
        // Now 1801 seconds have passed, one more than a life takes, and the fifth life is back.
        clock.Advance(TimeSpan.FromSeconds(60));
        f.Step();
        Assert.Equal(MainMenuScene.FullText, menu.View.Lives.Caption.Content);
        Assert.Equal(5, f.Profile.Lives);

        // The amount is in minutes: 90 becomes 1:30:00. The number of lives is blank while it
        // lasts and the icon changes.
        f.Profile.AddInfiniteLife(90);
        menu.RefreshCounters();
        Assert.Equal("", menu.View.Lives.Value.Content);
        Assert.Same(MenuIcons.InfiniteHeart, menu.View.Lives.Icon.Texture);
        Assert.Equal("1:30:00", menu.View.Lives.Caption.Content);
        // One minute past the end, the normal heart and the full caption must return without a
        // refresh call.
        clock.Advance(TimeSpan.FromMinutes(91));
        f.Step(2);
        Assert.Same(PopupIcons.Heart, menu.View.Lives.Icon.Texture);
        Assert.Equal(MainMenuScene.FullText, menu.View.Lives.Caption.Content);
    }

    [Fact]
    public void Lives_below_full_with_no_regeneration_running_count_down_and_a_life_comes_back()
    {
        var clock = new FakeClock(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        f.Profile.CurrentLevel = 8;
        // Setting the count directly leaves the replenish time idle, so lives are missing while
        // nothing is counting down to bring them back.
        f.Profile.Lives = 3;
        Assert.Equal(PlayerProfile.IdleReplenishTimestamp, f.Profile.LifeReplenishTimestamp);
        var menu = f.Open();
        Assert.Equal("30:00", menu.View.Lives.Caption!.Content);
        // Exactly one life's worth of time gives back one life, 3 to 4, and a new 30 minutes start
        // because the count is still below five.
        clock.Advance(TimeSpan.FromSeconds(1800));
        f.Step(2);
        Assert.Equal(4, f.Profile.Lives);
        Assert.Equal("30:00", menu.View.Lives.Caption.Content);

        f.Profile.Lives = 1;
        // The idle state is restored to show that the life popup also starts a countdown from it.
        f.Profile.LifeReplenishTimestamp = PlayerProfile.IdleReplenishTimestamp;
        var popup = (LifeReplenishPopup)f.Popups.Open(PopupType.LifeReplenish)!;
        f.Step(2);
        Assert.Equal("Next life in 30m 00s", popup.TimerText);
    }

    /// <summary>
    /// The larger unit appears only once its limit is passed: 60 seconds is still 60s and 61 is
    /// 1:01; 3600 is still 60:00, and 3723 is 1 hour, 2 minutes and 3 seconds.
    /// </summary>
    [Theory]
    [InlineData(0L, "0s")]
    [InlineData(45L, "45s")]
    [InlineData(60L, "60s")]
    [InlineData(61L, "1:01")]
    [InlineData(3545L, "59:05")]
    [InlineData(3600L, "60:00")]
    [InlineData(3723L, "1:02:03")]
    public void Countdown_texts(long seconds, string expected) => Assert.Equal(expected, MenuTimeText.Format(seconds));

    /// <summary>
    /// The last half minute still shows 0h 01m and not zero, and midnight itself shows 23h 59m,
    /// never 24 hours.
    /// </summary>
    [Theory]
    [InlineData(18, 53, 0, "5h 07m")]
    [InlineData(23, 59, 30, "0h 01m")]
    [InlineData(0, 0, 0, "23h 59m")]
    public void The_daily_reward_button_counts_down_to_midnight(int hour, int minute, int second, string expected) =>
        Assert.Equal(expected, MenuTimeText.UntilMidnight(new DateTime(2026, 12, 23, hour, minute, second)));

    [Fact]
    public void A_full_level_chest_opens_and_starts_a_new_cycle_and_an_early_tap_says_how_far_it_is()
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = 7;
        // 14 stars of 20 leave 6, and level 7 of 10 leaves 3; the two messages below give these
        // numbers.
        f.Profile.Stars = 14;
        var menu = f.Open();
        menu.Part<ChestsMenu>()!.LevelChest.OnClick();
        Assert.Equal("Complete 3 more levels", ToastUI.Instance!.Message);
        menu.Part<ChestsMenu>()!.StarChest.OnClick();
        Assert.Equal("Collect 6 more stars", ToastUI.Instance.Message);

        f.Profile.CurrentLevel = 12;
        // Level 12 is past the tenth, so the chest opens, and the 2 levels beyond it already count
        // towards the next one.
        menu.Part<ChestsMenu>()!.OnClickLevelChest();
        Assert.True(menu.Part<ChestsMenu>()!.ChestRewardScreen.IsShowing);
        Assert.Equal(2u, f.Profile.GetLevelsInCurrentChestCycle());
        Assert.False(f.Profile.IsRemainingLevelChest());
        // The bar gets time to run down to the new cycle before its text is read.
        f.StepSeconds(3f);
        Assert.Equal("2 / 10", menu.Part<ChestsMenu>()!.LevelChest.ProgressText);
    }

    [Fact]
    public void A_chest_opened_but_not_yet_tapped_when_the_menu_goes_is_still_paid()
    {
        using var f = new MenuFixture();
        // Level 11 has the level chest full, so the click below opens it.
        ProfileWorld.ReachLevel(f.Profile, 11);
        f.Profile.Stars = 5;
        var menu = f.Open();
        ulong coins = f.Profile.Coins;
        menu.Part<ChestsMenu>()!.OnClickLevelChest();
        Assert.True(menu.Part<ChestsMenu>()!.ChestRewardScreen.IsShowing);

        // Leaving for another scene with the reward screen still up takes away the player's chance
        // to tap, so the menu has to pay on its way out.
        App.Scenes.LoadScene((int)SceneNames.Game);
        f.Step(2);
        Assert.True(f.Profile.Coins >= coins + 10, $"coins {f.Profile.Coins}, before {coins}");
        // A second profile is read from the file on disk to show that the coins were saved and not
        // only added in memory.
        var saved = new PlayerProfile(GameState.Instance.ItemsDatabase);
        Assert.True(saved.LoadFromData(File.ReadAllBytes(Path.Combine(App.Paths.DataDirectory, "profile.bin"))));
        Assert.Equal(f.Profile.Coins, saved.Coins);
    }

    [Fact]
    public void The_daily_reward_button_shows_from_its_level_with_a_dot_while_a_reward_waits()
    {
        using var f = new MenuFixture();
        // One level below the start of daily rewards the button is hidden; level 5 is the first to
        // show it.
        f.Profile.CurrentLevel = 4;
        var menu = f.Open();
        Assert.False(menu.View.DailyRewardButton.Visible);

        f.Profile.CurrentLevel = 5;
        f.Profile.IsPendingDailyReward = true;
        // The refresh must pick up both the new level and the waiting reward on a menu that is
        // already open.
        menu.RefreshCounters();
        Assert.True(menu.View.DailyRewardButton.Visible);
        Assert.True(menu.View.DailyRewardDot.Visible);
        menu.View.DailyRewardButton.Click();
        Assert.True(f.Popups.IsOpen(PopupType.DailyRewardScreen));
    }
}
