namespace Trivo.Game.Ui.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.Scenes;
using Trivo.Engine.UI;

/// <summary>The main menu scene: one canvas with the home screen and its controller.</summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var node = new Node("MainMenu");
        node.AddBehaviour(new Canvas { SortOrder = 0 });
        node.AddBehaviour<MainMenuScene>();
    }
}
