namespace Trivo.Game.Level.Continue;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Profile;

/// <summary>Where a level leads: the main menu, or, for a level played without a player's profile (tools, tests), straight back into the game scene.</summary>
public static class LevelExit
{
    public static bool HasMainMenu => App.Scenes.IsRegistered((int)SceneNames.MainMenu) && ActivePlayer.Profile != null;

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
