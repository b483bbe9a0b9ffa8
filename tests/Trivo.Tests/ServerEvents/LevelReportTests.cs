/*
 * Follows a player's actions in a running level through to the events they leave in the server
 * queue and, for boosters, in the analytics log. PopupFlowFixture runs the game, and the tests
 * press the real buttons and popups. Each notes the queue length just before the action and looks
 * only at what comes after it. That index is meaningful only once the queue has loaded, so Queued
 * is called first.
 */
using EventsQueue = Trivo.Game.Net.ServerEvents;

namespace Trivo.Tests.ServerEvents;

using Trivo.Game.Analytics;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Net;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Analytics;
using Trivo.Tests.Popups;

/// <summary>What leaves the level for the analytics and the server when a booster is used, a level is tried again or quit from the pause menu.</summary>
[Collection("Engine")]
public class LevelReportTests
{
    /// <summary>
    /// Steps the game until the queue has loaded and fails after 600 tries. The result is a copy,
    /// so later events do not alter a count taken from it.
    /// </summary>
    private static List<ServerEvent> Queued(Action step)
    {
        var q = EventsQueue.Make();
        for (int i = 0; i < 600 && !q.IsLoaded; i++) { Thread.Sleep(1); step(); }
        Assert.True(q.IsLoaded);
        return q.QueuedEvents.ToList();
    }

    [Fact]
    public void A_booster_used_in_a_level_is_logged_and_queued_with_its_balance()
    {
        using var f = new PopupFlowFixture();
        var analytics = new RecordingServices();
        analytics.Install();
        // The click needs a booster in stock to use up.
        foreach (var t in UI.ButtonBoosters) BoosterInventory.SetCount(t, 3);
        f.StartLevel(31); // past every unlock and its tutorial
        int before = Queued(() => f.Step()).Count;

        var dryer = UI.Instance!.BoosterButtons.First(b => b.type == BoosterType.Hairdrier);
        uint held = dryer.Count;
        Assert.True(held > 0);
        dryer.OnClickButton();
        Assert.Equal(held - 1, dryer.Count);

        var logged = analytics.Last(TrivoAnalytics.GAME_BOOSTER);
        Assert.Equal(("gamebooster_id", ((int)BoosterType.Hairdrier).ToString()), (logged[0].Key, logged[0].Value));
        Assert.Contains(logged, p => p.Key == "updatedboostercount");
        // Single also fails when one click queues two booster events.
        var e = EventsQueue.Instance!.QueuedEvents.Skip(before).Single(x => x.Kingdom == (ushort)EconomyKingdoms.GameBooster);
        // The texts are the change, the booster and the balance left: with 3 held, the last is 2.
        Assert.Equal(("-1", ((int)BoosterType.Hairdrier).ToString(), (held - 1).ToString()), (e.Phylum, e.Class, e.Order));
    }

    [Fact]
    public void Trying_again_queues_a_level_start_by_try_again_and_quitting_from_the_pause_menu_a_level_failed()
    {
        using var f = new PopupFlowFixture();
        var game = f.StartLevel(5);
        // Called only to wait for the load; the returned list is not needed.
        Queued(() => f.Step());

        var failed = f.Open<LevelFailedPopup>(PopupType.LevelFailed);
        int before = EventsQueue.Instance!.QueuedEvents.Count;
        failed.OnClickTryAgain();
        f.StepSeconds(0.5f);
        // The table is compared too, because kingdom numbers are counted separately in each table.
        // Phylum 1 marks a start by trying again.
        Assert.Contains(EventsQueue.Instance.QueuedEvents.Skip(before),
            x => x.Table == (byte)ServerEventsTables.GameActions && x.Kingdom == (ushort)GameActionsKingdoms.LevelStart && x.Phylum == "1");

        f.StartLevel(5);
        // Counted again after the restart, so events queued by StartLevel are left out.
        before = EventsQueue.Instance.QueuedEvents.Count;
        var quit = f.Open<QuitLevelPopup>(PopupType.QuitLevel, new QuitLevelPopupData());
        quit.OnClickQuit();
        f.StepSeconds(1f);
        var e = Assert.Single(EventsQueue.Instance.QueuedEvents.Skip(before), x => x.Kingdom == (ushort)EconomyKingdoms.GameFailed);
        // One life is reported as lost under item 100, with the lives remaining in the profile as
        // the balance.
        Assert.Equal(("-1", "100", f.Profile.Lives.ToString()), (e.Phylum, e.Class, e.Order));
    }
}
