namespace Trivo.Game.Level.Boosters;

using Trivo.Engine.Core;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;

/// <summary>
/// The boosters the player holds, as the level sees them: the active profile's inventory, unlock
/// levels and timed boosts once the game state has loaded, else an in-memory record (level scenes
/// built on their own in tests, tools and the bot's runs).
/// </summary>
public static class BoosterInventory
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Dictionary<BoosterType, uint> Counts = new();
        public ushort DuckDashLevel;
    }

    private static PerEngine Held => App.State<PerEngine>();

    private static Dictionary<BoosterType, uint> Counts => Held.Counts;
    private static readonly ProgressManager Unlocks = new(static () => throw new InvalidOperationException("no profile"));

    private static GameState? State => GameState.Instance is { IsInitialized: true } s ? s : null;

    public static uint GetCount(BoosterType type)
    {
        if (State is { } s) return s.ActivePlayerProfile.GetItemCount((uint)type);
        return Counts.TryGetValue(type, out uint n) ? n : 0;
    }

    /// <summary>One booster used: the count goes down by one and the profile is saved on the device (no upload).</summary>
    public static uint Spend(BoosterType type)
    {
        uint left = GetCount(type);
        if (left > 0) left--;
        if (State is { } s)
        {
            s.ActivePlayerProfile.UpdateItemCount((uint)type, left);
            s.ActivePlayerProfile.Save(false);
        }
        else Counts[type] = left;
        return left;
    }

    /// <summary>Still locked for this player: the current level is below the booster's unlock level.</summary>
    public static bool IsLocked(BoosterType type)
    {
        if (State is { } s) return s.ProgressManager.IsBoosterLocked((int)type);
        return LevelPlace.CurrentLevel < Unlocks.UnlockLevel((int)type);
    }

    public static int UnlockLevel(BoosterType type) => Unlocks.UnlockLevel((int)type);

    public static bool IsInfiniteWand => State?.ActivePlayerProfile.IsInfinteWand() ?? false;
    public static bool IsInfiniteHourGlass => State?.ActivePlayerProfile.IsInfinteHourGlass() ?? false;

    /// <summary>The duck dash streak backed up when the level started (0: none).</summary>
    public static ushort DuckDashLevel => State?.ActivePlayerProfile.BackupDuckDashLevel ?? Held.DuckDashLevel;

    /// <summary>Sets the in-memory record (tests, tools, the bot); a loaded profile is not touched.</summary>
    public static void SetCount(BoosterType type, uint count) => Counts[type] = count;

    public static void SetDuckDashLevel(ushort level) => Held.DuckDashLevel = level;
}
