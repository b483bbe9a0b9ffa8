namespace Trivo.Game.App;
/// <summary>Scene indexes, as the scenes are registered with the engine.</summary>
public enum SceneNames
{
    Splash = 0,
    MainMenu = 1,
    Game = 2,
    LoadingScene = 3,
}
