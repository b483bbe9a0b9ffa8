namespace Trivo.Game;

using Trivo.Engine;

/// <summary>Where a level leads: the main menu, or, while the game has no main menu scene, straight back into the game scene on the player's current level.</summary>
public static class LevelExit
{
    public static bool HasMainMenu => App.Scenes.IsRegistered((int)SceneNames.MainMenu);

    public static void ToMainMenu()
    {
        if (HasMainMenu) Utils.Common.LoadScene(SceneNames.MainMenu);
        else RestartLevel();
    }

    /// <summary>Loads the game scene on the current level (a retry, or the next level after a win).</summary>
    public static void RestartLevel()
    {
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.Game);
    }
}
