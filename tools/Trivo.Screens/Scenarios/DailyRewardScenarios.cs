/*
 * Shows the daily reward screen in several states, and the gift box of a ranked event. Both
 * routines begin with Backdrop, which puts a level 12 player on the main menu and waits until the
 * menu has finished entering. Only then do they open their popup, and Daily first writes the login
 * streak, day count and pending flag that the screen is to show. The settle time decides which
 * moment of the animation the routine ends on.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

internal static class DailyRewardScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        // For a pending reward the streak and day count are those before today's collection, one
        // less than the day on show: streak 2 gives day 3, streak 6 the day-7 bonus, and day count
        // 14 the gift of day 15.
        Add("daily-reward", "the daily reward screen on day 3 of the streak, collect waiting", ctx => Daily(ctx, streak: 2, dayCount: 2, pending: true, settle: 1.4f));
        Add("daily-reward-day7", "a full week: the day-7 bonus over the daily reward screen", ctx => Daily(ctx, streak: 6, dayCount: 9, pending: true, settle: 1.8f));
        Add("daily-reward-gift", "the calendar gift of day 15 bursting open", ctx => Daily(ctx, streak: 1, dayCount: 14, pending: true, settle: 3.2f));
        Add("daily-reward-collected", "the daily reward screen with today's reward already collected", ctx => Daily(ctx, streak: 4, dayCount: 22, pending: false, settle: 1.2f));
        Add("claim-rewards", "a ranked event's prize: the first-place gift box opened", ClaimRewards);
    }

    private static void Add(string name, string description, Func<ScenarioContext, IEnumerator> run) => Scenarios.Register(new(name, description, run));

    /// <summary>Over the main menu, where these screens open.</summary>
    private static IEnumerator Backdrop(ScenarioContext ctx)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        GameState.Instance.ActivePlayerProfile.CurrentLevel = 12;
        // The level manager has to take up the new level before the menu scene loads and shows it.
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        // Stricter than waiting for the instance alone: the pattern is false both while there is
        // no menu and while it is still entering, so no popup is opened into the entry animation.
        yield return Wait.Until(() => MainMenuScene.Instance is { IsEntering: false });
    }

    private static IEnumerator Daily(ScenarioContext ctx, int streak, int dayCount, bool pending, float settle)
    {
        yield return Backdrop(ctx);
        var p = GameState.Instance.ActivePlayerProfile;
        // Written after the menu has entered, so the entry has not acted on these values and the
        // screen is opened by the call below. The casts expect values from 0 to 65535.
        p.LoginStreak = (ushort)streak;
        p.LoginDayCount = (ushort)dayCount;
        p.IsPendingDailyReward = pending;
        PopupManager.Make().Open(PopupType.DailyRewardScreen);
        yield return ScenarioContext.Seconds(settle);
    }

    private static IEnumerator ClaimRewards(ScenarioContext ctx)
    {
        yield return Backdrop(ctx);
        // The two arrays run in step and must keep the same length and order: 200 goes with the
        // coins, 2 with the searchlight and 120 with the infinite life.
        PopupManager.Make().Open(PopupType.ClaimRewards, new ClaimRewardsPopupData
        {
            Heading = "Spectacular!",
            GiftBoxType = GiftBoxType.RankedEvent1,
            Rewards = new NewRewardData(RewardType.RankedEvent, [RewardItem.Coins, RewardItem.Searchlight, RewardItem.InfiniteLife], [200, 2, 120]),
            NeedsNetworkConnectivityToClaim = true,
        });
        yield return ScenarioContext.Seconds(3f);
    }
}
