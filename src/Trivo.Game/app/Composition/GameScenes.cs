namespace Trivo.Game.App.Composition;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.MainMenu;

/// <summary>Registers the game's scenes with the engine and starts the first one.</summary>
public static class GameScenes
{
    public static void Register()
    {
        SaveFailures.TellPlayer = ToastUI.ShowError;
        GameFeatures.Attach();
        App.Scenes.Register((int)SceneNames.Splash, nameof(SceneNames.Splash), SplashSceneBuilder.Build);
        App.Scenes.Register((int)SceneNames.MainMenu, nameof(SceneNames.MainMenu), scene => MainMenuSceneBuilder.Build(scene, GameFeatures.Registry));
        App.Scenes.Register((int)SceneNames.Game, nameof(SceneNames.Game), scene => GameSceneBuilder.Build(scene, GameFeatures.Registry.ItemsInLevels()));
        App.Scenes.Register((int)SceneNames.LoadingScene, nameof(SceneNames.LoadingScene), _ => new Node("LoadingScreen").AddBehaviour<LoadingScreen>());
    }

    /// <summary>Loads the splash, the entry into the game; it becomes active at the end of the first frame.</summary>
    public static void Start() => App.Scenes.LoadScene((int)SceneNames.Splash);
}
