/*
 * Registers the optional and the forced update popup, both shown over the main menu. OverMenu
 * waits for the splash to finish, sets up a level 14 player, loads the menu and clears its own
 * popups before opening the requested one. Both use the same Info, so only the popup type tells
 * the two screens apart.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Monetisation.AppUpdate;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

internal static class AppUpdateScenarios
{
    private static readonly AppUpdateInfo Info = new()
    {
        Succeeded = true,
        Availability = UpdateAvailability.UpdateAvailable,
        AvailableVersion = "1.4.0",
        MinimumVersion = "1.3.0",
        Link = "https://trivo.game/download",
        FlexibleAllowed = true,
        ImmediateAllowed = true,
    };

    [ModuleInitializer]
    internal static void Register()
    {
        Add("popup-app-update", "the offer of a newer version, at most once every five days", _ => OverMenu(PopupType.AppUpdate));
        Add("popup-force-update", "the server no longer plays with this version: the version needed, its link and Quit", _ => OverMenu(PopupType.ForceUpdate));
    }

    private static void Add(string name, string description, Func<ScenarioContext, IEnumerator> run) => Scenarios.Register(new(name, description, run));

    private static IEnumerator OverMenu(PopupType type)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 14;
        p.Stars = 38;
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(3.5f);
        // The menu may open popups one after another, so the top one is closed until none is left;
        // the pause gives a following popup time to appear.
        while (PopupManager.Instance!.TopPopup is { } top) { top.ForceClose(); PopupManager.Instance.Close(top.Type); yield return Wait.Seconds(0.3f); }
        // Opened after the loop, which would otherwise close this popup too.
        PopupManager.Instance.Open(type, new AppUpdatePopupData { Info = Info });
        yield return Wait.Seconds(1.2f);
    }
}
