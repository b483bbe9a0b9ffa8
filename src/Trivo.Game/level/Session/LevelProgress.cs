namespace Trivo.Game;

/// <summary>
/// The player's place in the level list, kept in memory until the player profile takes it over:
/// the current level number and how often it was started since the last win.
/// </summary>
public static class LevelProgress
{
    public static int CurrentLevel { get; set; } = 1;
    /// <summary>Starts of the current level since the last win.</summary>
    public static int TryAgainCount { get; set; }

    public static void Reset(int level = 1)
    {
        CurrentLevel = Math.Max(1, level);
        TryAgainCount = 0;
    }

    /// <summary>A win: on to the next level with a fresh try count.</summary>
    public static void LevelWon()
    {
        CurrentLevel++;
        TryAgainCount = 0;
    }
}
