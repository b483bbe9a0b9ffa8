/*
 * Opens real popups through a PopupFlowFixture, lets two steps pass so the layout settles, and
 * then compares element rects in canvas coordinates. The shop test measures the list against its
 * neighbours, while the bonanza test opens the same popup in two profile states and expects
 * identical rects. Elements are found by name, so renaming one in a popup breaks these lookups.
 */
namespace Trivo.Tests.Layout;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Engine.UI;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

/// <summary>Popups whose columns hold a part that grows or hides: the rest keeps its place.</summary>
public class PopupColumnTests
{
    private static UiElement Named(UiElement root, string name) =>
        Descendants(root).First(e => e.Name == name);

    /// <summary>
    /// Walks depth first, a parent before its children, and leaves out the starting element itself.
    /// </summary>
    private static IEnumerable<UiElement> Descendants(UiElement e)
    {
        foreach (var c in e.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    [Fact]
    public void The_shop_list_takes_the_panel_from_under_the_coin_total_to_its_foot()
    {
        using var f = new PopupFlowFixture();
        var shop = f.Open<ShopView>(PopupType.Store);
        f.Step(2);
        var body = Named(shop.Root, "Body").RectInCanvas;
        var coins = Named(shop.Root, "Well").RectInCanvas;
        var list = shop.Scroll.RectInCanvas;
        // The margins below are in units of a 1040-high body, so a body laid out 520 high halves
        // them: the 14 gap becomes 7.
        float scale = body.Height / 1040f;
        Assert.Equal(coins.YMax + 14f * scale, list.Y, 0.5f);
        Assert.Equal(body.YMax - 24f * scale, list.YMax, 0.5f);
        Assert.Equal(body.Width - 16f * scale, list.Width, 0.5f);
    }

    [Fact]
    public void A_completed_booster_bonanza_shows_its_tick_where_the_item_stood_and_moves_nothing_else()
    {
        // Thursday: Wednesday's challenge day, a booster bonanza.
        using var f = new PopupFlowFixture(clock: new FakeClock(new DateTime(2025, 1, 23, 12, 0, 0, DateTimeKind.Utc)));
        var p = f.Profile;
        p.CurrentLevel = 40;
        var m = DailyChallengeManager.Make();
        m.IsNewChallengeJustStarted = false;

        (string Element, RectF Rect)[] Shown(int level, int items)
        {
            // The profile must be set before Update and Open. The popup is closed again at the end
            // so that the second call opens a fresh one.
            p.DailyChallengeLevel = (byte)level;
            p.DailyChallengeItemCollected = (ushort)items;
            m.Update();
            var info = f.Open<BoosterBonanzaInfoPopup>(PopupType.BoosterBonanzaInfo);
            f.Step(2);
            Assert.Equal(level >= BoosterBonanzaInfoPopup.Ticks, info.ShowsCompleted);
            var art = Named(info.Root, "Art");
            // Single also checks that item and tick are not visible together, and that one of them
            // is.
            var shownArt = art.Children.Single(c => c.Visible);
            var rects = new[] { ("art", shownArt.RectInCanvas), ("bar", Named(info.Root, "Bar").RectInCanvas), ("play", info.ContinueButton.RectInCanvas) };
            f.Popups.ForceClose(PopupType.BoosterBonanzaInfo);
            f.Step(2);
            return rects;
        }

        Assert.Equal(Shown(1, 3), Shown(BoosterBonanzaInfoPopup.Ticks, 0));
    }
}
