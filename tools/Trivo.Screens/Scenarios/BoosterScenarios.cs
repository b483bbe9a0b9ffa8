/*
 * Registers scenarios for the boosters, the level's opening effects, the clock, the cart warnings
 * and the pause. Most follow one path: Stock sets the booster counts, a level starts, a button or
 * some items are pressed, and a short wait picks the moment of the effect at which the routine
 * ends. Effects that play during the level's opening use StartNoWait and poll the UI until their
 * animation runs. Choices and streaks are stored before the level loads, and the waits must be
 * retuned if an animation's timing changes.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;

internal static class BoosterScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("booster-bar", "the level screen with its booster bar: counts, an empty booster, a locked one", BoosterBar));
        Scenarios.Register(new("searchlight", "the searchlight lifts goal items over the greyed pile", Searchlight));
        // Needs the lambda to reach the overload that takes a level; the plain searchlight entry
        // uses the one that fixes level 12.
        Scenarios.Register(new("searchlight-flat", "the searchlight lifts chocolate bars, flat items, face up", ctx => Searchlight(ctx, 3)));
        Scenarios.Register(new("blow-dryer", "the blow dryer throws the pile up", BlowDryer));
        Scenarios.Register(new("freeze", "the time freeze: frosted clock and snow", Freeze));
        Scenarios.Register(new("wand", "the opening magic wand over the box", Wand));
        Scenarios.Register(new("hourglass", "the opening hourglass showing +30", HourGlass));
        Scenarios.Register(new("ticking", "the clock ticking in the last seconds", Ticking));
        Scenarios.Register(new("cart-space-low", "six items in the cart: \"Cart space low\"", CartSpaceLow));
        Scenarios.Register(new("not-enough-space", "the searchlight without room: \"Not Enough Space\"", NotEnoughSpace));
        Scenarios.Register(new("duck-dash", "the duck dash egg cracking open at the start of a level", DuckDashEgg));
        Scenarios.Register(new("pause", "the level paused by its pause button", Pause));
    }

    /// <summary>Loads the level without waiting for its clock: the opening sequence is what these scenarios show.</summary>
    private static void StartNoWait(int level)
    {
        LevelPlace.CurrentLevel = level;
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.Game);
    }

    /// <summary>Presses the booster's button under the cart (it pays when the booster is used).</summary>
    private static void Press(BoosterType type) => UI.Instance!.BoosterButtons.First(b => b.type == type).OnClickButton();

    /// <summary>Gives the player a stock of boosters, in the profile when one is loaded.</summary>
    private static void Stock(uint searchlight = 3, uint undo = 2, uint dryer = 2, uint freeze = 5)
    {
        // Covers just the four boosters used during play. The wand and the hourglass are chosen
        // before a level, so their scenarios set a selection flag instead.
        foreach (var (type, n) in new[] { (BoosterType.Flashlight, searchlight), (BoosterType.Undo, undo), (BoosterType.Hairdrier, dryer), (BoosterType.Freeze, freeze) })
        {
            // With a loaded profile the counts go there, keyed by the enum's number; without one
            // they go to BoosterInventory, so the scenarios that only need Stock can run either
            // way.
            if (GameState.Instance.IsInitialized) GameState.Instance.ActivePlayerProfile.UpdateItemCount((uint)type, n);
            else BoosterInventory.SetCount(type, n);
        }
    }

    private static IEnumerator BoosterBar(ScenarioContext ctx)
    {
        // Zero undos give the bar its empty booster; the other counts keep their defaults.
        Stock(undo: 0);
        yield return ctx.StartLevel(8);
        yield return ScenarioContext.Seconds(0.8f);
        // Two of a kind stay in the cart, one short of the three that merge.
        ctx.TapSameKind(2);
        yield return ScenarioContext.Seconds(0.8f);
    }

    private static IEnumerator Searchlight(ScenarioContext ctx) => Searchlight(ctx, 12);

    private static IEnumerator Searchlight(ScenarioContext ctx, int level)
    {
        Stock();
        yield return ctx.StartLevel(level);
        yield return ScenarioContext.Seconds(1f);
        // Press looks the button up with First, which throws if the bar has none of this type, and
        // needs UI.Instance, so the level must be up by now.
        Press(BoosterType.Flashlight);
        yield return ScenarioContext.Seconds(0.62f);
    }

    private static IEnumerator BlowDryer(ScenarioContext ctx)
    {
        Stock();
        yield return ctx.StartLevel(12);
        yield return ScenarioContext.Seconds(1f);
        Press(BoosterType.Hairdrier);
        yield return ScenarioContext.Seconds(0.45f);
    }

    private static IEnumerator Freeze(ScenarioContext ctx)
    {
        Stock();
        yield return ctx.StartLevel(12);
        yield return ScenarioContext.Seconds(1f);
        Press(BoosterType.Freeze);
        yield return ScenarioContext.Seconds(1.5f);
    }

    private static IEnumerator Wand(ScenarioContext ctx)
    {
        Stock();
        // Set before the level loads, because the wand plays as part of the opening.
        GameState.Instance.GameMetaData.MagicWandSelected = true;
        StartNoWait(14);
        // The pattern is simply false while UI.Instance or its wand is still null, so polling can
        // begin before the scene exists.
        yield return Wait.Until(() => UI.Instance is { MagicWandUI.IsPlaying: true });
        yield return ScenarioContext.Seconds(0.9f);
    }

    private static IEnumerator HourGlass(ScenarioContext ctx)
    {
        Stock();
        GameState.Instance.GameMetaData.HourGlassSelected = true;
        StartNoWait(16);
        yield return Wait.Until(() => UI.Instance is { TimerUI.HourGlass.IsPlaying: true });
        yield return ScenarioContext.Seconds(0.7f);
    }

    private static IEnumerator Ticking(ScenarioContext ctx)
    {
        Stock();
        yield return ctx.StartLevel(12);
        var timer = GameManager.Instance!.LevelTimer;
        // Passes the difference rather than a target: with 180 seconds left it adds -167.6,
        // leaving 12.4. The wait that follows then brings a running clock to about 11.3.
        timer.AddTime((float)(12.4 - timer.TimeLeft));
        yield return ScenarioContext.Seconds(1.1f);
    }

    private static IEnumerator CartSpaceLow(ScenarioContext ctx)
    {
        Stock();
        yield return ctx.StartLevel(20);
        yield return ScenarioContext.Seconds(1f);
        // Six different kinds cannot form a triple, so nothing merges and all six stay in the
        // cart.
        ctx.TapDistinctKinds(6);
        yield return ScenarioContext.Seconds(0.9f);
    }

    private static IEnumerator NotEnoughSpace(ScenarioContext ctx)
    {
        Stock();
        yield return ctx.StartLevel(20);
        yield return ScenarioContext.Seconds(1f);
        var gm = GameManager.Instance!;
        // Fillers only, so no goal pair is there for the searchlight to finish.
        var seen = new HashSet<int>();
        // Takes one item of each of up to five non-goal kinds: seen.Add returns false for a kind
        // already taken, and goal kinds are rejected before they reach it. ToList finishes the
        // query before the first tap, so a tap that changes IdleFruits cannot upset the
        // enumeration.
        foreach (var f in gm.IdleFruits.Where(f => !gm.LevelData.GoalTarget.ContainsKey(f.MeshId) && seen.Add(f.MeshId)).Take(5).ToList()) ctx.Tap(f);
        yield return ScenarioContext.Seconds(2.6f);
        Press(BoosterType.Flashlight);
        yield return ScenarioContext.Seconds(0.4f);
    }

    private static IEnumerator DuckDashEgg(ScenarioContext ctx)
    {
        Stock();
        // The streak must be in place before the level loads, since the egg belongs to the
        // opening. As in Stock, it goes to the profile if one is loaded.
        if (GameState.Instance.IsInitialized) GameState.Instance.ActivePlayerProfile.BackupDuckDashLevel = 2;
        else BoosterInventory.SetDuckDashLevel(2);
        StartNoWait(22);
        yield return Wait.Until(() => UI.Instance is { DuckDash.IsPlaying: true });
        yield return ScenarioContext.Seconds(2.15f);
    }

    private static IEnumerator Pause(ScenarioContext ctx)
    {
        Stock();
        yield return ctx.StartLevel(12);
        yield return ScenarioContext.Seconds(0.8f);
        UI.Instance!.OnClickPause();
        yield return ScenarioContext.Seconds(0.4f);
    }
}
