/*
 * Registers scenarios for the weekly event in a level, on the main menu and in its popups. Each
 * one passes through Profile, which waits for the splash to end, fixes the connection state and
 * prepares the active profile. Menu then loads the main menu, and AfterWin and Popup build on
 * Menu, while Level starts a level instead. Profile values must be in place before the scene or
 * level is loaded.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

/// <summary>The weekly event: its collectables in a level, the bar on the menu, its popups. The connection counts as up.</summary>
internal static class WeeklyScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("weekly-level", "a level with the week's collectables in the pile, two collected on their counter", Level));
        Scenarios.Register(new("weekly-bar", "the main menu's weekly bar part way to a milestone, double collectables running", ctx => Menu(p =>
        {
            p.WeeklyProgressionProgress = 9;
            p.AddCollectableTwiceTime(42);
        }, 3f)));
        Scenarios.Register(new("weekly-bar-after-win", "back from a win: collectables fly into the weekly bar and fill it", ctx => AfterWin(4, 5.2f)));
        // Starting at 10 and gaining 2 brings the progress to 12, which is meant to cross a
        // milestone; the default start of 6 with a gain of 4 ends at 10.
        Scenarios.Register(new("weekly-milestone", "back from a win that reaches a milestone: the bar full and its reward flying out", ctx => AfterWin(2, 5.4f, start: 10)));
        // With running false the event defaults, level 14 among them, are skipped, and the profile
        // is set to level 8.
        Scenarios.Register(new("weekly-bar-locked", "the weekly bar before level 11", ctx => Menu(p => p.CurrentLevel = 8, 3f, running: false)));
        Scenarios.Register(new("weekly-bar-offline", "the weekly bar without a connection", ctx => Menu(_ => { }, 3f, online: false)));
        Scenarios.Register(new("weekly-bar-complete", "every milestone of the week paid: the wait for the next week", ctx => Menu(p => p.WeeklyProgressionProgress = 500, 3f)));
        Scenarios.Register(new("popup-weekly-onboarding", "the weekly event introduced: the week's collectable", ctx => Popup(PopupType.WeeklyOnBoarding, new WeeklyOnBoardingPopupData { OnBoarding = true })));
        Scenarios.Register(new("popup-weekly-locked", "the weekly event explained before it unlocks", ctx => Popup(PopupType.WeeklyOnBoarding, new WeeklyOnBoardingPopupData { OnBoarding = false })));
        Scenarios.Register(new("popup-weekly-rewards", "the list of the week's milestones, the fourth being worked on", ctx => Popup(PopupType.WeeklyReward, null, p => p.WeeklyProgressionProgress = 20)));
    }

    private static IEnumerator Profile(Action<PlayerProfile> setUp, bool online, bool running = true)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        // After the splash, which points the connection test at the server session.
        NoInternetPopup.IsConnected = () => online;
        var p = GameState.Instance.ActivePlayerProfile;
        if (running)
        {
            p.CurrentLevel = 14;
            p.Stars = 30;
            p.FTUEWPDone = true;
            p.TakeUpNewWeek();
        }
        // Runs after the new week has been taken up, so progress written by a scenario, such as 9
        // or 500, is not touched by that step. It may also replace the defaults above.
        setUp(p);
        LevelManager.UpdateCurrentLevel();
    }

    private static IEnumerator Menu(Action<PlayerProfile> setUp, float settle, bool online = true, bool running = true)
    {
        yield return Profile(setUp, online, running);
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(settle);
    }

    private static IEnumerator AfterWin(ushort gained, float settle, ushort start = 6) => Menu(p =>
    {
        p.WeeklyProgressionProgress = start;
        // The copy is taken between setting the start value and adding the win. It keeps progress
        // 6 while the live profile goes on to 6 + 4 = 10, so the menu has a before and an after to
        // animate between.
        GameState.Instance.LastPlayerProfileSoftCopy = p.Clone(true);
        p.AdvanceLevel(3);
        p.AddWeeklyProgressCollectable(gained);
    }, settle);

    private static IEnumerator Popup(PopupType type, PopupData? data, Action<PlayerProfile>? setUp = null)
    {
        // A popup without its own setup gets an empty action and so keeps the running event's
        // defaults. The 3.2 s let the menu settle before the popup is opened over it.
        yield return Menu(setUp ?? (_ => { }), 3.2f);
        PopupManager.Make().Open(type, data);
        yield return Wait.Seconds(1.4f);
    }

    private static IEnumerator Level(ScenarioContext ctx)
    {
        yield return Profile(_ => { }, online: true);
        // Level 14 is also the current level that Profile sets by default, so profile and level
        // agree.
        yield return ctx.StartLevel(14);
        yield return ScenarioContext.Seconds(0.8f);
        // The list is made before the first tap, because a tap may change IdleFruits while it is
        // being enumerated. With fewer than two collectables in the pile, fewer are tapped.
        var collectables = GameManager.Instance!.IdleFruits.OfType<CollectableObject>().Take(2).ToList();
        foreach (var c in collectables) ctx.Tap(c);
        yield return ScenarioContext.Seconds(1.1f);
    }
}
