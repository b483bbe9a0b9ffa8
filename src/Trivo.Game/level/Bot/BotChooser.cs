namespace Trivo.Game.Level.Bot;

using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;

/// <summary>
/// The bot's choice among the items on top of the pile: finish a pair already in the cart, then take
/// kinds whose triple it can complete from what it sees (goals first), then goals, then kinds that
/// already have one in the cart; a new kind is avoided when it would leave fewer than two free slots.
/// Items that are used up on arrival (pick-ups, the week's collectables, the daily challenge's items)
/// are taken whenever two slots are free.
/// </summary>
public sealed class BotChooser
{
    public const int KeepFree = 2;

    private readonly Dictionary<int, int> _inCart = new();
    private readonly Dictionary<int, int> _visible = new();

    /// <summary>Index into <paramref name="visible"/> of the item to tap, or −1 to wait.</summary>
    public int Choose(IReadOnlyList<VisibleItem> visible, GameManager game)
    {
        var goals = game.LevelData.GoalTarget;
        // Every goal item is on its way; the win follows from the last merge.
        if (goals.Count == 0 || visible.Count == 0) return -1;

        _inCart.Clear();
        foreach (var f in game.SelectedFruits) if (f.State != FruitState.DELETED) Add(_inCart, f.MeshId);
        foreach (var f in game.QueuedFruits) Add(_inCart, f.MeshId);
        _visible.Clear();
        foreach (var v in visible) Add(_visible, v.Fruit.MeshId);
        int free = GameManager.MAX_SELECTABLE - game.GetItemCount() - game.QueuedFruits.Count;

        int best = -1;
        int bestScore = int.MinValue;
        for (int i = 0; i < visible.Count; i++)
        {
            var item = visible[i];
            int kind = item.Fruit.MeshId;
            int score = (UsedUpOnArrival(item.Fruit) ? PickUpScore(free) : Score(kind, goals.ContainsKey(kind), free)) * 1000 + Math.Min(item.Hits, 999);
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private int Score(int kind, bool goal, int free)
    {
        _inCart.TryGetValue(kind, out int c);
        c %= 3;
        _visible.TryGetValue(kind, out int v);
        int need = 3 - c;
        if (c == 2) return 1000;
        int score;
        if (v >= need && free >= need) score = 800 + (goal ? 100 : 0) + c * 50;
        else score = (goal ? 300 : 0) + c * 100 + Math.Min(v, 50);
        // The last free slot only ever takes the item that completes a triple.
        if (free <= 1) score -= 5000;
        else if (c == 0 && free - 1 < KeepFree && !(v >= need && free >= need)) score -= 2000;
        return score;
    }

    /// <summary>Pick-ups, weekly collectables and daily-challenge items: gone as they land, worth taking as a player would.</summary>
    private static bool UsedUpOnArrival(FruitObject fruit) => fruit is BoosterObject or CollectableObject or DailyChallengeObject;

    // A pick-up takes no lasting room in the cart and helps at once (time, or fewer fillers).
    private static int PickUpScore(int free) => free >= 2 ? 950 : -5000;

    private static void Add(Dictionary<int, int> map, int key)
    {
        map.TryGetValue(key, out int n);
        map[key] = n + 1;
    }
}
