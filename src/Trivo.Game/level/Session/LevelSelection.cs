namespace Trivo.Game.Level.Session;

using Trivo.Game.Level.Content;

/// <summary>Which descriptor the game scene plays: the level list's choice for the current level.</summary>
public static class LevelSelection
{
    /// <summary>Points the level list at the current level and returns its descriptor; loads the list first when start-up has not.</summary>
    public static LevelDescriptor? Current()
    {
        LevelManager.CurrentLevelSource = () => LevelPlace.CurrentLevel;
        if (LevelManager.LevelList == null) LevelManager.Init();
        LevelManager.UpdateCurrentLevel();
        return LevelManager.GetCurrentLevelDescriptor();
    }
}
