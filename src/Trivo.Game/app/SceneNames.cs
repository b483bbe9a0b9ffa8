namespace Trivo.Game.App;

using Trivo.Engine.Scenes;

/// <summary>Scene indexes, as the scenes are registered with the engine.</summary>
public enum SceneNames
{
    Splash = 0,
    MainMenu = 1,
    Game = 2,
    LoadingScene = 3,
}
