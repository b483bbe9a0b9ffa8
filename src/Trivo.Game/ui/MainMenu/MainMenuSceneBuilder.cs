namespace Trivo.Game.Ui.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.Scenes;
using Trivo.Engine.UI;
using Trivo.Game.App.Features;

/// <summary>The main menu scene: one canvas with the home screen and its controller, with the features' parts of the visit.</summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene, FeatureRegistry features)
    {
        var node = new Node("MainMenu");
        node.AddBehaviour(new Canvas { SortOrder = 0 });
        node.AddBehaviour(new MainMenuScene(features.MakeMenuParts()));
    }
}
