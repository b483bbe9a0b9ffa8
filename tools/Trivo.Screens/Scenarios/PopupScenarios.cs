/*
 * Registers popups and toasts that appear over a level. The simple ones go through Level, which
 * starts the level, runs an action that opens the popup and waits for it to settle; screens that
 * need a win, a streak or a closed offer have routines of their own. Start loads the profile first
 * if needed, since the popups read it. Changes to that shared profile are made before the popup
 * opens, and duck dash streaks before the level starts.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Result;
using Trivo.Game.Level.Session;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

internal static class PopupScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Add("popup-level-complete", "the level-complete popup after a win, stars in", LevelComplete);
        // Passes its own stars and seconds left; the plain entry uses 3 and 83.
        Add("popup-level-complete-one-star", "the level-complete popup after a win with one star: two stars not earned", ctx => LevelComplete(ctx, 1, 20));
        Add("popup-level-complete-duck", "the level-complete popup during a duck dash streak", LevelCompleteDuck);
        Add("popup-level-complete-duck-collectables", "the level-complete popup with collectables during a duck dash streak", LevelCompleteDuckCollectables);
        Add("popup-win", "the win animation before the level-complete popup", Win);
        Add("popup-time-over", "the time-over offer", ctx => Level(ctx, 12, () => Open(PopupType.TimeOver, new TimeOverPopupData { LevelResumeCount = 1 })));
        Add("popup-time-over-ad", "the time-over offer with its advertisement button and the advertisements left today", ctx => Level(ctx, 12, () =>
        {
            // The advertisements are set up before the popup opens, which is the one difference
            // from the plain time-over entry.
            AdManager.Make().Init(new HouseAdSettings());
            Open(PopupType.TimeOver, new TimeOverPopupData { LevelResumeCount = 1 });
        }));
        Add("popup-time-over-life", "giving up a time-over: the life screen", TimeOverLife);
        Add("popup-clear-cart", "the clear-cart offer on a hard level", ctx => Level(ctx, 20, () => Open(PopupType.ClearCart, new ClearCartPopupData { Collectable = 2 })));
        Add("popup-clear-cart-duck", "giving up with a duck dash streak", ClearCartDuck);
        Add("popup-level-failed", "the level-failed popup with its booster cards", ctx => Level(ctx, 18, () => Open(PopupType.LevelFailed)));
        Add("popup-life-replenish", "out of lives", ctx => Level(ctx, 12, () =>
        {
            // The lives are changed once the level is running and just before the popup opens, so
            // the level itself starts with the player's usual lives.
            GameState.Instance.ActivePlayerProfile.Lives = 0;
            GameState.Instance.ActivePlayerProfile.ReduceLife();
            Open(PopupType.LifeReplenish);
        }));
        Add("popup-pause", "the pause menu", ctx => Level(ctx, 12, () => Open(PopupType.PauseMenu, new QuitLevelPopupData())));
        Add("popup-quit-level", "quitting a level: what is lost", ctx => Level(ctx, 12, () =>
        {
            // The pause menu is opened first so that the quit popup comes up on top of it, as when
            // a player quits from the menu.
            Open(PopupType.PauseMenu, new QuitLevelPopupData());
            Open(PopupType.QuitLevel, new QuitLevelPopupData());
        }));
        Add("popup-booster-selection", "the pre-level booster choice", ctx => Level(ctx, 17, () =>
        {
            // Gives the two boosters different kinds of stock, a count of wands and an unlimited
            // hourglass, before the popup reads them.
            var p = GameState.Instance.ActivePlayerProfile;
            p.UpdateItemCount((uint)RewardItem.MagicWand, 2);
            p.AddInfiniteHourGlass(45);
            Open(PopupType.BoosterSelection);
        }));
        Add("popup-buy-booster", "buying a booster", ctx => Level(ctx, 12, () => Open(PopupType.BuyBooster, new BuyBoosterPopupData { BoosterID = BoosterType.HourGlass })));
        Add("popup-settings", "the settings", ctx => Level(ctx, 12, () => Open(PopupType.Settings)));
        Add("popup-no-internet", "the no-connection notice", ctx => Level(ctx, 12, () => Open(PopupType.NoInternet)));
        Add("popup-feedback", "the rate-us prompt", ctx => Level(ctx, 12, () => Open(PopupType.Feedback)));
        Add("popup-lets-connect", "the account-connection prompt", ctx => Level(ctx, 12, () => Open(PopupType.LetsConnect)));
        Add("popup-login-alert", "the account conflict alert", ctx => Level(ctx, 12, () => Open(PopupType.LoginAlert,
            new LoginAlertPopupData { ErrorMessage = "This account has progress up to level 48. Load it?" })));
        Add("popup-multiple-connections", "signed in on another device", ctx => Level(ctx, 12, () => Open(PopupType.MultipleConnections)));
        Add("popup-loading", "the loading overlay", ctx => Level(ctx, 12, () => Open(PopupType.LoadingOverlay)));
        // Waits half the usual settling time, so the routine ends sooner after the toast appears.
        Add("popup-toast", "a success toast over the level", ctx => Level(ctx, 12, () => ToastUI.ShowSuccess("Time added!"), 0.6f));
        Add("toast-device-started-over", "the note that a device the server could not confirm plays on as a new player", ctx => Level(ctx, 12, () => ToastUI.ShowInfo(Trivo.Game.Net.UserManager.StartedOverText), 0.6f));
        // The action is empty because the guide belongs to the level itself and needs no popup
        // opened here.
        Add("popup-ftue-level1", "the first level's guide", ctx => Level(ctx, 1, () => { }, 0.8f));
        Add("popup-ftue-booster", "a booster introduction", BoosterFtue);
    }

    private static void Add(string name, string description, Func<ScenarioContext, IEnumerator> run) => Scenarios.Register(new(name, description, run));

    /// <summary>
    /// Drops the popup that Open returns; routines that must wait for a popup or press its buttons
    /// call the manager directly.
    /// </summary>
    private static void Open(PopupType type, PopupData? data = null) => PopupManager.Make().Open(type, data);

    /// <summary>Popups read the player's profile: load it as the game does after its splash.</summary>
    private static void EnsureProfile()
    {
        // Makes repeated calls harmless: a routine may call this to edit the profile, and Start
        // then calls it again without a second Init.
        if (GameState.Instance.IsInitialized) return;
        GameState.Instance.Init();
        // A lambda rather than a stored number, so that a later change such as CurrentLevel = 21
        // is picked up.
        LevelManager.CurrentLevelSource = () => GameState.Instance.ActivePlayerProfile.CurrentLevel;
    }

    private static IEnumerator Start(ScenarioContext ctx, int level)
    {
        EnsureProfile();
        yield return ctx.StartLevel(level);
    }

    /// <summary>
    /// The action runs in one step, without yielding; a scenario that has to wait between steps
    /// needs its own routine.
    /// </summary>
    private static IEnumerator Level(ScenarioContext ctx, int level, Action open, float settle = 1.2f)
    {
        yield return Start(ctx, level);
        yield return ScenarioContext.Seconds(0.6f);
        open();
        yield return ScenarioContext.Seconds(settle);
    }

    private static IEnumerator LevelComplete(ScenarioContext ctx) => LevelComplete(ctx, 3, 83);

    private static IEnumerator LevelComplete(ScenarioContext ctx, int stars, int timeLeft)
    {
        yield return Start(ctx, 12);
        yield return ScenarioContext.Seconds(0.5f);
        // Paused before the win is reported, so the level does not play on behind the result.
        GameManager.Instance!.PauseGame();
        LevelResult.OnWin(GameManager.Instance, stars, timeLeft);
        // A missing manager counts as not open, since null == true is false. The wait has no time
        // limit: it ends only when the popup opens.
        yield return Wait.Until(() => PopupManager.Instance?.IsOpen(PopupType.LevelComplete) == true);
        yield return ScenarioContext.Seconds(1.8f);
    }

    private static IEnumerator LevelCompleteDuckCollectables(ScenarioContext ctx)
    {
        EnsureProfile();
        var p = GameState.Instance.ActivePlayerProfile;
        // Written before Start, so the level begins with the streak already in place.
        p.BackupDuckDashLevel = 1;
        yield return Start(ctx, 20);
        yield return ScenarioContext.Seconds(0.5f);
        GameManager.Instance!.PauseGame();
        // The popup is opened directly, as that lets the scenario supply the collectables. The
        // profile is therefore moved on to 21 by hand, while the popup's data names 20, the level
        // just won.
        p.CurrentLevel = 21;
        Open(PopupType.LevelComplete, new LevelCompletePopupData { Star = 3, TimeLeft = 83, Level = 20, Collectables = 3 });
        yield return ScenarioContext.Seconds(2.4f);
    }

    private static IEnumerator LevelCompleteDuck(ScenarioContext ctx)
    {
        EnsureProfile();
        GameState.Instance.ActivePlayerProfile.BackupDuckDashLevel = 1;
        yield return Start(ctx, 20);
        yield return ScenarioContext.Seconds(0.5f);
        GameManager.Instance!.PauseGame();
        LevelResult.OnWin(GameManager.Instance, 3, 83);
        yield return Wait.Until(() => PopupManager.Instance?.IsOpen(PopupType.LevelComplete) == true);
        yield return ScenarioContext.Seconds(2.4f);
    }

    private static IEnumerator Win(ScenarioContext ctx)
    {
        yield return Start(ctx, 12);
        yield return ScenarioContext.Seconds(0.5f);
        GameManager.Instance!.PauseGame();
        LevelResult.OnWin(GameManager.Instance, 2, 60);
        // Does not wait for the level-complete popup, unlike LevelComplete: the routine ends 0.7
        // seconds after the win, during the animation that precedes it.
        yield return ScenarioContext.Seconds(0.7f);
    }

    private static IEnumerator TimeOverLife(ScenarioContext ctx)
    {
        yield return Start(ctx, 12);
        yield return ScenarioContext.Seconds(0.6f);
        GameManager.Instance!.PauseGame();
        // The cast gives access to Animating and OnClickClose, and throws if the manager returns
        // another kind of popup for this type.
        var offer = (TimeOverPopup)PopupManager.Make().Open(PopupType.TimeOver, new TimeOverPopupData())!;
        // Lets the opening animation finish before the close button is pressed.
        yield return Wait.Until(() => !offer.Animating);
        offer.OnClickClose();
        // Closing the offer leads to the life screen, and this wait gives it time to appear.
        yield return ScenarioContext.Seconds(0.9f);
    }

    private static IEnumerator ClearCartDuck(ScenarioContext ctx)
    {
        EnsureProfile();
        // A streak has to exist before the level starts, or giving up would have none to show as
        // at stake.
        GameState.Instance.ActivePlayerProfile.BackupDuckDashLevel = 2;
        yield return Start(ctx, 20);
        yield return ScenarioContext.Seconds(0.6f);
        GameManager.Instance!.PauseGame();
        var offer = (ClearCartPopup)PopupManager.Make().Open(PopupType.ClearCart, new ClearCartPopupData())!;
        yield return Wait.Until(() => !offer.Animating);
        // Pressing close on the offer is what brings up the giving-up screen; the popup is not
        // opened directly.
        offer.OnClickClose();
        yield return ScenarioContext.Seconds(0.6f);
    }

    private static IEnumerator BoosterFtue(ScenarioContext ctx)
    {
        // Clears the mark that this introduction was seen, so it plays again on a profile that has
        // already had it. The 7 in the key matches the level started below, and the invariant
        // culture keeps the key the same under every system language.
        App.Prefs.SetInt(string.Format(System.Globalization.CultureInfo.InvariantCulture, ProgressManager.FtueDoneKeyFormat, 7), 0);
        yield return Start(ctx, 7);
        yield return ScenarioContext.Seconds(0.8f);
    }
}
