namespace Trivo.Game;

/// <summary>Which descriptor the game scene plays: the level list's choice for the current level.</summary>
public static class LevelSelection
{
    /// <summary>Points the level list at the current level and returns its descriptor.</summary>
    public static LevelDescriptor? Current()
    {
        LevelManager.CurrentLevelSource = () => LevelProgress.CurrentLevel;
        LevelManager.UpdateCurrentLevel();
        return LevelManager.GetCurrentLevelDescriptor();
    }
}
