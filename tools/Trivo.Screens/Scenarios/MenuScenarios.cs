/*
 * Shows the main menu for players at different points of the game. Menu is the base: it waits for
 * the splash to end, lets the caller change the active profile, then loads the menu scene and
 * waits for it to settle. Settled adds closing the popups that the menu opened, while Play and
 * BoosterSelection add a press of the play button. The profile must be complete before the scene
 * loads, because the menu reads it as it enters.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

internal static class MenuScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Add("menu", "the main menu of a new player after the first two levels", ctx => Menu(p => { p.CurrentLevel = 3; p.Stars = 6; }, 3f));
        Add("menu-after-win", "back from a win: stars fly into the star chest, the level chest counts up", AfterWin);
        Add("menu-daily-reward", "a daily reward waiting", ctx => Menu(p =>
        {
            p.CurrentLevel = 9;
            p.Stars = 24;
            p.IsPendingDailyReward = true;
            p.LoginStreak = 2;
            p.LoginDayCount = 2;
        }, 3.2f));
        Add("menu-chest-full", "the level chest and the star chest full", ctx => Menu(p => { p.CurrentLevel = 11; p.Stars = 30; p.Lives = 3; }, 3f));
        Add("menu-duck-dash", "a duck dash streak of two wins on its egg, a life on its way", ctx => Menu(p =>
        {
            p.CurrentLevel = 23;
            p.Stars = 61;
            p.CurrentDuckDashLevel = 2;
            // Takes a life away so that the menu has one to refill and shows it on its way.
            p.ReduceLife();
            // Marks the duck dash introduction as seen, so that it does not cover the streak on
            // the egg.
            App.Prefs.SetInt(MainMenuScene.SEEN_DUCK_DASH_FTUE, 1);
        }, 3.2f));
        Add("menu-booster-selection", "play on the menu during a duck dash streak: the booster choice with the egg", BoosterSelection);
        Add("menu-booster-selection-no-streak", "play on level 18 before a duck dash streak: the empty bar, its explanation and info button", ctx => Play(p => { p.CurrentLevel = 18; p.Stars = 50; }));
        Add("menu-booster-unlock", "play on level 10: the magic wand is introduced on its card", ctx => Play(p => { p.CurrentLevel = 10; p.Stars = 27; }));
        Add("menu-no-ads", "a player who has met interstitials: the no-ads icon, the freedom pack with its discount and time, free coins waiting in the shop", ctx => Settled(p =>
        {
            p.CurrentLevel = 34;
            p.Stars = 90;
            p.InterstitialAdsWatchedCount = 3;
        }));
        Add("menu-no-ads-second-pack", "the second freedom pack's period: 30% off", ctx => Settled(p =>
        {
            p.CurrentLevel = 60;
            p.Stars = 160;
            p.InterstitialAdsWatchedCount = 6;
            p.CurrentFreedomPack = 1;
            p.CoinsRewardAdsWatched = 5;
            // Puts the refill of the coin ads 3600 after now, so it still lies ahead when the menu
            // opens.
            p.CoinsAdReplenishTime = Trivo.Game.Profile.UnixTime.Now() + 3600;
        }));
        Add("menu-infinite-lives", "infinite lives running", ctx => Menu(p => { p.CurrentLevel = 14; p.Stars = 38; p.AddInfiniteLife(45); }, 3f));
    }

    private static void Add(string name, string description, Func<ScenarioContext, IEnumerator> run) => Scenarios.Register(new(name, description, run));

    private static IEnumerator Menu(Action<PlayerProfile> setUp, float settle)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        // The changes go to the active profile itself, and come before UpdateCurrentLevel so that
        // the level manager sees the new level.
        setUp(p);
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(settle);
    }

    /// <summary>The menu after its entry, with the popups it opened closed.</summary>
    private static IEnumerator Settled(Action<PlayerProfile> setUp)
    {
        yield return Menu(setUp, 3.5f);
        // Closing one popup can bring up the next, so the loop asks for the top again after each
        // pause and ends when there is none. ForceClose does not wait for an opening animation;
        // the manager is then told to close that type too, so that it does not stay on top.
        while (PopupManager.Instance!.TopPopup is { } top) { top.ForceClose(); PopupManager.Instance.Close(top.Type); yield return Wait.Seconds(0.3f); }
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator BoosterSelection(ScenarioContext ctx)
    {
        yield return Menu(p =>
        {
            p.CurrentLevel = 21;
            p.Stars = 60;
            p.CurrentDuckDashLevel = 2;
            App.Prefs.SetInt(MainMenuScene.SEEN_DUCK_DASH_FTUE, 1);
        }, 3f);
        // Pressed only after the menu's three seconds, when its entry is over. With a streak of
        // two set above, the booster choice opens with the egg.
        MainMenuScene.Instance!.OnClickPlayButton();
        yield return Wait.Seconds(1.2f);
    }

    private static IEnumerator Play(Action<PlayerProfile> setUp)
    {
        yield return Menu(setUp, 3f);
        MainMenuScene.Instance!.OnClickPlayButton();
        yield return Wait.Seconds(1.6f);
    }

    private static IEnumerator AfterWin(ScenarioContext ctx) => Menu(p =>
    {
        p.CurrentLevel = 8;
        p.Stars = 15;
        p.Coins = 180;
        // The copy is the state before the win: level 8, 15 stars, 180 coins. It must be taken
        // after those values are set and before AdvanceLevel, because the menu animates the
        // difference between the copy and the profile. Taken later, the two would match and no
        // stars would fly. The 0.75 seconds below catch them in flight.
        GameState.Instance.LastPlayerProfileSoftCopy = p.Clone(true);
        p.AdvanceLevel(3);
    }, 0.75f);
}
