namespace Trivo.Game.Level.Session;

/// <summary>The cart's sizes, shared by the rules and the bar that draws them.</summary>
public static class CartModel
{
    /// <summary>Slots in the cart.</summary>
    public const int Capacity = 7;
    /// <summary>At this many counted entries the cart warns that it is nearly full.</summary>
    public const int WarnCount = 6;

    /// <summary>Index of the item in the list by its <see cref="ICartItem.InstanceID"/>, or −1.</summary>
    public static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : ICartItem
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].InstanceID == item.InstanceID) return i;
        return -1;
    }

    /// <summary>Removes the item (found by its number) from the list; false when it was not there.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : ICartItem
    {
        int index = IndexOf(list, item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }
}

/// <summary>
/// The rules of one level's items, as plain data: the pile the player taps from, the queue of tapped
/// items waiting for room, the cart in slot order, the arrivals that undo can take back, and the goals
/// still open. It decides where an item goes and what its arrival leads to; whoever shows the level
/// moves the pictures to match.
/// </summary>
public sealed class CartModel<T> where T : class, ICartItem
{
    private readonly List<T> _pile = new();
    private readonly List<T> _queue = new(CartModel.Capacity);
    private readonly List<T> _cart = new(CartModel.Capacity);
    private readonly List<T> _history = new(CartModel.Capacity);
    private readonly Dictionary<int, int> _goals;

    /// <param name="goals">How many items of each goal kind still have to be collected; the model counts them down in place.</param>
    public CartModel(Dictionary<int, int>? goals = null) => _goals = goals ?? new();

    /// <summary>Items lying in the pile, in the order they came.</summary>
    public IReadOnlyList<T> Pile => _pile;
    /// <summary>Tapped items waiting for room, first tapped first.</summary>
    public IReadOnlyList<T> Queue => _queue;
    /// <summary>The cart in slot order, entries being merged or used up included until they leave.</summary>
    public IReadOnlyList<T> Entries => _cart;
    /// <summary>Items that arrived without causing a merge, oldest first.</summary>
    public IReadOnlyList<T> History => _history;
    /// <summary>The goals still open: kind to items left.</summary>
    public IReadOnlyDictionary<int, int> Goals => _goals;
    /// <summary>The cart list itself, for tests that lay out a cart by hand.</summary>
    internal List<T> EntryList => _cart;

    /// <summary>Set once the last goal item has been tapped: the win follows from its merge.</summary>
    public bool IsAllObjectiveCollected { get; private set; }
    /// <summary>Weekly collectables tapped.</summary>
    public ushort CollectableCount { get; private set; }
    /// <summary>What one collectable adds to <see cref="CollectableCount"/>.</summary>
    public byte CollectableIncrement { get; set; } = 1;
    /// <summary>Daily-challenge items tapped.</summary>
    public ushort DailyChallengeCollected { get; private set; }

    public bool IsComplete => _goals.Count == 0;

    // ---- the pile ----

    public void AddToPile(T item) => _pile.Add(item);

    public void AddToPile(IEnumerable<T> items) => _pile.AddRange(items);

    public bool RemoveFromPile(T item) => CartModel.Remove(_pile, item);

    /// <summary>The first <paramref name="count"/> items of the kind still lying in the pile.</summary>
    public List<T> PileItems(int kind, int count)
    {
        var found = new List<T>(count);
        foreach (var item in _pile)
        {
            if (found.Count == count) break;
            if (item.MeshId == kind && item.State == FruitState.IDLE) found.Add(item);
        }
        return found;
    }

    // ---- taps and the queue ----

    /// <summary>A tap: the item leaves the pile and waits in the queue. False when it is not lying in the pile.</summary>
    public bool Tap(T item)
    {
        if (item.State != FruitState.IDLE) return false;
        IsAllObjectiveCollected = IsAllObjectiveCollected || IsLastObjective(item.MeshId);
        item.State = FruitState.WAITING;
        RemoveFromPile(item);
        _queue.Add(item);
        if (item.Kind == CartItemKind.Collectable) CollectableCount += CollectableIncrement;
        else if (item.Kind == CartItemKind.DailyChallenge) DailyChallengeCollected++;
        return true;
    }

    /// <summary>True exactly when one goal is open, of this kind, with one item left.</summary>
    public bool IsLastObjective(int meshId) =>
        _goals.Count == 1 && _goals.TryGetValue(meshId, out int left) && left == 1;

    /// <summary>
    /// Whether the queue may move up now: not while the cart list holds all seven entries, those being
    /// merged or used up included until they leave.
    /// </summary>
    public bool CanTakeQueued => _cart.Count <= CartModel.Capacity - 1;

    /// <summary>Takes the first queued item while the cart list has a free slot.</summary>
    public bool TryTakeQueued(out T item)
    {
        if (_queue.Count == 0 || _cart.Count >= CartModel.Capacity)
        {
            item = null!;
            return false;
        }
        item = _queue[0];
        _queue.RemoveAt(0);
        return true;
    }

    /// <summary>
    /// Puts the item into the cart one past the last entry of its kind, or at the right end for a new
    /// kind, so a kind always sits together in tap order. Returns its slot.
    /// </summary>
    public int Insert(T item)
    {
        int index = _cart.Count;
        for (int i = 0; i < _cart.Count; i++)
            if (_cart[i].MeshId == item.MeshId) index = i + 1;
        _cart.Insert(index, item);
        return index;
    }

    public bool RemoveFromCart(T item) => CartModel.Remove(_cart, item);

    // ---- goals ----

    /// <summary>
    /// Counts a goal down by <paramref name="reduction"/> as its item enters the cart (a negative
    /// reduction, an item leaving, adds back). A goal counted down to exactly nothing is finished and
    /// stays finished.
    /// </summary>
    public GoalCount CountGoal(int meshId, int reduction)
    {
        if (!_goals.TryGetValue(meshId, out int remaining)) return GoalCount.NotAGoal;
        if (reduction == remaining)
        {
            _goals.Remove(meshId);
            return new GoalCount(true, true, 0);
        }
        _goals[meshId] = remaining - reduction;
        return new GoalCount(true, false, remaining - reduction);
    }

    // ---- arrivals and merges ----

    /// <summary>
    /// The item reached its slot. Pick-ups and collectables act and go; otherwise a complete triple
    /// merges, else the item joins the history and the fill decides whether the cart is full or nearly.
    /// </summary>
    public CartArrivalResult Arrive(T item)
    {
        item.State = FruitState.IN_CART;
        switch (item.Kind)
        {
            case CartItemKind.BoosterPickUp: return new(CartArrival.BoosterPickUp);
            case CartItemKind.Collectable:
            case CartItemKind.DailyChallenge: return new(CartArrival.UsedUp);
        }
        int triple = TakeTriple();
        if (triple >= 0) return new(CartArrival.Merge, triple);
        _history.Add(item);
        int count = Count();
        if (count == CartModel.Capacity) return new(CartArrival.Full);
        if (count == CartModel.WarnCount && item.Kind == CartItemKind.Plain) return new(CartArrival.LowSpace);
        return new(CartArrival.Landed);
    }

    /// <summary>
    /// The cart's effective fill: pick-ups, collectables, daily-challenge items (used up as they land)
    /// and entries on their way out do not count, and a complete triple about to merge counts nothing.
    /// </summary>
    public int Count()
    {
        int count = 0;
        for (int i = 0; i < _cart.Count; i++)
        {
            var item = _cart[i];
            if (item.Kind is CartItemKind.BoosterPickUp or CartItemKind.Collectable or CartItemKind.DailyChallenge || item.State == FruitState.DELETED) continue;
            if (i >= 2 && item.MeshId == _cart[i - 1].MeshId && item.MeshId == _cart[i - 2].MeshId) count -= 3;
            count++;
        }
        return count;
    }

    /// <summary>
    /// The first triple from the left whose three items have all arrived: marks them as on their way
    /// out and returns the slot of the left one, or −1 when there is none.
    /// </summary>
    public int TakeTriple()
    {
        for (int i = 0; i < _cart.Count - 2; i++)
        {
            var a = _cart[i];
            if (a.Kind == CartItemKind.BoosterPickUp) continue;
            var b = _cart[i + 1];
            var c = _cart[i + 2];
            if (a.MeshId == b.MeshId && b.MeshId == c.MeshId
                && a.State == FruitState.IN_CART && b.State == FruitState.IN_CART && c.State == FruitState.IN_CART)
            {
                a.State = b.State = c.State = FruitState.DELETED;
                return i;
            }
        }
        return -1;
    }

    /// <summary>A pick-up or collectable in the cart is being used up: no count sees it any more.</summary>
    public void UseUp(T item) => item.State = FruitState.DELETED;

    // ---- boosters on the cart ----

    /// <summary>The newest arrival that undo can take back, forgetting those merged or gone; null when there is none.</summary>
    public T? LastArrival()
    {
        _history.RemoveAll(static f => f.IsGone || f.State == FruitState.DELETED);
        return _history.Count > 0 ? _history[^1] : null;
    }

    /// <summary>Undo: the newest arrival leaves the cart and the history for the pile. Its goal is counted back by the caller.</summary>
    public T? TakeBackLast()
    {
        var item = LastArrival();
        if (item == null) return null;
        _history.RemoveAt(_history.Count - 1);
        RemoveFromCart(item);
        _pile.Add(item);
        return item;
    }

    /// <summary>
    /// The clear-cart continue: shuffles the cart (each slot swapped with a random one), sends it and
    /// then the queue back to the pile and forgets the history. Returns the cart in its shuffled order
    /// and the queue, or null (and changes nothing) when the cart is empty.
    /// </summary>
    public (List<T> Cart, List<T> Queue)? Empty(Random random)
    {
        int n = _cart.Count;
        if (n == 0) return null;
        for (int k = 0; k < n; k++)
        {
            int j = random.Next(0, n);
            (_cart[k], _cart[j]) = (_cart[j], _cart[k]);
        }
        var cart = new List<T>(_cart);
        var queue = new List<T>(_queue);
        _pile.AddRange(cart);
        _pile.AddRange(queue);
        _queue.Clear();
        _cart.Clear();
        _history.Clear();
        // Whatever last goal item was tapped is back in the pile: the clock matters again.
        IsAllObjectiveCollected = false;
        return (cart, queue);
    }

    /// <summary>
    /// Which goal kind the searchlight takes and how many. With room for three it takes the first goal
    /// with three still to collect (else the last goal, with what it has left); with less room it
    /// completes a goal pair or single already in the cart, when the cart can take the rest.
    /// </summary>
    public SearchlightPick PickSearchlight()
    {
        int n = _cart.Count;
        if (n <= CartModel.Capacity - 3)
        {
            if (_goals.Count == 0) return new(SearchlightPick.Outcome.NoGoal, int.MinValue, 0);
            int target = int.MinValue, last = int.MinValue;
            foreach (var (kind, left) in _goals)
            {
                last = kind;
                if (left >= 3)
                {
                    target = kind;
                    break;
                }
            }
            if (target == int.MinValue) target = last;
            return new(SearchlightPick.Outcome.Found, target, Math.Min(3, _goals[target]));
        }
        int pick = int.MinValue, count = 0;
        for (int i = 1; i < n; i++)
        {
            int kind = _cart[i].MeshId;
            if (!_goals.ContainsKey(kind)) continue;
            pick = kind;
            if (_cart[i - 1].MeshId == kind)
            {
                count = 1;
                break;
            }
            count = 2;
        }
        bool fits = pick != int.MinValue && count <= CartModel.Capacity - n;
        return new(fits ? SearchlightPick.Outcome.Found : SearchlightPick.Outcome.NoRoom, pick, count);
    }

    /// <summary>
    /// The magic wand's targets, in pile order: <paramref name="deleteCount"/> plain fillers (no goal
    /// kind) of the first kind found with at least that many lying in the pile in a whole number of
    /// triples, so the level stays solvable. None when no kind qualifies.
    /// </summary>
    public List<T> ChooseWandItems(int deleteCount)
    {
        var chosen = new List<T>(deleteCount);
        var counts = new Dictionary<int, int>();
        int target = int.MinValue;
        foreach (var item in _pile)
        {
            if (!IsWandFiller(item)) continue;
            counts.TryGetValue(item.MeshId, out int n);
            counts[item.MeshId] = ++n;
            if (n >= deleteCount && n % 3 == 0)
            {
                target = item.MeshId;
                break;
            }
        }
        if (target == int.MinValue) return chosen;
        foreach (var item in _pile)
        {
            if (chosen.Count == deleteCount) break;
            if (item.MeshId == target && item.State == FruitState.IDLE && item.Kind == CartItemKind.Plain) chosen.Add(item);
        }
        return chosen;
    }

    private bool IsWandFiller(T item) =>
        item.Kind == CartItemKind.Plain && item.State == FruitState.IDLE && !_goals.ContainsKey(item.MeshId);
}
