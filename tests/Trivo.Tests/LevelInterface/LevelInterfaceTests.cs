/*
 * Runs a 300-second level headlessly and checks what the screen shows as time, boosters, messages
 * and popups change. The Scene helper sets up the level and the booster inventory but steps no
 * frames, so a test can wait for the start or watch the intro. The ticking test moves the level
 * timer by adding a difference, then steps frames so the display catches up. The difficulty tag
 * needs no scene and is built on its own.
 */
namespace Trivo.Tests.LevelInterface;

using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Level;

/// <summary>The level screen's clock, messages, duck dash egg and difficulty tag.</summary>
public class LevelInterfaceTests
{
    private static LevelScene Scene(ushort duckDash = 0)
    {
        var level = LevelScene.Level(300, [(1, 3)], [(2, 3)]);
        // The same level is repeated 30 times so that player level 20 has an entry in the list.
        var scene = new LevelScene(level: 20, list: LevelScene.ListOf(Enumerable.Repeat(level, 30).ToArray()));
        // Set before the first step, so the streak is known when the pile and its pick-ups are
        // spawned.
        BoosterInventory.SetDuckDashLevel(duckDash);
        foreach (var t in UI.ButtonBoosters) BoosterInventory.SetCount(t, 2);
        return scene;
    }

    /// <summary>
    /// Minutes are not split into hours, and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(125, "2:05")]
    [InlineData(59, "0:59")]
    [InlineData(0, "0:00")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "0:00")]
    public void Timer_text_shows_minutes_and_two_digit_seconds(int seconds, string text)
    {
        using var s = Scene().UntilStarted();
        var timer = UI.Instance!.TimerUI;
        timer.UpdateText(seconds);
        Assert.Equal(text, timer.Label.Content);
    }

    [Fact]
    public void Ticking_starts_at_fourteen_seconds_stops_for_a_freeze_and_comes_back_after_it()
    {
        using var s = Scene().UntilStarted();
        var timer = UI.Instance!.TimerUI;
        var clock = s.Game.LevelTimer;
        // AddTime takes a difference, so the target minus the time left, here a negative number,
        // puts the clock at 15.5 seconds.
        clock.AddTime((float)(15.5 - clock.TimeLeft));
        s.Step();
        Assert.False(timer.IsTicking);
        // This brings the clock to about 14.9. The display drops the fraction and shows 14, the
        // first value that ticks.
        s.StepSeconds(0.6f);
        Assert.Equal(14, timer.ShownSeconds);
        Assert.True(timer.IsTicking);

        Assert.True(s.Game.OnBoosterUse(BoosterType.Freeze));
        Assert.False(timer.IsTicking);
        s.StepSeconds(5f);
        Assert.False(timer.IsTicking);
        Assert.Equal(14, timer.ShownSeconds);
        // The freeze still held after 5 seconds and must be over after 10.2, with ticking back
        // without any further call.
        s.StepSeconds(5.2f);
        Assert.True(timer.IsTicking);

        // Down to zero: the last second stops the level; ticking never starts at 0.
        clock.AddTime((float)(0.5 - clock.TimeLeft));
        // Restarting the display with half a second left makes it begin at a shown 0, where
        // ticking must not start.
        timer.StopUpdate();
        timer.StartUpdate();
        s.StepSeconds(1f);
        Assert.False(timer.IsTicking);
    }

    [Fact]
    public void A_second_message_while_one_shows_is_dropped_and_hiding_midway_leaves_it_invisible_and_ready()
    {
        using var s = Scene().UntilStarted();
        var dialog = UI.Instance!.OutOfSpaceDialog;
        dialog.Show("Cart space low");
        // The second message is dropped, not queued: the first text stays, and the new one has to
        // be shown again after Hide.
        dialog.Show(GameManager.NotEnoughSpace);
        Assert.Equal("Cart space low", dialog.Message);
        s.StepSeconds(0.5f);
        dialog.Hide();
        Assert.False(dialog.Visible);
        Assert.False(dialog.IsRunning);
        dialog.Show(GameManager.NotEnoughSpace);
        Assert.Equal(GameManager.NotEnoughSpace, dialog.Message);
        // Long enough for the message to run its course and disappear by itself.
        s.StepSeconds(2.5f);
        Assert.False(dialog.Visible);
    }

    [Fact]
    public void No_duck_dash_streak_hides_the_egg_and_adds_no_pick_ups()
    {
        using var s = Scene(0).UntilStarted();
        Assert.False(UI.Instance!.DuckDash.Visible);
        Assert.DoesNotContain(s.Game.IdleFruits, f => f is BoosterObject);
    }

    [Fact]
    public void A_duck_dash_streak_hides_one_wand_and_one_hourglass_per_level_and_the_flash_shows_them()
    {
        using var s = Scene(2);
        // Waits for the pile and not for the level start, because the egg plays during the intro
        // and its flash would otherwise be missed.
        s.StepUntil(() => GameManager.Instance is { } g && g.IdleFruits.Count > 0, 3f, "spawn");
        var pickUps = s.Game.IdleFruits.OfType<BoosterObject>().ToList();
        // The number of each pick-up follows the streak level: 2 gives two wands and two
        // hourglasses.
        Assert.Equal(2, pickUps.Count(b => b.boosterType == BoosterType.MagicWand));
        Assert.Equal(2, pickUps.Count(b => b.boosterType == BoosterType.HourGlass));
        Assert.All(pickUps, b => Assert.Equal(1f, b.MeshRenderer!.DissolveAmount));

        int flashes = 0;
        s.StepUntil(() => UI.Instance!.DuckDash.IsPlaying, 2f, "egg");
        // Attached once the egg is playing but before its flash, so the count shows that the event
        // fires exactly once.
        UI.Instance!.DuckDash.Animator.State.Event += (_, name) => flashes += name == DuckDash.FlashEvent ? 1 : 0;
        s.StepSeconds(DuckDash.EggSeconds + 1.2f);
        Assert.Equal(1, flashes);
        Assert.All(pickUps, b => Assert.Equal(0f, b.MeshRenderer!.DissolveAmount));
        Assert.False(UI.Instance.DuckDash.Visible);
        s.UntilStarted(3f);
    }

    [Theory]
    [InlineData(LevelTag.VeryEasy, "")]
    [InlineData(LevelTag.Easy, "")]
    [InlineData(LevelTag.Medium, "")]
    [InlineData(LevelTag.Hard, "Hard")]
    [InlineData(LevelTag.Extreme, "Extreme")]
    public void Level_tag_shows_only_for_hard_and_extreme(LevelTag tag, string label)
    {
        var ui = new LevelTagUI();
        ui.Setup(tag);
        Assert.Equal(label.Length > 0, ui.Visible);
        // A hidden tag's label is not checked, since nobody sees it.
        if (label.Length > 0) Assert.Equal(label, ui.Label);
    }

    [Fact]
    public void Pause_button_opens_the_pause_menu_which_pauses_the_level_until_it_closes()
    {
        using var s = Scene().UntilStarted();
        var ui = UI.Instance!;
        ui.PauseButton.Click();
        // The click takes effect over the following frames, so the popup gets half a second or so
        // to open; closing gets twice as many frames.
        s.Step(30);
        var manager = PopupManager.Instance!;
        Assert.True(manager.IsOpen(PopupType.PauseMenu));
        Assert.True(s.Game.IsPaused);

        manager.Close(PopupType.PauseMenu);
        s.Step(60);
        Assert.False(manager.IsOpen(PopupType.PauseMenu));
        Assert.False(s.Game.IsPaused);
    }
}
