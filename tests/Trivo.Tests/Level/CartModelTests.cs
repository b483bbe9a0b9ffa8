/*
 * Checks the rules of a cart that gathers tapped pile items and merges three of a kind, using only
 * a small in-memory item. A test builds a model, then either drives it along the path of play (Tap
 * moves an item from pile to queue, TryTakeQueued releases it, Insert gives it a slot, Arrive
 * settles what it leads to) or writes a cart straight into the entry list. Kinds are letters in
 * the test data and numbers in the model, with A as 1. Merged items keep their slots, marked
 * DELETED, until RemoveFromCart is called, so the number of entries and the effective fill can
 * differ.
 */
namespace Trivo.Tests.Level;

using Trivo.Game.Level.Session;

/// <summary>The cart rules on plain items: no engine, no scene, no pictures.</summary>
public class CartModelTests
{
    /// <summary>
    /// Kind and id are fixed at creation, while State and IsGone stay writable because both the
    /// model and the tests change them. An item starts IDLE, the state a tap requires.
    /// </summary>
    private sealed class Item(int kind, CartItemKind itemKind, ushort id) : ICartItem
    {
        public int MeshId { get; } = kind;
        public ushort InstanceID { get; } = id;
        public FruitState State { get; set; } = FruitState.IDLE;
        public CartItemKind Kind { get; } = itemKind;
        public bool IsGone { get; set; }
        /// <summary>
        /// Turns the kind number back into its letter, so a failed assertion shows the second item
        /// made, if of kind B, as B#2.
        /// </summary>
        public override string ToString() => $"{(char)('A' + MeshId - 1)}#{InstanceID}";
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so ids start at 1 every time and
    /// are unique within a case.
    /// </summary>
    private ushort _nextId = 1;

    /// <summary>
    /// The letter becomes a number counted from 1: 'A' gives 1 and 'C' gives 3, which is why
    /// assertions on MeshId subtract 'A' and add 1.
    /// </summary>
    private Item New(char kind, CartItemKind itemKind = CartItemKind.Plain) => new(kind - 'A' + 1, itemKind, _nextId++);

    /// <summary>A model whose pile holds the given kinds (one letter an item), with the given goals.</summary>
    private CartModel<Item> Model(string pile, params (char kind, int left)[] goals)
    {
        // Goals are keyed by kind number, so ('A', 3), ('B', 1) becomes 1 → 3 and 2 → 1. Naming a
        // kind twice would throw here.
        var model = new CartModel<Item>(goals.ToDictionary(g => g.kind - 'A' + 1, g => g.left));
        foreach (char c in pile) model.AddToPile(New(c));
        return model;
    }

    /// <summary>Lays a cart out by hand: one letter an item, '+' after a letter marks it still flying, '*' a pick-up, '$' a collectable, '%' a daily-challenge item.</summary>
    private void Lay(CartModel<Item> model, string cart)
    {
        for (int i = 0; i < cart.Length; i++)
        {
            // Only the three marks get a special kind; any other character is a plain item of that
            // letter.
            var kind = cart[i] switch { '*' => CartItemKind.BoosterPickUp, '$' => CartItemKind.Collectable, '%' => CartItemKind.DailyChallenge, _ => CartItemKind.Plain };
            // Marked items all take kind Z (26), which keeps them apart from the lettered items
            // around them as long as no cart uses a plain Z.
            var item = New(kind == CartItemKind.Plain ? cart[i] : 'Z', kind);
            item.State = FruitState.IN_CART;
            if (i + 1 < cart.Length && cart[i + 1] == '+')
            {
                // The '+' belongs to the letter before it, so it is stepped over here; otherwise
                // it would be laid as an item of its own. "A+AABBB" gives six entries, the first
                // still flying.
                item.State = FruitState.MOVING_TO_CART;
                i++;
            }
            // Added straight to the list, past Tap, Insert and Arrive, so a laid cart leaves the
            // history empty and may hold triples that have not been merged.
            model.EntryList.Add(item);
        }
    }

    /// <summary>
    /// Merged items are left out because they stay in the entry list as DELETED until they are
    /// removed.
    /// </summary>
    private static string Kinds(IEnumerable<Item> items) =>
        string.Concat(items.Where(i => i.State != FruitState.DELETED).Select(i => (char)('A' + i.MeshId - 1)));

    /// <summary>Taps the first lying item of each kind and moves the queue in, as the game does; they are still flying.</summary>
    private static void TapIn(CartModel<Item> model, string kinds)
    {
        foreach (char c in kinds)
        {
            // First throws if no IDLE item of the kind is left, so the pile must hold at least as
            // many of each letter as the taps ask for.
            var item = model.Pile.First(i => i.MeshId == c - 'A' + 1 && i.State == FruitState.IDLE);
            Assert.True(model.Tap(item));
            // The queue is drained after every tap, so items enter in tap order. Once the cart has
            // no room the loop ends at once and the tapped item stays queued.
            while (model.TryTakeQueued(out var next))
            {
                model.Insert(next);
                next.State = FruitState.MOVING_TO_CART;
            }
        }
    }

    /// <summary>
    /// In "ABCB" the second B goes in after the first, at slot 2, and pushes C right, giving
    /// "ABBC". Nothing arrives in these cases, so even "AAAB" keeps its three As.
    /// </summary>
    [Theory]
    [InlineData("ABA", "AAB")]
    [InlineData("ABAA", "AAAB")]
    [InlineData("ABCB", "ABBC")]
    [InlineData("ABCDC", "ABCCD")]
    [InlineData("CBA", "CBA")]
    public void A_tapped_item_goes_one_past_the_last_of_its_kind_and_a_new_kind_to_the_right_end(string taps, string cart)
    {
        var model = Model("AAAABBBCCD");
        TapIn(model, taps);
        Assert.Equal(cart, Kinds(model.Entries));
        Assert.Empty(model.Queue);
    }

    [Fact]
    public void Items_of_a_kind_keep_their_tap_order_and_insert_returns_the_slot()
    {
        var model = Model("");
        Lay(model, "AB");
        var second = New('A');
        Assert.Equal(1, model.Insert(second));
        Assert.Same(second, model.Entries[1]);
        Assert.Equal(3, model.Insert(New('C')));
    }

    /// <summary>
    /// "BCDEAAA" has seven entries, but its A triple counts nothing, leaving 4. "AAA+" gives 0, so
    /// a triple is already discounted while one of its items is still flying.
    /// </summary>
    [Theory]
    // Cart as kinds ('+' still flying, '*' pick-up, '$' collectable, '%' daily-challenge item): its effective fill.
    [InlineData("", 0)]
    [InlineData("ABCDEF", 6)]
    [InlineData("BCDEAAA", 4)]
    [InlineData("AAA+", 0)]
    [InlineData("AB*$C", 3)]
    [InlineData("AAABBB", 0)]
    [InlineData("ABCDE%+F", 6)] // a daily-challenge item still flying in is used up as it lands
    [InlineData("ABC%D$E*F", 6)]
    public void The_fill_skips_pick_ups_collectables_and_daily_challenge_items_and_a_complete_triple_counts_nothing(string cart, int count)
    {
        var model = Model("");
        Lay(model, cart);
        Assert.Equal(count, model.Count());
    }

    /// <summary>
    /// In "A+AABBB" the A triple is passed over because its first item is still flying, so the B
    /// triple at slot 3 is taken. This is stricter than the fill, which discounts such a triple
    /// already.
    /// </summary>
    [Theory]
    // Cart as kinds: the slot of the first arrived triple from the left, or -1.
    [InlineData("AAABBB", 0)]
    [InlineData("A+AABBB", 3)]
    [InlineData("CAAA", 1)]
    [InlineData("AAB", -1)]
    [InlineData("AAA+", -1)]
    public void The_first_triple_from_the_left_whose_three_have_arrived_is_taken(string cart, int start)
    {
        var model = Model("");
        Lay(model, cart);
        var before = model.Entries.ToArray();
        Assert.Equal(start, model.TakeTriple());
        // Exactly the three slots from the returned start must be DELETED; with -1 none may be.
        // The entry count stays the same because taking a triple only marks it.
        for (int i = 0; i < before.Length; i++)
        {
            bool taken = start >= 0 && i >= start && i < start + 3;
            Assert.Equal(taken, before[i].State == FruitState.DELETED);
        }
        Assert.Equal(before.Length, model.Entries.Count);
    }

    [Fact]
    public void A_pick_up_never_starts_a_triple()
    {
        var model = Model("");
        // All three share kind A and have arrived, so plain items in their place would be taken as
        // a triple.
        var pickUps = new[] { New('A', CartItemKind.BoosterPickUp), New('A', CartItemKind.BoosterPickUp), New('A', CartItemKind.BoosterPickUp) };
        foreach (var p in pickUps)
        {
            p.State = FruitState.IN_CART;
            model.EntryList.Add(p);
        }
        Assert.Equal(-1, model.TakeTriple());
    }

    /// <summary>
    /// The outcome follows the effective fill after the arrival: 7 is Full, 6 is LowSpace and 5 is
    /// just Landed. "ABCDE%+" with F has seven entries but a fill of 6, so it only warns.
    /// </summary>
    [Theory]
    // Cart before the arrival (all landed), the arriving item's kind: what the arrival leads to.
    [InlineData("ABCDEF", 'G', CartArrival.Full)]
    [InlineData("ABCDE", 'F', CartArrival.LowSpace)]
    [InlineData("ABCD", 'E', CartArrival.Landed)]
    [InlineData("BCDEAA", 'A', CartArrival.Merge)]
    [InlineData("ABCDE%+", 'F', CartArrival.LowSpace)] // six items and a daily-challenge item on its way: not full
    public void An_arrival_merges_a_triple_fills_the_cart_or_warns_that_it_is_nearly_full(string cart, char arriving, CartArrival expected)
    {
        var model = Model("");
        Lay(model, cart);
        var item = New(arriving);
        item.State = FruitState.MOVING_TO_CART;
        // The item must have its slot before it arrives, since the third A has to stand beside the
        // other two to complete the triple.
        model.Insert(item);

        var arrival = model.Arrive(item);

        Assert.Equal(expected, arrival.Kind);
        if (expected == CartArrival.Merge)
        {
            // These numbers belong to the one merging row: "BCDEAA" plus A puts the triple at
            // slots 4 to 6 and leaves B, C, D and E as a fill of 4.
            Assert.Equal(4, arrival.MergeIndex);
            Assert.Equal(FruitState.DELETED, item.State);
            Assert.Empty(model.History);
            Assert.Equal(4, model.Count());
        }
        else
        {
            Assert.Equal(FruitState.IN_CART, item.State);
            Assert.Same(item, model.History[^1]);
        }
    }

    /// <summary>
    /// Five plain items are already in the cart, so a plain D would be the sixth and give LowSpace.
    /// The Special item only lands, and it alone is kept in the history.
    /// </summary>
    [Theory]
    [InlineData(CartItemKind.BoosterPickUp, CartArrival.BoosterPickUp)]
    [InlineData(CartItemKind.Collectable, CartArrival.UsedUp)]
    [InlineData(CartItemKind.DailyChallenge, CartArrival.UsedUp)]
    [InlineData(CartItemKind.Special, CartArrival.Landed)]
    public void Special_items_act_or_go_on_arrival_and_only_a_plain_sixth_warns(CartItemKind kind, CartArrival expected)
    {
        var model = Model("");
        Lay(model, "AABBC");
        var item = New('D', kind);
        model.Insert(item);
        Assert.Equal(expected, model.Arrive(item).Kind);
        Assert.Equal(expected == CartArrival.Landed ? 1 : 0, model.History.Count);
    }

    [Fact]
    public void Taps_while_seven_entries_sit_in_the_cart_wait_in_tap_order_until_a_merge_makes_room()
    {
        var model = Model("AAABCDEFG");
        TapIn(model, "BCDEAAA");
        // The inner ToList fixes the order before any arrival changes the model, and the outer one
        // makes the lazy Select run. The last A completes the triple at slot 4.
        var arrivals = model.Entries.ToList().Select(model.Arrive).ToList();
        Assert.Equal(new CartArrivalResult(CartArrival.Merge, 4), arrivals[^1]);
        Assert.Equal(7, model.Entries.Count);

        var f = model.Pile.First(i => i.MeshId == 'F' - 'A' + 1);
        var g = model.Pile.First(i => i.MeshId == 'G' - 'A' + 1);
        model.Tap(f);
        model.Tap(g);
        // Room is judged by entries, not by fill: the merged As still hold three of the seven
        // slots, although only four items count.
        Assert.False(model.CanTakeQueued);
        Assert.False(model.TryTakeQueued(out _));
        Assert.Equal([f, g], model.Queue);
        Assert.All(model.Queue, q => Assert.Equal(FruitState.WAITING, q.State));

        // Removing merged items is the caller's step, and it is what opens the queue again: 7 - 3
        // leaves four entries, enough room for F and G. The copy is needed because removal changes
        // the list being walked.
        foreach (var merged in model.Entries.Where(e => e.State == FruitState.DELETED).ToList()) model.RemoveFromCart(merged);
        Assert.True(model.CanTakeQueued);
        while (model.TryTakeQueued(out var next)) model.Insert(next);
        Assert.Equal("BCDEFG", Kinds(model.Entries));
        Assert.Empty(model.Queue);
    }

    [Fact]
    public void A_tap_on_an_item_not_lying_in_the_pile_is_refused()
    {
        var model = Model("A");
        var item = model.Pile[0];
        Assert.True(model.Tap(item));
        Assert.False(model.Tap(item));
        Assert.Single(model.Queue);
        Assert.Empty(model.Pile);
    }

    [Fact]
    public void Goals_count_down_on_entry_back_up_on_leaving_and_a_finished_goal_stays_finished()
    {
        var model = Model("", ('A', 3), ('B', 1));
        Assert.Equal(new GoalCount(true, false, 2), model.CountGoal(1, 1));
        Assert.Equal(new GoalCount(true, false, 3), model.CountGoal(1, -1));
        Assert.Equal(GoalCount.NotAGoal, model.CountGoal(3, 1));
        Assert.Equal(new GoalCount(true, true, 0), model.CountGoal(2, 1));
        // B reached 0 and was dropped from the goals, so giving one back no longer finds a goal.
        // The level is still not complete because A has 3 left.
        Assert.Equal(GoalCount.NotAGoal, model.CountGoal(2, -1));
        Assert.False(model.Goals.ContainsKey(2));
        Assert.False(model.IsComplete);
    }

    [Fact]
    public void Tapping_the_last_goal_item_marks_all_goals_collected_and_collectables_add_their_increment()
    {
        var model = Model("AB", ('A', 1));
        model.AddToPile(New('C', CartItemKind.Collectable));
        model.AddToPile(New('D', CartItemKind.DailyChallenge));
        model.CollectableIncrement = 2;

        // Each tap takes its item out of the pile and moves the later ones down: index 1 is B,
        // which is no goal, and index 0 is then A, C and D in turn.
        model.Tap(model.Pile[1]);
        Assert.False(model.IsAllObjectiveCollected);
        model.Tap(model.Pile[0]);
        Assert.True(model.IsAllObjectiveCollected);
        model.Tap(model.Pile[0]);
        model.Tap(model.Pile[0]);
        // One collectable counts for the increment of 2, while the daily-challenge item counts as
        // 1. Both are added at the tap, with no arrival.
        Assert.Equal(2, model.CollectableCount);
        Assert.Equal(1, model.DailyChallengeCollected);
    }

    [Fact]
    public void Undo_takes_back_the_newest_arrival_still_in_the_cart_skipping_merged_and_gone_ones()
    {
        var model = Model("");
        var items = new[] { New('A'), New('B'), New('C') };
        foreach (var item in items)
        {
            model.Insert(item);
            model.Arrive(item);
        }
        // The two newest arrivals are ruled out in different ways, one as merged and one as gone,
        // so undo has to reach back to A.
        items[2].State = FruitState.DELETED;
        items[1].IsGone = true;

        Assert.Same(items[0], model.TakeBackLast());
        // The skipped entries leave the history along with A, so a second undo finds nothing.
        Assert.Empty(model.History);
        Assert.DoesNotContain(items[0], model.Entries);
        Assert.Same(items[0], model.Pile[^1]);
        Assert.Null(model.TakeBackLast());
    }

    [Fact]
    public void Emptying_shuffles_the_cart_back_to_the_pile_before_the_queue_and_forgets_everything()
    {
        var model = Model("ABCDX");
        TapIn(model, "ABCD");
        foreach (var e in model.Entries) model.Arrive(e);
        model.Tap(model.Pile[0]);
        var queued = model.Queue[0];
        var random = new Random(7);
        var expected = model.Entries.ToList();
        // A second generator with the same seed repeats the shuffle on a copy: each slot in turn
        // swaps with one drawn from the whole cart. The test therefore pins the number, order and
        // range of the random draws.
        var check = new Random(7);
        for (int k = 0; k < expected.Count; k++)
        {
            int j = check.Next(0, expected.Count);
            (expected[k], expected[j]) = (expected[j], expected[k]);
        }

        var (cart, queue) = model.Empty(random)!.Value;

        Assert.Equal(expected, cart);
        Assert.Equal([queued], queue);
        Assert.Equal([.. expected, queued], model.Pile);
        Assert.Empty(model.Entries);
        Assert.Empty(model.Queue);
        Assert.Empty(model.History);
    }

    [Fact]
    public void Clearing_the_cart_while_the_last_goal_item_waits_in_the_queue_forgets_that_all_goals_were_collected()
    {
        // Seven kinds fill the cart; the last goal item is tapped and waits for room.
        var model = Model("AAABCDEF", ('A', 3));
        TapIn(model, "AABCDEF");
        // TapIn makes no CountGoal call, so the two As are counted here by hand, taking the goal
        // from 3 to 1. The third A is then the last one needed.
        model.CountGoal(1, 2);
        foreach (var e in model.Entries.ToList()) model.Arrive(e);
        Assert.True(model.Tap(model.Pile.First(i => i.MeshId == 1)));
        Assert.True(model.IsAllObjectiveCollected);
        Assert.Single(model.Queue);

        model.Empty(new Random(1));
        Assert.False(model.IsAllObjectiveCollected);
    }

    [Fact]
    public void Emptying_an_empty_cart_changes_nothing_not_even_the_queue()
    {
        var model = Model("A");
        model.Tap(model.Pile[0]);
        Assert.Null(model.Empty(new Random(1)));
        Assert.Single(model.Queue);
    }

    /// <summary>
    /// "CDEAA" needs one A to complete a triple and "CD" needs three. "CDEFG" would need three with
    /// only two slots free. Order matters too: "CDAEF" finds two As, while the same five kinds as
    /// "ACDEF" give NoRoom.
    /// </summary>
    [Theory]
    // Cart as kinds (A and B are goals with 6 and 3 left): the searchlight's kind and count, or '-' when the cart has no room.
    [InlineData("CDEAA", 'A', 1)]
    [InlineData("CDAEF", 'A', 2)]
    [InlineData("ACDEF", '-', 0)]
    [InlineData("CDEFG", '-', 0)]
    [InlineData("CD", 'A', 3)]
    public void The_searchlight_fills_to_the_room_in_the_cart(string cart, char kind, int count)
    {
        var model = Model("", ('A', 6), ('B', 3));
        Lay(model, cart);
        var pick = model.PickSearchlight();
        Assert.Equal(kind == '-' ? SearchlightPick.Outcome.NoRoom : SearchlightPick.Outcome.Found, pick.Result);
        if (pick.Found) Assert.Equal((kind - 'A' + 1, count), (pick.Kind, pick.Count));
    }

    [Fact]
    public void The_searchlight_takes_what_is_left_of_the_last_goal_when_none_has_three_and_nothing_without_goals()
    {
        var model = Model("", ('A', 2), ('B', 1));
        // No goal has three left, so the pick is B (kind 2), the last goal given, with its
        // remaining 1.
        Assert.Equal(new SearchlightPick(SearchlightPick.Outcome.Found, 2, 1), model.PickSearchlight());
        Assert.Equal(SearchlightPick.Outcome.NoGoal, Model("").PickSearchlight().Result);
    }

    /// <summary>
    /// Kind A is never chosen because it is a goal. A filler kind needs at least as many items in
    /// the pile as the wand removes: four Bs serve a count of 3, but five do not serve 6. When B
    /// and C both have three, B wins by coming first.
    /// </summary>
    [Theory]
    // Pile as kinds (A is a goal), the wand's count: the kind it removes, or '-' for none.
    [InlineData("ABBCBCC", 3, 'B')]
    [InlineData("BBCCBB", 3, 'B')]
    [InlineData("BBCCAAA", 3, '-')]
    [InlineData("BBBBB", 6, '-')]
    [InlineData("BBBBBBC", 6, 'B')]
    public void The_wand_takes_fillers_of_the_first_kind_with_a_whole_number_of_triples(string pile, int deleteCount, char kind)
    {
        var model = Model(pile, ('A', 3));
        var chosen = model.ChooseWandItems(deleteCount);
        if (kind == '-') Assert.Empty(chosen);
        else
        {
            Assert.Equal(deleteCount, chosen.Count);
            Assert.All(chosen, c => Assert.Equal(kind - 'A' + 1, c.MeshId));
            // Sorting by pile position must change nothing, so the items are expected in the order
            // they lie in the pile.
            Assert.Equal(chosen, chosen.OrderBy(c => CartModel.IndexOf(model.Pile, c)));
        }
    }
}
