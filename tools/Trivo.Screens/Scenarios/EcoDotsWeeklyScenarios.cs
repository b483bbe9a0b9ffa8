/*
 * Shows the main menu with the eco-dots bar and the weekly bar together. The routine waits until
 * the profile is loaded and the splash is gone, writes the weekly progress and the eco-dots
 * campaign data, and only then loads the menu, so the menu is built from the finished state.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;

internal static class EcoDotsWeeklyScenarios
{
    [ModuleInitializer]
    internal static void Register() =>
        Scenarios.Register(new("eco-dots-weekly", "a partner-campaign player on level 24: the eco-dots bar and the weekly bar side by side", _ => Menu()));

    private static IEnumerator Menu()
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 24;
        p.Stars = 48;
        // This week's event was introduced on an earlier visit; two collectables so far.
        p.WeeklyProgressionIndex = WeeklyProgression.WeeklyProgressionIndex();
        p.WeeklyProgressionProgress = 2;
        var eco = GameState.Instance.EcoDotsData;
        eco.SetEcoDotsAdCreative("spring_ZeziZed_video");
        eco.SetEcoDotsShowed(true);
        // Follows the change of CurrentLevel, so the level manager takes up level 24 before the
        // menu loads.
        Trivo.Game.Level.Content.LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(3.5f);
    }
}
