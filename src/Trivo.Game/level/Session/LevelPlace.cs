namespace Trivo.Game.Level.Session;

using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Profile;

/// <summary>
/// The player's place in the level list as the level session sees it: the active profile's current
/// level and try-again count once the game state has loaded, else an in-memory record (level scenes
/// built on their own in tests, tools and benchmarks).
/// </summary>
public static class LevelPlace
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public int Level = 1;
        public int TryAgainCount;
    }

    private static PerEngine Held => App.State<PerEngine>();

    private static PlayerProfile? Profile =>
        GameState.Instance is { IsInitialized: true } state ? state.ActivePlayerProfile : null;

    public static int CurrentLevel
    {
        get => Profile?.CurrentLevel ?? Held.Level;
        set
        {
            if (Profile is { } p) p.CurrentLevel = (ushort)Math.Clamp(value, 1, ushort.MaxValue);
            else Held.Level = Math.Max(1, value);
        }
    }

    /// <summary>Starts of the current level since the last win.</summary>
    public static int TryAgainCount
    {
        get => Profile?.TryAgainCount ?? Held.TryAgainCount;
        set
        {
            if (Profile is { } p) p.TryAgainCount = (byte)Math.Clamp(value, 0, byte.MaxValue);
            else Held.TryAgainCount = Math.Max(0, value);
        }
    }

    /// <summary>Puts the in-memory record (not a loaded profile) at <paramref name="level"/>.</summary>
    public static void Reset(int level = 1)
    {
        Held.Level = Math.Max(1, level);
        Held.TryAgainCount = 0;
    }

    /// <summary>A level start: one more try, the start events, one more game today, saved and sent.</summary>
    public static void LevelStarted()
    {
        TryAgainCount++;
        if (Profile is not { } p) return;
        LevelEvents.LogLevelStart();
        p.DayGames++;
        p.Save(true);
    }

    /// <summary>A win: the stars and the level's result go to the profile, on to the next level with a fresh try count.</summary>
    public static void LevelWon(int stars)
    {
        if (Profile is { } p)
        {
            p.AdvanceLevel((byte)Math.Clamp(stars, 0, GameRules.MaxStarsPerLevel));
            p.TryAgainCount = 0;
            p.Save(false);
            return;
        }
        Held.Level++;
        Held.TryAgainCount = 0;
    }
}
