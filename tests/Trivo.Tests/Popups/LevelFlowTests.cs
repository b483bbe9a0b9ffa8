/*
 * Drives the level popups as a player would, by calling their click methods and stepping the
 * engine, then checks coins, lives, boosters, the streak, sounds and the tutorial. Each test makes
 * its own PopupFlowFixture, starts a level or opens a popup directly, and waits for animations
 * before pressing. Some effects are checked straight after a click because they happen at once,
 * others only after stepping because a popup or scene has to change first. The popup manager, game
 * manager, toast and tutorial are static instances, so GameManager.Instance must be read again
 * after a scene load.
 */
namespace Trivo.Tests.Popups;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Result;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;
using Trivo.Tests.Sound;

/// <summary>The coins and lives each popup takes, giving up screen by screen, and the first-time tutorial.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// Brings a level to the point where the player is offered more time. The popup is open and its
    /// show animation has ended when this returns.
    /// </summary>
    private static GameManager TimeOut(PopupFlowFixture f, int level = 2)
    {
        var game = f.StartLevel(level);
        // Replaces the level's own clock with a tenth of a second, so the timeout comes through
        // the real timer within a few frames.
        game.LevelTimer.StartTimer(0.1);
        f.StepUntil(() => f.Popups.GetOpen<TimeOverPopup>(PopupType.TimeOver) is { Animating: false }, 3f, "time over");
        return game;
    }

    /// <summary>
    /// The two cases sit on either side of the price of 100: with 99 coins nothing is taken, with
    /// 100 the balance falls to exactly 0.
    /// </summary>
    [Theory]
    [InlineData(99UL, false)]
    [InlineData(100UL, true)]
    public void Buying_time_pays_the_cost_and_resumes_the_level_only_with_enough_coins(ulong coins, bool continues)
    {
        using var f = new PopupFlowFixture();
        var analytics = new Trivo.Tests.Analytics.RecordingServices();
        analytics.Install();
        var game = TimeOut(f);
        f.Profile.Coins = coins;
        var offer = f.Popups.GetOpen<TimeOverPopup>(PopupType.TimeOver)!;
        offer.OnClickBuy();
        f.StepSeconds(0.5f);
        Assert.Equal(continues ? 0UL : 99UL, f.Profile.Coins);
        var names = analytics.AnalyticsEvents.Select(e => e.Name).ToList();
        Assert.Equal(continues, names.Contains("coin_spend") && names.Contains("level_resume"));
        // Short of coins, the shop opens over the offer and nothing is paid.
        Assert.Equal(!continues, f.Popups.IsOpen(PopupType.Store));
        Assert.Equal(!continues, f.Popups.IsOpen(PopupType.TimeOver));
        Assert.Equal(continues, game.LevelTimer.IsStarted());
        if (continues)
        {
            // The clock had run out and gets 60 seconds; the range leaves room for the half second
            // stepped since the press.
            Assert.InRange(game.LevelTimer.TimeLeft, 59, 60);
            Assert.Equal("Time added!", ToastUI.Instance!.Message);
        }
    }

    [Fact]
    public void An_advertisement_press_tells_there_are_none_and_changes_nothing()
    {
        using var f = new PopupFlowFixture();
        TimeOut(f);
        ulong coins = f.Profile.Coins;
        f.Popups.GetOpen<TimeOverPopup>(PopupType.TimeOver)!.OnClickAdBtn();
        Assert.Equal(AdOffers.NoAdsMessage, ToastUI.Instance!.Message);
        Assert.Equal(ToastType.Error, ToastUI.Instance.Type);
        Assert.Equal(coins, f.Profile.Coins);
        Assert.True(f.Popups.IsOpen(PopupType.TimeOver));
    }

    /// <summary>
    /// The values are streak level, collectables, infinite lives and the expected screens. The
    /// streak comes before the collectables, and the lives screen appears only when neither is at
    /// stake, with infinite lives or without.
    /// </summary>
    public static TheoryData<int, int, bool, GiveUpStep[]> GiveUpCases => new()
    {
        { 0, 0, false, [GiveUpStep.LoseLives] },
        { 0, 0, true, [GiveUpStep.LoseLives] },
        { 0, 2, false, [GiveUpStep.Collectables] },
        { 2, 0, false, [GiveUpStep.DuckStreak] },
        { 2, 3, false, [GiveUpStep.DuckStreak, GiveUpStep.Collectables] },
    };

    [Theory]
    [MemberData(nameof(GiveUpCases))]
    public void Giving_up_walks_through_what_is_lost_and_ends_on_the_level_failed_popup(int duckDash, int collectables, bool infiniteLives, GiveUpStep[] screens)
    {
        using var f = new PopupFlowFixture();
        f.Profile.BackupDuckDashLevel = (ushort)duckDash;
        if (infiniteLives) f.Profile.AddInfiniteLife(30);
        var game = f.StartLevel(2);
        game.PauseGame();
        var offer = (ClearCartPopup)f.Popups.Open(PopupType.ClearCart, new ClearCartPopupData { Collectable = collectables })!;
        var seen = new List<GiveUpStep>();
        // Each pass presses close once. With a streak of 2 and 3 collectables, the first press
        // leaves the initial offer, the next two leave the streak and collectables screens, and
        // the fourth pass finds the failed popup. Six passes are a limit that stops a popup that
        // never ends.
        for (int i = 0; i < 6; i++)
        {
            // Waits for either outcome, because the last press leads to another popup instead of a
            // further screen of this one.
            f.StepUntil(() => (!offer.IsBlocked && !offer.Animating) || f.Popups.IsOpen(PopupType.LevelFailed), 3f, "the next screen");
            if (f.Popups.IsOpen(PopupType.LevelFailed)) break;
            // The opening offer shows no loss, so it is left out of the list.
            if (offer.Step != GiveUpStep.Initial) seen.Add(offer.Step);
            offer.OnClickClose();
        }
        Assert.Equal(screens, seen);
        Assert.True(f.Popups.IsOpen(PopupType.LevelFailed));
        // With infinite lives no heart is lost, so the label has no number to show.
        if (infiniteLives) Assert.Equal("", offer.Lose.HeartLabel.Content);
        // The streak is gone once the level has failed.
        Assert.Equal(0, f.Profile.BackupDuckDashLevel);
    }

    [Fact]
    public void Try_again_takes_a_life_and_restarts_and_with_no_lives_opens_the_life_popup_and_takes_nothing()
    {
        using var f = new PopupFlowFixture();
        var game = f.StartLevel(3);
        // Set after the level has started, so the failed popup meets an empty stock of lives.
        f.Profile.Lives = 0;
        var failed = f.Open<LevelFailedPopup>(PopupType.LevelFailed);
        failed.OnClickTryAgain();
        f.Step(2);
        Assert.True(f.Popups.IsOpen(PopupType.LifeReplenish));
        // The refused press must not count as used, since the same popup is pressed again once
        // lives are bought.
        Assert.False(failed.TryAgainClicked);
        Assert.Equal(0, f.Profile.Lives);
        Assert.Same(game, GameManager.Instance);

        // 99 coins buy nothing; 100 fill the lives and close the life popup.
        var lives = f.Popups.GetOpen<LifeReplenishPopup>(PopupType.LifeReplenish)!;
        f.StepUntil(() => !lives.Animating, 2f, "life popup");
        Assert.StartsWith("Next life in ", lives.TimerText);
        f.Profile.Coins = 99;
        lives.OnClickBuy();
        Assert.Equal(0, f.Profile.Lives);
        Assert.Equal(99UL, f.Profile.Coins);
        f.Profile.Coins = 100;
        lives.OnClickBuy();
        Assert.Equal(GameRules.MaxLives, f.Profile.Lives);
        Assert.Equal(0UL, f.Profile.Coins);
        f.StepSeconds(0.5f);
        Assert.False(f.Popups.IsOpen(PopupType.LifeReplenish));

        failed.OnClickTryAgain();
        // Checked without stepping: the life is taken by the press itself, before the new level
        // loads.
        Assert.Equal(GameRules.MaxLives - 1, f.Profile.Lives);
        // The old game manager also reports a started game, so the wait must insist on a different
        // instance.
        f.StepUntil(() => GameManager.Instance is { IsGameStarted: true } g && g != game, 6f, "the retry");
        Assert.False(f.Popups.IsAnyPopupOpen());
    }

    [Fact]
    public void Trying_again_with_an_equipped_booster_takes_it_from_the_inventory()
    {
        using var f = new PopupFlowFixture();
        f.StartLevel(16);
        // Two are given so that taking one leaves 1, which tells a single use apart from an
        // emptied stock.
        f.Profile.UpdateItemCount((uint)RewardItem.HourGlass, 2);
        var failed = f.Open<LevelFailedPopup>(PopupType.LevelFailed);
        Assert.Equal(BoosterSelectionButtonState.NORMAL, failed.Boosters.HourglassState);
        // Choosing the booster only marks it; the inventory goes down when the retry is pressed.
        failed.Boosters.OnClickHourglass();
        Assert.True(failed.Boosters.IsSelected(BoosterType.HourGlass));
        failed.OnClickTryAgain();
        Assert.Equal(1u, f.Profile.GetItemCount(RewardItem.HourGlass));
        // The choice travels to the next level through the shared game state, as the popup does
        // not survive the scene load.
        Assert.True(GameState.Instance.GameMetaData.HourGlassSelected);
    }

    /// <summary>
    /// One coin short and the exact price of 300. A purchase adds three wands to whatever the
    /// profile already had, so the count is compared with the one taken before.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void Buying_a_booster_needs_its_price_in_coins(int coins, bool bought)
    {
        using var f = new PopupFlowFixture();
        f.Profile.Coins = (ulong)coins;
        uint before = f.Profile.GetItemCount(RewardItem.MagicWand);
        var buy = f.Open<BuyBoosterPopup>(PopupType.BuyBooster, new BuyBoosterPopupData { BoosterID = BoosterType.MagicWand });
        Assert.Equal(300, buy.Cost);
        Assert.True((buy.Properties & PopupProperties.PauseGame) != 0);
        buy.OnClickBuy();
        Assert.Equal(bought ? 0UL : (ulong)coins, f.Profile.Coins);
        Assert.Equal(before + (bought ? 3u : 0u), f.Profile.GetItemCount(RewardItem.MagicWand));
        Assert.Equal(bought ? "Booster purchased!" : "Not enough coins, Purchase some!", ToastUI.Instance!.Message);
    }

    [Fact]
    public void A_win_returns_the_life_keeps_a_copy_advances_and_leads_through_the_level_complete_popup()
    {
        using var f = new PopupFlowFixture();
        f.Profile.Lives = 3;
        var game = f.StartLevel(7);
        uint stars = f.Profile.Stars;
        // Two stars with 75 seconds left, which the popup later writes as 1m 15s.
        LevelResult.OnWin(game, 2, 75);
        // Loading the scene through the fixture takes no life, so the one given back by the win
        // raises 3 to 4.
        Assert.Equal(4, f.Profile.Lives);
        // The copy is made before the profile advances: it still says 7 while the live profile
        // says 8. The popup needs the finished level for its text.
        Assert.Equal(7, GameState.Instance.LastPlayerProfileSoftCopy!.CurrentLevel);
        Assert.Equal(8, f.Profile.CurrentLevel);
        Assert.Equal(stars + 2, f.Profile.Stars);
        Assert.Equal(0, f.Profile.TryAgainCount);

        f.StepUntil(() => f.Popups.GetOpen<LevelCompletePopup>(PopupType.LevelComplete) is { Animating: false }, 4f, "level complete");
        var popup = f.Popups.GetOpen<LevelCompletePopup>(PopupType.LevelComplete)!;
        Assert.Equal("1m 15s left", popup.TimeLeftText);
        Assert.Equal("Level 7", popup.LevelText);
        Assert.Contains(popup.Gratification, LevelCompletePopup.GratificationTexts);
        f.StepSeconds(1.5f);
        Assert.Equal(2, popup.StarsShown);

        popup.OnClickContinue();
        // A second press while the popup is already leaving must not disturb the way to the menu.
        popup.OnClickContinue();
        // The menu scene can exist before its card is filled in, so the wait is for the label to
        // have text.
        f.StepUntil(() => MainMenuScene.Instance is { } menu && menu.View.LevelCard.LevelLabel.Content.Length > 0, 6f, "the main menu");
        Assert.Equal("Level 8", MainMenuScene.Instance!.View.LevelCard.LevelLabel.Content);
    }

    [Fact]
    public void During_a_duck_dash_the_level_complete_popup_shows_the_next_egg_and_fills_the_bar_one_step()
    {
        using var f = new PopupFlowFixture();
        // A streak of 1 before the level becomes 2 with the win, and the bar has to follow by that
        // one step.
        f.Profile.BackupDuckDashLevel = 1;
        var game = f.StartLevel(20);
        LevelResult.OnWin(game, 3, 60);
        Assert.Equal(2, f.Profile.CurrentDuckDashLevel);
        f.StepUntil(() => f.Popups.GetOpen<LevelCompletePopup>(PopupType.LevelComplete) is { Animating: false }, 6f, "level complete");
        var slider = f.Popups.GetOpen<LevelCompletePopup>(PopupType.LevelComplete)!.DuckDash;
        Assert.True(slider.EggShown);
        Assert.Equal(2, slider.CurrentDuckDashLevel);
        f.StepSeconds(1.6f);
        Assert.Equal(2f, slider.Value, 3);
        // Of the three rewards only the one at index 1 shows, the reward the streak is now heading
        // for.
        Assert.Equal([false, true, false], slider.RewardObjects.Select(r => r.Visible).ToArray());
    }

    [Fact]
    public void A_duck_dash_shows_beside_the_collectables_on_the_level_complete_popup_each_in_its_own_place()
    {
        using var f = new PopupFlowFixture();
        f.Profile.BackupDuckDashLevel = 1;
        // The popup is opened directly, without a win being recorded, so the profile is moved on
        // to 21 by hand to match a finished level 20.
        f.Profile.CurrentLevel = 21;
        var popup = f.Open<LevelCompletePopup>(PopupType.LevelComplete, new LevelCompletePopupData { Star = 3, TimeLeft = 60, Level = 20, Collectables = 3 });
        Assert.True(popup.CollectablesPanel.VisibleInHierarchy);
        Assert.True(popup.DuckDash.VisibleInHierarchy);
        Assert.True(popup.DuckDash.EggShown);
        f.StepSeconds(1.6f);
        Assert.Equal(2f, popup.DuckDash.Value, 3);

        // Rectangles are valid only after layout, so it is forced before they are read.
        popup.Panel.Canvas!.EnsureLayout();
        var row = popup.CollectablesPanel.RectInCanvas;
        var egg = popup.DuckDash.Egg.RectInCanvas;
        var panel = popup.Panel.RectInCanvas;
        // Y grows downwards here: an egg whose Y is at least the row's YMax lies wholly below the
        // row.
        Assert.True(egg.Y >= row.YMax, $"the egg {egg} reaches into the collectables {row}");
        var button = popup.ContinueButton.RectInCanvas;
        Assert.True(popup.DuckDash.RectInCanvas.YMax <= button.Y, $"the bar {popup.DuckDash.RectInCanvas} reaches into the continue button {button}");
        Assert.True(row.Y >= panel.Y && button.YMax <= panel.YMax, $"the panel {panel} does not hold the collectables {row} and the continue button {button}");
        var screen = popup.Root.RectInCanvas;
        // The ribbon stands out above the panel by half its height, so that much is taken off the
        // panel's top before comparing it with the screen.
        Assert.True(panel.Y - PopupLook.RibbonHeight / 2f >= screen.Y && panel.YMax <= screen.YMax, $"the panel {panel} with its ribbon leaves the screen {screen}");
    }

    [Fact]
    public void The_first_level_guides_with_the_clock_stopped_then_explains_the_goals_after_the_first_merge()
    {
        using var f = new PopupFlowFixture();
        var game = f.StartLevel(1);
        var ftue = GameFTUEManager.Instance!;
        Assert.Equal(GameFTUEManager.LevelOneFTUE, ftue.CurrentStep);
        Assert.True(game.IsPaused);
        Assert.False(UI.Instance!.PauseButton.Visible);
        // The guide ends by itself after its time; the extra tenth of a second carries the steps
        // past the limit.
        f.StepSeconds(GameFTUEManager.GuideSeconds + 0.1f);
        Assert.Null(ftue.CurrentStep);
        Assert.False(game.IsPaused);

        // A merge takes three pieces with the same mesh. The exact type check leaves out classes
        // derived from FruitObject, so only plain fruit is sent to the cart.
        var kind = game.IdleFruits.GroupBy(i => i.MeshId).First(g => g.Count() >= 3 && g.First().GetType() == typeof(FruitObject));
        foreach (var item in kind.Take(3).ToList()) game.OnMeshSelected(item);
        f.StepUntil(() => ftue.CurrentStep == GameFTUEManager.ObjectiveFTUE, 3f, "the goal guide");
        Assert.True(game.IsPaused);
        f.StepSeconds(GameFTUEManager.GuideSeconds + 0.1f);
        Assert.False(game.IsPaused);
        Assert.Equal([GameFTUEManager.LevelOneFTUE, GameFTUEManager.ObjectiveFTUE], ftue.StepsShown);
        // The pause button stays hidden for the whole first level, even after both guides have
        // ended.
        Assert.False(UI.Instance!.PauseButton.Visible);

        f.StartLevel(2);
        // StartLevel waits for any started game, and the first level's manager can satisfy that,
        // so the change of instance is awaited separately.
        f.StepUntil(() => GameManager.Instance != game && GameManager.Instance is { IsGameStarted: true }, 6f, "level 2");
        Assert.True(UI.Instance!.PauseButton.Visible);
    }

    [Fact]
    public void A_booster_introduction_lets_only_its_button_react_ends_when_it_is_pressed_and_is_shown_once()
    {
        using var f = new PopupFlowFixture();
        var game = f.StartLevel(5);
        var ftue = GameFTUEManager.Instance!;
        Assert.Equal("BoosterUnlock5", ftue.CurrentStep);
        Assert.True(ftue.IsBoosterTutorialShowing);
        Assert.True(game.IsPaused);
        // Gives the filler item time to reach the cart before it is counted.
        f.StepSeconds(0.6f);
        // Undo needs something in the cart: one filler was sent there.
        Assert.Single(game.SelectedFruits);

        // Only the booster being taught reacts, and the pile does not.
        var buttons = UI.Instance!.BoosterButtons;
        // Pressing another booster must leave the introduction running and the pile locked.
        buttons.First(b => b.type == BoosterType.Flashlight).OnClickButton();
        Assert.True(ftue.IsBoosterTutorialShowing);
        Assert.True(FruitObject.IsBoosterTutorialRunning());

        buttons.First(b => b.type == BoosterType.Undo).OnClickButton();
        Assert.False(ftue.IsBoosterTutorialShowing);
        Assert.False(FruitObject.IsBoosterTutorialRunning());
        Assert.False(game.IsPaused);
        f.StepSeconds(0.6f);
        Assert.Empty(game.SelectedFruits); // the press used the undo it taught
        // No introduction is left to show, which is what keeps the second start of level 5 free of
        // one.
        Assert.Equal(-1, GameState.Instance.ProgressManager.IsBoosterFTUE());

        var again = f.StartLevel(5);
        Assert.Null(GameFTUEManager.Instance!.CurrentStep);
        Assert.False(again.IsPaused);
    }

    /// <summary>
    /// A fresh install plays at the default 0.6; opening the settings applies and stores everything on
    /// without a switch sound; switching music off silences the music that is playing at once, and
    /// each switch clicks on or off at the effects volume.
    /// </summary>
    [Fact]
    public void Settings_switches_change_what_the_player_hears_at_once()
    {
        var device = new RecordingAudioDevice();
        using var f = new PopupFlowFixture(audio: device);
        var sound = SoundManager.Make();
        // Played as music rather than as an effect, so its volume follows the music switch and not
        // the sounds switch.
        sound.Play(SoundName.GameBGM, playAsSFX: false, isLooping: true, cache: false);
        var music = device.Sounding(SoundName.GameBGM).Single();
        Assert.Equal(0.6f, music.Volume, 3);

        var settings = f.Open<SettingsPopup>(PopupType.Settings);
        // Opening the popup is enough to store full volume and switch vibration on; no switch has
        // been pressed yet.
        Assert.Equal(1f, App.Prefs.GetFloat(SettingsPopup.MusicKey));
        Assert.Equal(1f, App.Prefs.GetFloat(SettingsPopup.SfxKey));
        Assert.Equal(1, App.Prefs.GetInt(SettingsPopup.VibrationKey));
        Assert.Equal(1f, music.Volume, 3);
        Assert.DoesNotContain(SoundName.ButtonChest, device.Heard());

        // Clears what was heard so far, so the next check sees only the sound of this press.
        device.Clear();
        settings.Music.Click();
        Assert.Equal(0f, music.Volume);
        Assert.Empty(device.Sounding(SoundName.GameBGM));
        // Switching off uses the close sound. It is heard because only music went off and effects
        // are still on.
        Assert.Equal([SoundName.ButtonClose], device.Heard());

        device.Clear();
        settings.Sounds.Click();
        settings.Vibration.Click();
        Assert.Empty(device.Heard()); // effects are off now: the switches click silently
        Assert.True(Utils.Platform.VibrationDisabled);

        // Effects come back first and take hold before the click is played, so this press is heard
        // as well as the one for music.
        settings.Sounds.Click();
        settings.Music.Click();
        Assert.Equal([SoundName.ButtonChest, SoundName.ButtonChest], device.Heard());
        Assert.Equal(1f, music.Volume, 3);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_a_toast_outlives_a_scene_change()
    {
        using var f = new PopupFlowFixture();
        ToastUI.ShowSuccess("one");
        f.StepSeconds(0.5f);
        ToastUI.ShowError("two");
        Assert.Equal("two", ToastUI.Instance!.Message);
        // The second toast is still up when the scene changes, which is the case under test.
        Utils.Common.LoadScene(SceneNames.Game);
        f.StepSeconds(1f);
        Assert.True(ToastUI.Instance.IsShowing);
        // One second has already passed since the scene load, so a full stay on top of it takes
        // the toast beyond its end.
        f.StepSeconds(ToastUI.StaySeconds);
        Assert.False(ToastUI.Instance.IsShowing);
    }
}
