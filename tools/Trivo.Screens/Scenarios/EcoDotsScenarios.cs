/*
 * Shows the eco dots of a partner-campaign player and a notification displayed inside the game.
 * Menu turns the loaded profile into such a player by setting the ad creative, then loads the main
 * menu. Choice builds on Menu at level 41, where the popup opens by itself, and Certificate builds
 * on Choice and hands the popup a certificate painted here in code. InGame stands apart: it needs
 * only an ordinary player on the main menu.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using static Trivo.Game.Ui.IconPainter;

internal static class EcoDotsScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        // The showed flag is all that separates the first two pictures. Set, the menu shows the
        // bar; not set, it counts as a first visit and the explanation opens.
        Scenarios.Register(new("eco-dots-bar", "a partner-campaign player on level 12: the eco-dots bar towards level 40", _ => Menu(12, showed: true)));
        Scenarios.Register(new("eco-dots-info", "a partner-campaign player's first visit: the eco dots explained", _ => Menu(12, showed: false)));
        Scenarios.Register(new("eco-dots-choice", "level 41: the impact choice with the tree picked", Choice));
        Scenarios.Register(new("eco-dots-certificate", "the partner's certificate shown in the popup", Certificate));
        Scenarios.Register(new("notification-in-game", "a reminder that came due while playing, shown inside the game", InGame));
    }

    private static IEnumerator Menu(int level, bool showed)
    {
        // The profile may be ready while the splash is still active. Waiting for both keeps the
        // splash from loading its next scene over the menu requested below.
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = (ushort)level;
        // Two stars a level gives a believable total: 24 at level 12, 82 at level 41.
        p.Stars = (uint)(level * 2);
        var eco = GameState.Instance.EcoDotsData;
        // The creative and the showed flag must be in place before the menu scene loads, since the
        // menu decides on the bar or the popup as it enters.
        eco.SetEcoDotsAdCreative("spring_ZeziZed_video");
        eco.SetEcoDotsShowed(showed);
        Trivo.Game.Level.Content.LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(3.5f);
    }

    private static IEnumerator Choice(ScenarioContext ctx)
    {
        yield return Menu(41, showed: true);
        // Nothing here opens the popup; the menu does so at level 41. Waiting for the exact type,
        // with its animation over, is also what makes the cast on the next line valid. The
        // null-conditional access lets the wait start before there is a popup manager.
        yield return Wait.Until(() => PopupManager.Instance?.TopPopup is EcoDotPopup { Animating: false });
        ((EcoDotPopup)PopupManager.Instance!.TopPopup!).OnClickTab(EcoDotPopup.EcoType.Tree);
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator Certificate(ScenarioContext ctx)
    {
        // Runs the whole choice first, so the tree is already picked and the same popup is still
        // on top when the certificate is handed to it.
        yield return Choice(ctx);
        ((EcoDotPopup)PopupManager.Instance!.TopPopup!).ShowCertificate(PaintedCertificate());
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator InGame(ScenarioContext ctx)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        // An early level without a campaign, so that the eco dots stay out of this picture.
        GameState.Instance.ActivePlayerProfile.CurrentLevel = 7;
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        // Gives the menu time to settle before the notification slides in over it.
        yield return Wait.Seconds(3f);
        // The notifier is called directly with a notification dated now, so the picture does not
        // depend on a schedule or on the platform delivering it.
        new InGameNotifier().Show(new ScheduledNotification(1, NotificationsHelper.CHANNEL_LIVES, "Lives refilled!",
            "All five lives are back. Ready for the next level?", DateTime.UtcNow, "", "icon_0", "icon_1"));
        yield return Wait.Seconds(0.8f);
    }

    /// <summary>A certificate as the partner draws one: paper, a green frame, the tree and a seal.</summary>
    private static TextureData PaintedCertificate() => new IconPainter(400, 400)
        .Fill(Box(200, 200, 196, 196, 18), Color.Hex("#2A9445"))
        .Fill(Box(200, 200, 184, 184, 12), Color.Hex("#FFF8E6"))
        .Fill(Box(200, 200, 170, 170, 8), Color.Hex("#FFFDF4"), outline: 3f, rim: Color.Hex("#B9D9B0"))
        .Fill(Box(200, 272, 12, 40, 4), Color.Hex("#8A5A2B"))
        .Fill(Union(Circle(200, 170, 70), Circle(150, 220, 50), Circle(250, 220, 50)), Color.Hex("#3DBE5A"), outline: 6f, rim: Color.Hex("#2A9445"))
        .Fill(Box(200, 332, 120, 6, 3), Color.Hex("#B9D9B0"))
        .Fill(Box(200, 352, 80, 5, 3), Color.Hex("#B9D9B0"))
        .Fill(Circle(320, 320, 34), Color.Hex("#FFC928"), outline: 5f, rim: Color.Hex("#E59A00"))
        .Fill(Star(320, 320, 20, 9), Color.Hex("#FFF1B0"))
        .ToTexture("certificate");
}
