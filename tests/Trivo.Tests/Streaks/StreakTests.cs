/*
 * Covers the streak displays by setting a streak, stepping time and reading back skins, animation
 * names, slider values and visibility. The duck dash streak lives in two profile fields: a level
 * start moves the current value to the backup and clears it, a win rebuilds it from the backup,
 * and the slider shows the backup. Widgets that need no popups run on a bare TestEngine, the
 * others on the popup fixture. Callbacks are counted, since reporting twice would be as wrong as
 * not reporting.
 */
namespace Trivo.Tests.Streaks;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.Continue;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;
using Trivo.Tests.Support;

/// <summary>The duck dash streak and its widgets, and the win streak meter.</summary>
public class StreakTests
{
    [Fact]
    public void The_duck_dash_grows_with_each_win_up_to_three_shows_on_the_loss_screen_and_a_loss_resets_it()
    {
        using var f = new PopupFlowFixture();
        var p = f.Profile;
        f.StartLevel(GameRules.DuckDashStartLevel + 1);
        var slider = new DuckDashSliderUI();

        // Each level start backs the streak up and clears it; a win sets it to the backup plus one.
        var shown = new List<int>();
        // The backup runs 0, 1, 2, 3 over the four rounds, and that is what the slider shows. The
        // wins leave the current streak at 1, 2, 3 and again 3, because the fourth would make 4
        // and is capped.
        for (int win = 0; win < 4; win++)
        {
            p.BackupDuckDashLevel = p.CurrentDuckDashLevel;
            p.CurrentDuckDashLevel = 0;
            shown.Add(slider.Init());
            p.AdvanceLevel(3);
        }
        Assert.Equal([0, 1, 2, 3], shown);
        Assert.Equal(3, p.CurrentDuckDashLevel);

        p.BackupDuckDashLevel = p.CurrentDuckDashLevel;
        p.CurrentDuckDashLevel = 0;
        // The current streak is 0 at this point, so the 3 can only come from the backup.
        Assert.Equal(3, slider.Init());
        Assert.True(slider.EggShown);
        Assert.Equal("Egg3", slider.Egg.CurrentSkin);
        Assert.Equal(3f, slider.Value);
        // The reward for a streak of n sits at index n - 1, and just that one shows.
        Assert.Equal([false, false, true], slider.RewardObjects.Select(r => r.Visible));

        bool ended = false;
        slider.LoseDuckAnimation(() => ended = true);
        // The value holds at 3 through the first part of the animation; by 1.05 seconds in all it
        // has dropped to 0 and the callback has run.
        f.StepSeconds(0.45f);
        Assert.Equal(3f, slider.Value);
        f.StepSeconds(0.6f);
        Assert.True(ended);
        Assert.Equal(0f, slider.Value);
        Assert.True(slider.FailIcon.Visible);
        Assert.All(slider.RewardObjects, r => Assert.False(r.Visible));

        f.Open<LevelFailedPopup>(PopupType.LevelFailed);
        // The backup has to go as well, or the next win would build on the lost streak.
        Assert.Equal((0, 0), (p.CurrentDuckDashLevel, p.BackupDuckDashLevel));
        Assert.Equal(0, slider.Init());
        Assert.False(slider.EggShown);
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, null, false)]
    [InlineData(1, 1, true)]
    [InlineData(3, 1, true)]
    public void The_duck_dash_icon_shows_only_with_a_streak_once_the_player_has_been_told_about_it(int level, int? seen, bool visible)
    {
        using var host = new TestEngine();
        // A null case leaves the key unwritten, which must count the same as a stored 0.
        if (seen is { } s) App.Prefs.SetInt(DuckDashUI.SeenDuckDashFtueKey, s);
        var icon = new DuckDashUI();
        float appear = icon.Setup(level);
        Assert.Equal(visible, icon.Visible);
        if (!visible)
        {
            Assert.Equal(0f, appear);
            return;
        }
        Assert.Equal("Egg" + level, icon.Egg.CurrentSkin);
        Assert.Equal(DuckEggView.AppearAnimation, icon.Egg.Animator.State.GetCurrent(0)!.Animation.Name);
        Assert.True(appear > 0f);
        // Setup returns how long the appear animation lasts; just after it, the looping float
        // animation must have taken over on the same track.
        host.StepSeconds(appear + 0.1f);
        var now = icon.Egg.Animator.State.GetCurrent(0)!;
        Assert.Equal((DuckEggView.FloatAnimation, true), (now.Animation.Name, now.Loop));
    }

    [Fact]
    public void The_info_popup_opens_its_eggs_one_by_one_and_continue_calls_back_once_after_it_has_closed()
    {
        using var f = new PopupFlowFixture();
        // Open builds the popup from its registered template, so this has to come first.
        PopupTemplates.Register(PopupType.DuckDashInfo, () => new DuckDashInfoPopup());
        var popup = f.Open<DuckDashInfoPopup>(PopupType.DuckDashInfo);
        int calls = 0;
        popup.OnClickContinueCallback = () => calls++;
        // Reads track 0 of each egg, with an empty string for an egg that has not started to play.
        string[] Playing() => popup.Eggs.Select(e => e.Animator.State.GetCurrent(0)?.Animation.Name ?? "").ToArray();
        Assert.Equal([DuckEggView.OpenAnimation, "", ""], Playing());
        // Just past one interval: the second egg has opened and the third still waits.
        f.StepSeconds(DuckDashInfoPopup.EggInterval + 0.02f);
        Assert.Equal([DuckEggView.OpenAnimation, DuckEggView.OpenAnimation, ""], Playing());

        popup.OnClickContinue();
        // A second press during the close must not add a second callback.
        popup.OnClickContinue();
        Assert.All(Playing(), name => Assert.Equal(DuckEggView.IdleCloseAnimation, name));
        Assert.Equal(0, calls);
        f.StepUntil(() => !f.Popups.IsOpen(PopupType.DuckDashInfo) && !popup.Animating, 2f, "the close");
        Assert.Equal(1, calls);

        // Closing without continuing does not go on.
        popup = f.Open<DuckDashInfoPopup>(PopupType.DuckDashInfo);
        popup.OnClickClose();
        f.StepSeconds(0.5f);
        Assert.False(f.Popups.IsOpen(PopupType.DuckDashInfo));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A streak of n picks multiplier n - 1: 2 plays Streak4x and selects index 1. With 0 nothing
    /// is selected, and 5 stays on the last entry, like 4.
    /// </summary>
    [Theory]
    [InlineData(0, "InitalState", -1)]
    [InlineData(1, "Streak2x", 0)]
    [InlineData(2, "Streak4x", 1)]
    [InlineData(3, "Streak6x", 2)]
    [InlineData(4, "Streak10x", 3)]
    [InlineData(5, "Streak10x", 3)]
    public void The_win_streak_meter_plays_the_state_of_the_streak_and_picks_out_its_multiplier(int n, string state, int selected)
    {
        using var host = new TestEngine();
        var panel = new WinStreakPanelUI();
        panel.ShowCurrentStreak(n);
        Assert.Equal(state, panel.CurrentState);
        for (int i = 0; i < WinStreakPanelUI.Multipliers.Length; i++) Assert.Equal(i == selected, panel.IsSelected(i));
    }

    [Fact]
    public void Resetting_the_win_streak_drains_the_meter_and_reports_done_once_or_at_once_without_a_streak()
    {
        using var host = new TestEngine();
        var panel = new WinStreakPanelUI();
        int done = 0;
        panel.OnAnimationDoneCallback = () => done++;
        // With no streak there is nothing to drain, so the callback runs within the call itself.
        panel.ResetStreak(0);
        Assert.Equal(1, done);

        panel.ShowCurrentStreak(2);
        host.StepSeconds(1f);
        // Showing a streak reports done through the same callback, so the count goes from 1 to 2
        // here and to 3 after the drain.
        Assert.Equal(2, done);
        Assert.Equal(0.5f, panel.FillAmount, 3);
        panel.ResetStreak(2);
        Assert.Equal("StarReset4x", panel.CurrentState);
        host.StepSeconds(1.3f);
        Assert.Equal(3, done);
        Assert.Equal(0f, panel.FillAmount);
        Assert.False(panel.IsSelected(1));
    }
}
