/*
 * Loads the main menu in a window of a given size and checks where its elements land on screen.
 * The theory audits the whole canvas, then presses play and audits the booster popup; the fact
 * insets the screen's top and compares single rectangles with it. Both set up the profile before
 * loading the scene and measure only once the entry has ended.
 */
namespace Trivo.Tests.MainMenu;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Layout;

/// <summary>The main menu on every portrait shape from 3:4 to 9:21, with its longest counters and every side icon shown.</summary>
public class MenuLayoutAuditTests
{
    [Theory]
    [MemberData(nameof(PopupLayoutAuditTests.PortraitWindows), MemberType = typeof(PopupLayoutAuditTests))]
    public void The_main_menu_fits_without_overlaps_or_cut_text(int width, int height)
    {
        var size = new Vector2(width, height);
        using var f = new LayoutAuditFixture(size);
        var p = f.Profile;
        p.CurrentLevel = 148;
        p.Stars = 439;
        p.Coins = 9_876_543;
        p.AddInfiniteLife(600);
        p.CurrentDuckDashLevel = 3;
        App.Prefs.SetInt(MainMenuScene.SEEN_DUCK_DASH_FTUE, 1);
        LevelManager.UpdateCurrentLevel();
        App.Scenes.LoadScene((int)SceneNames.MainMenu);
        f.StepUntil(() => MainMenuScene.Instance is { IsEntering: false }, 8f, "the menu's entry");
        var view = MainMenuScene.Instance!.View;
        // Guards against a hollow pass: with these icons hidden, the audit below would not cover
        // the crowded menu it is meant for.
        Assert.True(view.DailyRewardButton.Visible);
        Assert.True(MainMenuScene.Instance.Part<DuckDashMenu>()!.DuckDash.Visible);

        var findings = LayoutAudit.Check(view.Canvas.Root, size);
        Assert.True(findings.Count == 0, $"{width}x{height}:\n" + LayoutAudit.Describe(findings));

        // Play during the streak: the booster choice makes room for the egg above its bar.
        MainMenuScene.Instance.OnClickPlayButton();
        var selection = f.Popups.GetOpen<BoosterSelectionPopup>(PopupType.BoosterSelection)!;
        f.StepUntil(() => !selection.Animating, 3f, "the booster choice");
        // Runs thirty more frames after the popup stops animating, so that the audit sees a layout
        // at rest.
        f.Step(30);
        findings = LayoutAudit.Check(selection.Root, size);
        Assert.True(findings.Count == 0, $"booster choice {width}x{height}:\n" + LayoutAudit.Describe(findings));
    }

    [Fact]
    public void The_top_bar_keeps_clear_of_a_notch_and_the_tab_bar_stays_on_the_bottom_edge()
    {
        var size = new Vector2(400, 933);
        using var f = new LayoutAuditFixture(size);
        f.Profile.CurrentLevel = 9;
        // The usable area starts at 60 and is 873 high, so it ends at 60 + 873 = 933, the window's
        // own bottom edge: only the top is inset.
        LayoutScreens.Resize(size, new RectF(0f, 60f, 400f, 873f));
        App.Scenes.LoadScene((int)SceneNames.MainMenu);
        f.StepUntil(() => MainMenuScene.Instance is { IsEntering: false }, 8f, "the menu's entry");
        var view = MainMenuScene.Instance!.View;
        Assert.True(view.Lives.ScreenRect.Y >= 60f, $"lives at {view.Lives.ScreenRect}");
        Assert.True(view.SettingsButton.ScreenRect.Y >= 60f, $"settings at {view.SettingsButton.ScreenRect}");
        // The bar's parent is measured, and may miss the edge by up to one unit.
        Assert.Equal(933f, view.TabBar.Parent!.ScreenRect.YMax, 1f);
    }
}
