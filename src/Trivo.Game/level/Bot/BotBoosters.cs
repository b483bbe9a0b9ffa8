namespace Trivo.Game.Level.Bot;

using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;

/// <summary>
/// When the bot spends a booster, pressing its button like a player: the freeze when time runs
/// short, undo when the cart is about to fill with items that cannot pair, the searchlight for goal
/// items the pile hides, the blow dryer when no goal shows and the searchlight cannot help.
/// </summary>
public sealed class BotBoosters
{
    public const float Cooldown = 1.2f;
    public const float FreezeBelowSeconds = 25f;
    public const int ReleaseAfterFrames = 2;

    private readonly Dictionary<int, int> _inCart = new();
    private double _next;
    private bool _pressing;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public bool Enabled = true;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Off for runs that measure the game without boosters.</summary>
    public static bool Enabled { get => Held.Enabled; set => Held.Enabled = value; }

    /// <summary>Presses a booster button when one helps; true while that press is under way (the bot waits).</summary>
    public bool Step(GameManager game, UI ui, IReadOnlyList<VisibleItem> visible)
    {
        if (_pressing) return true;
        if (!Enabled) return false;
        double now = App.Time.Time;
        if (now < _next) return false;
        if (Choose(game, ui, visible) is not { } type) return false;
        var button = Array.Find(ui.BoosterButtons, b => b.type == type);
        if (button == null) return false;
        _next = now + Cooldown;
        var rect = button.ScreenRect;
        var pixel = new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        App.Input.FeedPointerDown(pixel);
        _pressing = true;
        App.Routines.Start(Release(pixel), ui);
        return true;
    }

    private System.Collections.IEnumerator Release(System.Numerics.Vector2 pixel)
    {
        yield return Wait.Frames(ReleaseAfterFrames);
        App.Input.FeedPointerUp(pixel);
        _pressing = false;
    }

    /// <summary>The booster worth using now, or null.</summary>
    public BoosterType? Choose(GameManager game, UI ui, IReadOnlyList<VisibleItem> visible)
    {
        var goals = game.LevelData.GoalTarget;
        if (goals.Count == 0 || game.IsGameOver || game.IsAllObjectiveCollected) return null;
        _inCart.Clear();
        foreach (var f in game.SelectedFruits)
        {
            if (f.State == FruitState.DELETED) continue;
            _inCart.TryGetValue(f.MeshId, out int n);
            _inCart[f.MeshId] = n + 1;
        }
        int free = GameManager.MAX_SELECTABLE - game.GetItemCount() - game.QueuedFruits.Count;
        bool goalVisible = false, completes = false;
        foreach (var v in visible)
        {
            int kind = v.Fruit.MeshId;
            if (goals.ContainsKey(kind)) goalVisible = true;
            if (_inCart.TryGetValue(kind, out int c) && c % 3 == 2) completes = true;
        }

        if (game.LevelTimer.TimeLeft < FreezeBelowSeconds && !game.IsFreezeRunning && Usable(ui, BoosterType.Freeze)) return BoosterType.Freeze;
        if (game.IsBoosterBusy) return null;
        if (free <= 1 && !completes && game.History.Count > 0 && Usable(ui, BoosterType.Undo)) return BoosterType.Undo;
        bool lightHelps = !goalVisible && SearchlightFits(game, goals, free);
        if (lightHelps && Usable(ui, BoosterType.Flashlight)) return BoosterType.Flashlight;
        if (!goalVisible && free >= 2 && Usable(ui, BoosterType.Hairdrier)) return BoosterType.Hairdrier;
        return null;
    }

    /// <summary>Whether the searchlight would find room for its items (the same rule it applies, without its message).</summary>
    private static bool SearchlightFits(GameManager game, Dictionary<int, int> goals, int free)
    {
        var cart = game.SelectedFruits;
        int n = cart.Count;
        if (n <= GameManager.MAX_SELECTABLE - 3) return free >= 3;
        int count = 0;
        bool found = false;
        for (int i = 1; i < n; i++)
        {
            if (!goals.ContainsKey(cart[i].MeshId)) continue;
            found = true;
            if (cart[i - 1].MeshId == cart[i].MeshId)
            {
                count = 1;
                break;
            }
            count = 2;
        }
        return found && count <= GameManager.MAX_SELECTABLE - n;
    }

    private static bool Usable(UI ui, BoosterType type)
    {
        foreach (var b in ui.BoosterButtons)
            if (b.type == type) return !b.IsLocked && b.Count > 0;
        return false;
    }
}
