/*
 * Registers scenarios of plain play: a level under way, an untouched pile and a full cart. Each
 * starts a level through the context, lets the pile settle for a second, taps items if needed and
 * waits again.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;

internal static class LevelScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("level", "a level in progress: items in the cart, one triple merged", Level));
        Scenarios.Register(new("pile-flat-kinds", "a pile with donuts, cookies and chocolate bars lying either way up", ctx => PileOnly(ctx, 24)));
        Scenarios.Register(new("full-cart", "seven different kinds fill the cart", FullCart));
    }

    private static IEnumerator Level(ScenarioContext ctx)
    {
        yield return ctx.StartLevel(12);
        yield return ScenarioContext.Seconds(1f);
        ctx.TapSameKind(3);
        // Gives the triple time to merge before the next taps; the three different kinds after it
        // then stay in the cart.
        yield return ScenarioContext.Seconds(1.2f);
        ctx.TapDistinctKinds(3);
        yield return ScenarioContext.Seconds(0.2f);
    }

    private static IEnumerator PileOnly(ScenarioContext ctx, int level)
    {
        yield return ctx.StartLevel(level);
        yield return ScenarioContext.Seconds(1f);
    }

    private static IEnumerator FullCart(ScenarioContext ctx)
    {
        yield return ctx.StartLevel(20);
        yield return ScenarioContext.Seconds(1f);
        // Different kinds never merge, so seven taps take seven places.
        ctx.TapDistinctKinds(7);
        yield return ScenarioContext.Seconds(1.5f);
    }
}
