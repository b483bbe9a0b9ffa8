/*
 * Plays short made-up levels to each kind of end and checks the recorded outcome, the timer and
 * the popup that follows. A test builds a LevelScene, waits for the start, taps idle items by kind
 * and settles, so that flights and merges are over before it looks at LastOutcome. The cases that
 * matter most are those where two ends meet: time running out with items still in flight, or a
 * cart that is already full. Ad rewards are played by dispatching their events by hand. A win or a
 * full cart pauses the timer, while a time-out stops it.
 */
namespace Trivo.Tests.Level;

using Trivo.Game.App;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui.Popups;

/// <summary>How a level ends: the win with its stars, the time-out, the full cart, and what comes next.</summary>
public class LevelEndTests
{
    /// <summary>
    /// MeshIds of seven plain kinds, as many as the cart has places, so one item of each fills it
    /// without a merge.
    /// </summary>
    private const int A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7;

    /// <summary>
    /// 60 of 120 is exactly 0.5 and 108 of 180 exactly 0.6, and both earn three stars, so a share
    /// equal to the limit counts as reached.
    /// </summary>
    [Theory]
    [InlineData(150, 80, 2)] // 0.533 is under the 0.55 of a middle-length level
    [InlineData(150, 83, 3)]
    [InlineData(120, 60, 3)] // short levels need half
    [InlineData(120, 59, 2)]
    [InlineData(180, 107, 2)] // long levels need 0.6
    [InlineData(180, 108, 3)]
    [InlineData(150, 31, 1)] // under 0.21
    [InlineData(150, 32, 2)]
    [InlineData(150, 0, 1)]
    [InlineData(150, 200, 3)] // added time can push past the whole duration
    public void Stars_come_from_the_share_of_the_base_duration_left(int levelTime, int leftTime, int stars) =>
        Assert.Equal(stars, GameManager.GetStarCount(levelTime, leftTime));

    [Fact]
    public void Collecting_every_goal_wins_with_the_stars_of_the_time_left_and_ignores_taps_after()
    {
        // B is only filler, so B items still lie idle after the win and can be tapped to show that
        // nothing is picked up.
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(100, [(A, 3)], [(B, 3)]))).UntilStarted();
        int ended = 0;
        EventManager.Instance.Listen(Events.GameEvents.LevelEnded, _ => ended++);
        for (int i = 0; i < 3; i++) s.Tap(s.Idle(A));
        s.Settle();

        var outcome = Assert.IsType<LevelOutcome>(s.Game.LastOutcome);
        Assert.True(outcome.Won);
        Assert.Equal(3, outcome.Stars);
        // The range leaves room for the seconds that pass during the taps and flights.
        Assert.InRange(outcome.SecondsLeft, 95, 100);
        Assert.Equal(1, ended);
        Assert.True(s.Game.IsGameOver);
        Assert.True(s.Game.LevelTimer.IsPaused());
        Assert.Equal(2, LevelPlace.CurrentLevel);
        s.StepUntil(() => PopupManager.Instance!.IsOpen(PopupType.LevelComplete), 3f, "the level-complete popup");

        s.Tap(s.Idle(B));
        s.Step(3);
        Assert.Empty(s.Game.SelectedFruits);
    }

    [Fact]
    public void Running_out_of_time_stops_the_level_and_the_same_level_starts_again()
    {
        // The second level holds only kind C, so finding an A item after the retry proves that the
        // first level was loaded again.
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(3, [(A, 3)], [(B, 3)]), LevelScene.Level(60, [(C, 3)])), autoContinue: true).UntilStarted();
        var first = s.Game;
        s.StepUntil(() => first.LastOutcome != null, 5f, "time-out");
        Assert.Equal(new LevelOutcome(1, false, 0, 0, FailReason.TimeOver), first.LastOutcome);
        Assert.True(first.LevelTimer.IsStopped());
        var offer = PopupManager.Instance!.GetOpen<TimeOverPopup>(PopupType.TimeOver)!;
        Assert.NotNull(offer);

        // Giving up: the offer, the life screen, then the level-failed popup and a retry.
        s.StepUntil(() => !offer.Animating, 2f, "the offer");
        offer.OnClickClose();
        // The first close only moves the same popup on to its LoseLives step; the second one gives
        // up, and the level-failed popup is open at once, with no frame between.
        s.StepUntil(() => offer.Step == GiveUpStep.LoseLives && !offer.IsBlocked, 2f, "the life screen");
        offer.OnClickClose();
        var failed = PopupManager.Instance.GetOpen<LevelFailedPopup>(PopupType.LevelFailed)!;
        s.StepUntil(() => !failed.Animating, 2f, "the level-failed popup");
        failed.OnClickTryAgain();
        // The retry makes a new GameManager, so the wait must rule out the old one before it asks
        // whether the game has started.
        s.StepUntil(() => GameManager.Instance != first && GameManager.Instance is { IsGameStarted: true }, 4f, "the next attempt");
        Assert.Equal(1, LevelPlace.CurrentLevel);
        Assert.Equal(2, LevelPlace.TryAgainCount);
        Assert.Contains(s.Game.IdleFruits, f => f.MeshId == A);
    }

    [Fact]
    public void Seven_kinds_that_cannot_merge_fill_the_cart_after_the_low_space_warning()
    {
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(100, [(A, 3), (B, 3), (C, 3), (D, 3), (E, 3), (F, 3), (G, 3)]))).UntilStarted();
        // Six different kinds leave one of the seven places free: enough for the warning, not for
        // an end.
        foreach (var k in new[] { A, B, C, D, E, F }) s.Tap(s.Idle(k));
        s.Settle();
        Assert.Equal("Cart space low", UI.Instance!.OutOfSpaceDialog.Message);
        Assert.True(UI.Instance.OutOfSpaceDialog.IsRunning);
        Assert.True(s.World.Cart!.IsWarned);
        Assert.Null(s.Game.LastOutcome);

        s.Tap(s.Idle(G));
        s.Settle();
        var outcome = Assert.IsType<LevelOutcome>(s.Game.LastOutcome);
        Assert.Equal(FailReason.CartFull, outcome.Reason);
        Assert.True(s.Game.LevelTimer.IsPaused());
        Assert.True(s.Game.IsBoosterBusy);
        Assert.True(PopupManager.Instance!.IsOpen(PopupType.ClearCart));
    }

    [Fact]
    public void After_the_cart_is_cleared_with_the_last_goal_item_waiting_a_time_out_still_stops_the_level()
    {
        // Two A items and five single fillers make seven without any three alike, so the cart
        // fills one item short of the goal.
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(8, [(A, 3)], [(B, 3), (C, 3), (D, 3), (E, 3), (F, 3)]))).UntilStarted();
        foreach (var k in new[] { A, A, B, C, D, E, F }) s.Tap(s.Idle(k));
        s.Settle();
        Assert.True(PopupManager.Instance!.IsOpen(PopupType.ClearCart));
        // With the cart full the third A has no place and goes to QueuedFruits.
        s.Tap(s.Idle(A));
        Assert.Single(s.Game.QueuedFruits);

        PopupManager.Instance.Close(PopupType.ClearCart);
        EventManager.Instance.Dispatch(Events.UIEvents.CartClearAdDone);
        // The waiting A must not count as collected. If it did, the time-out below would be
        // ignored, as it is once every goal item is on its way to a merge.
        Assert.False(s.Game.IsAllObjectiveCollected);
        s.StepUntil(() => PopupManager.Instance.IsOpen(PopupType.TimeOver), 10f, "the time-over offer");
        Assert.Equal(FailReason.TimeOver, s.Game.LastOutcome?.Reason);
    }

    [Fact]
    public void Items_landing_on_a_cart_that_already_filled_stop_the_level_once()
    {
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(100, [(A, 3), (B, 3), (C, 3), (D, 3), (E, 3), (F, 3), (G, 3)]))).UntilStarted();
        var stops = new List<LevelOutcome>();
        GameManager.LevelFinished += stops.Add;
        foreach (var k in new[] { A, B, C, D }) s.Tap(s.Idle(k));
        s.Settle();
        // Three quick taps fly in together: the first to land finds the cart full.
        foreach (var k in new[] { E, F, G }) s.Tap(s.Idle(k));
        s.Settle();
        Assert.Equal(7, s.Game.SelectedFruits.Count(f => f.State == FruitState.IN_CART));
        // The list gathers every LevelFinished call, so a second stop from the other two landing
        // items would show as an extra entry.
        Assert.Equal([FailReason.CartFull], stops.Select(o => o.Reason));
        Assert.True(PopupManager.Instance!.IsOpen(PopupType.ClearCart));

        // After the continue the next fill stops the level again, once.
        PopupManager.Instance.Close(PopupType.ClearCart);
        EventManager.Instance.Dispatch(Events.UIEvents.CartClearAdDone);
        s.Settle();
        // Each kind began with three items and the first fill took one, so idle items of all seven
        // kinds remain.
        foreach (var k in new[] { A, B, C, D }) s.Tap(s.Idle(k));
        s.Settle();
        foreach (var k in new[] { E, F, G }) s.Tap(s.Idle(k));
        s.Settle();
        Assert.Equal(2, stops.Count);
    }

    [Fact]
    public void A_cart_that_fills_while_the_time_over_offer_is_open_gets_its_own_offer_only_once_time_is_bought()
    {
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(4, [(A, 3), (B, 3), (C, 3), (D, 3), (E, 3), (F, 3), (G, 3)]))).UntilStarted();
        foreach (var k in new[] { A, B, C, D, E, F }) s.Tap(s.Idle(k));
        s.Settle();
        // Tapping G with under a tenth of a second left has the time run out before the cart's
        // seventh item lands.
        s.StepUntil(() => s.Game.LevelTimer.TimeLeft < 0.1, 5f, "the last moment");
        s.Tap(s.Idle(G));
        s.StepUntil(() => PopupManager.Instance!.IsOpen(PopupType.TimeOver), 1f, "the time-over offer");
        s.Settle();
        // The cart is full by now, but its offer has to wait behind the time-over offer.
        Assert.Equal(7, s.Game.GetItemCount());
        Assert.False(PopupManager.Instance!.IsOpen(PopupType.ClearCart));

        EventManager.Instance.Dispatch(Events.UIEvents.LevelTimeAdDone);
        PopupManager.Instance.Close(PopupType.TimeOver);
        // Closing the time-over offer brings up the cart offer in the same call, without a frame
        // in between.
        Assert.True(PopupManager.Instance.IsOpen(PopupType.ClearCart));
        Assert.Equal(FailReason.CartFull, s.Game.LastOutcome?.Reason);
        double left = s.Game.LevelTimer.TimeLeft;
        // More than ten seconds on a four-second level can only be bought time; the unchanged
        // value after two more seconds shows that the timer is held for the cart offer.
        Assert.True(left > 10);
        s.StepSeconds(2f);
        Assert.Equal(left, s.Game.LevelTimer.TimeLeft);
    }

    [Fact]
    public void A_time_out_after_the_last_goal_tap_does_nothing_and_the_merge_wins_with_one_star()
    {
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(4, [(A, 3)]))).UntilStarted();
        s.Tap(s.Idle(A));
        s.Tap(s.Idle(A));
        s.StepUntil(() => s.Game.LevelTimer.TimeLeft < 0.05, 5f, "the last moment");
        s.Tap(s.Idle(A));
        // The goals count as collected from the third tap, before the merge, and this is what
        // makes the time-out harmless.
        Assert.True(s.Game.IsAllObjectiveCollected);
        s.StepUntil(() => s.Game.LevelTimer.IsStopped(), 1f, "time-out");
        Assert.Null(s.Game.LastOutcome);
        Assert.False(PopupManager.Instance!.IsAnyPopupOpen());

        s.Settle();
        Assert.Equal(new LevelOutcome(1, true, 1, 0, FailReason.None), s.Game.LastOutcome);
    }

    [Fact]
    public void A_player_past_the_end_of_the_list_plays_the_repeated_level_under_their_own_number()
    {
        // Level n lasts 100 + n seconds and asks for kind n % 50 + 1, so both the timer and the
        // pile tell which level was loaded.
        var levels = Enumerable.Range(1, 40).Select(n => LevelScene.Level(100 + n, [(n % 50 + 1, 3)])).ToArray();
        using var s = new LevelScene(level: 41, list: LevelScene.ListOf(levels)).UntilStarted();
        // Player level 41 is one past the 40 in the list and gets index 29, which is level 30: 130
        // seconds and kind 31. The label still says 41.
        Assert.Same(levels[29], s.Game.CurrentLevel);
        Assert.Equal(130.0, s.Game.LevelTimer.TimeLeft, 1);
        Assert.Equal("Lvl. 41", UI.Instance!.LevelLabel.Content);
        Assert.Contains(s.Game.IdleFruits, f => f.MeshId == 31);
    }
}
