/*
 * Tests the cart inside a running LevelScene, so that taps, flights, merges, slots and goal labels
 * work together over time. Tap starts a move, Step advances a few frames, StepUntil stops in the
 * middle of an event such as a merge, and Settle lets everything come to rest. Checks made before
 * Settle see merged items still in their slots; checks after it see the cart closed up.
 */
namespace Trivo.Tests.Level;

using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;

/// <summary>The cart: where tapped items go, when triples merge, how full it counts, the queue.</summary>
public class CartTests
{
    /// <summary>
    /// Kind numbers as used for MeshId and as keys of the goal tables.
    /// </summary>
    private const int A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7, H = 8;

    private static LevelScene Scene(params (int kind, int count)[] goals) =>
        new LevelScene(list: LevelScene.ListOf(LevelScene.Level(300, goals))).UntilStarted();

    [Fact]
    public void Items_of_a_kind_sit_together_in_tap_order_and_a_triple_merges_leaving_the_rest_slid_left()
    {
        using var s = Scene((A, 3), (B, 3));
        s.Tap(s.Idle(A));
        s.Tap(s.Idle(B));
        s.Settle();
        Assert.Equal([A, B], s.CartKinds());

        var secondA = s.Idle(A);
        s.Tap(secondA);
        s.Settle();
        Assert.Equal([A, A, B], s.CartKinds());
        Assert.Same(secondA, s.Game.SelectedFruits[1]);

        s.Tap(s.Idle(A));
        s.Settle();
        Assert.Equal([B], s.CartKinds());
        var b = s.Game.SelectedFruits[0];
        Assert.Equal(FruitState.IN_CART, b.State);
        // After the triple is gone B has to move in fact, not just in the list: its node hangs
        // under slot 0 and its position matches that slot plus its own offset.
        Assert.Same(s.World.Cart!.Slots[0].Node, b.Node.Parent);
        Assert.Equal(s.World.Cart.Slots[0].Position.X + b.CartOffset.X, b.Transform.Position.X, 3);
    }

    [Fact]
    public void A_triple_about_to_merge_counts_zero_so_a_sixth_and_seventh_entry_do_not_fill_the_cart()
    {
        using var s = Scene((A, 3), (B, 3), (C, 3), (D, 3), (E, 3));
        foreach (var k in new[] { B, C, D, E, A, A }) s.Tap(s.Idle(k));
        s.Settle();
        Assert.Equal(6, s.Game.GetItemCount());
        Assert.True(s.World.Cart!.IsWarned);

        s.Tap(s.Idle(A));
        // Stops as soon as the merge begins, when seven entries are present but only B, C, D and E
        // count. Without that rule the seventh would have ended the level, so LastOutcome must
        // still be null.
        s.StepUntil(() => s.Game.SelectedFruits.Any(f => f.State == FruitState.DELETED), 2f, "merge start");
        Assert.Equal(4, s.Game.GetItemCount());
        Assert.Null(s.Game.LastOutcome);
        Assert.False(s.World.Cart.IsWarned);
        s.Settle();
        Assert.Equal([B, C, D, E], s.CartKinds());
        Assert.Null(s.Game.LastOutcome);
    }

    /// <summary>
    /// Here '+' stands before the flying item. In AA+ABBB the third A has not arrived, so the merge
    /// starts at slot 3 with the Bs.
    /// </summary>
    [Theory]
    // Entries given as kinds; '+' marks an entry still flying. Only the first triple from the left whose three items have arrived merges.
    [InlineData("AAABBB", 0)]
    [InlineData("BAAA", 1)]
    [InlineData("AA+ABBB", 3)]
    [InlineData("AAB", -1)]
    public void DeleteFruits_merges_the_first_arrived_triple_from_the_left(string cart, int expectedStart)
    {
        using var s = Scene((A, 3), (B, 3));
        var entries = new List<FruitObject>();
        var used = new HashSet<FruitObject>();
        bool flying = false;
        foreach (char ch in cart)
        {
            if (ch == '+') { flying = true; continue; }
            // The used set keeps one item from being picked twice for the same cart.
            var item = s.Game.IdleFruits.First(f => f.MeshId == (ch == 'A' ? A : B) && !used.Contains(f));
            used.Add(item);
            item.State = flying ? FruitState.MOVING_TO_CART : FruitState.IN_CART;
            flying = false;
            entries.Add(item);
        }
        // Entries are put in without taps, so no arrival can merge them before DeleteFruits is
        // called.
        s.Game.CartList.AddRange(entries);

        bool merged = s.Game.DeleteFruits();

        Assert.Equal(expectedStart >= 0, merged);
        for (int i = 0; i < entries.Count; i++)
        {
            bool inTriple = expectedStart >= 0 && i >= expectedStart && i < expectedStart + 3;
            Assert.Equal(inTriple, entries[i].State == FruitState.DELETED);
        }
    }

    [Fact]
    public void Taps_while_seven_entries_fill_the_cart_wait_in_tap_order_and_fly_in_after_the_merge()
    {
        using var s = Scene((A, 3), (B, 3), (C, 3), (D, 3), (E, 3), (F, 3), (G, 3), (H, 3));
        foreach (var k in new[] { B, C, D, E, A, A }) s.Tap(s.Idle(k));
        s.Settle();
        // The third A makes seven entries, and stopping at the merge's start leaves them all in
        // place, which is the moment when new taps have to wait.
        s.Tap(s.Idle(A));
        s.StepUntil(() => s.Game.SelectedFruits.Any(f => f.State == FruitState.DELETED), 2f, "merge start");
        Assert.Equal(7, s.Game.SelectedFruits.Count);

        var f = s.Idle(F);
        var g = s.Idle(G);
        s.Tap(f);
        s.Tap(g);
        // Six steps are enough for a tapped item to set off when there is room, so items still
        // queued now are truly held back.
        s.Step(6);
        Assert.Equal([f, g], s.Game.QueuedFruits);
        Assert.All(s.Game.QueuedFruits, q => Assert.Equal(FruitState.WAITING, q.State));

        s.Settle();
        Assert.Empty(s.Game.QueuedFruits);
        // F and G follow in tap order once the three As have freed their slots, bringing the cart
        // to six without a loss.
        Assert.Equal([B, C, D, E, F, G], s.CartKinds());
        Assert.Null(s.Game.LastOutcome);
    }

    [Fact]
    public void Goals_count_down_when_an_item_enters_the_cart_not_when_it_merges()
    {
        using var s = Scene((A, 6), (B, 3));
        var goal = s.Game.LevelData.GoalItems[A];
        s.Tap(s.Idle(A));
        s.Step(6); // the tap's shrink, then the flight starts
        Assert.Equal(5, s.Game.LevelData.GoalTarget[A]);
        Assert.Equal("5", goal.Label.Content);
        s.Tap(s.Idle(A));
        s.Tap(s.Idle(A));
        s.Step(6);
        // Three taps bring the goal from 6 to 3 while all three items are still in the cart, so
        // the count cannot come from the merge.
        Assert.Equal(3, s.Game.LevelData.GoalTarget[A]);
        Assert.Equal(3, s.Game.SelectedFruits.Count);
    }

    [Fact]
    public void A_tap_on_an_item_that_is_not_idle_changes_nothing()
    {
        using var s = Scene((A, 3), (B, 3));
        var a = s.Idle(A);
        s.Tap(a);
        s.Step(3);
        // The state is forced to each value in turn, and the scale is read again every time, so
        // only a reaction to this tap would show.
        foreach (var state in new[] { FruitState.WAITING, FruitState.MOVING_TO_CART, FruitState.IN_CART })
        {
            var scale = a.Transform.LocalScale;
            a.State = state;
            a.Highlight();
            s.Game.OnMeshSelected(a);
            Assert.Equal(scale, a.Transform.LocalScale);
            Assert.False(a.MeshRenderer!.Outline);
            // Cart and queue are counted together, since the item may be in either; a second entry
            // would mean the tap was accepted again.
            Assert.Single(s.Game.SelectedFruits.Concat(s.Game.QueuedFruits));
        }
    }
}
