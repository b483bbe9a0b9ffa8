/*
 * Stages the rewarded and interstitial house ads as scenarios. The module initializer hands
 * Scenarios a name, a description and a routine for each, and the routine does its work only when
 * it is stepped. Both routines call Prepare first, since they rely on the game state, the level
 * source and the ad manager being in place before a level starts.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Continue;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

internal static class AdScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("ad-rewarded", "a rewarded house ad counting down over the time-over offer", ctx => Rewarded(ctx, 2.5f)));
        Scenarios.Register(new("ad-rewarded-done", "a rewarded house ad run to its end: reward earned, close button", ctx => Rewarded(ctx, 12f)));
        Scenarios.Register(new("ad-interstitial", "an interstitial house ad between levels", Interstitial));
    }

    private static void Prepare()
    {
        if (!GameState.Instance.IsInitialized)
        {
            // Only a state set up here gets this level source. It is a lambda, so each read
            // follows the active profile's current level instead of a copy taken now.
            GameState.Instance.Init();
            LevelManager.CurrentLevelSource = () => GameState.Instance.ActivePlayerProfile.CurrentLevel;
        }
        AdManager.Make().Init(new HouseAdSettings { LoadSeconds = 0.2f });
    }

    private static IEnumerator Rewarded(ScenarioContext ctx, float watch)
    {
        Prepare();
        yield return ctx.StartLevel(12);
        yield return ScenarioContext.Seconds(0.5f);
        var popup = (TimeOverPopup)PopupManager.Make().Open(PopupType.TimeOver, new TimeOverPopupData())!;
        yield return Wait.Until(() => !popup.Animating);
        popup.OnClickAdBtn();
        // The watch time counts from the moment the ad view exists, not from the press, so loading
        // does not eat into it: 2.5 seconds leaves the ad counting down, 12 runs it to its end.
        yield return Wait.Until(() => HouseAdView.Current != null);
        yield return ScenarioContext.Seconds(watch);
    }

    private static IEnumerator Interstitial(ScenarioContext ctx)
    {
        Prepare();
        yield return ctx.StartLevel(20);
        yield return ScenarioContext.Seconds(0.5f);
        AdManager.Instance!.ShowInterstitialAd("level_complete");
        yield return ScenarioContext.Seconds(2f);
        bool done = false;
        InterstitialWait.Show("level_complete", 20, 0, () => done = true);
        yield return ScenarioContext.Seconds(1.6f);
        _ = done;
    }
}
