/*
 * Shows the endless sale from its opening to its end screen, and the icon it leaves on the menu.
 * Open puts a level 51 player on the main menu and waits until the menu has opened the sale popup
 * by itself. The other routines all start from there: Step takes the free first pack, Icon closes
 * the popups, and End moves the clock past the sale's time.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

internal static class EndlessSaleScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("endless-sale", "level 51: the endless sale opens with its path of packs", _ => Open(0)));
        Scenarios.Register(new("endless-sale-step", "the endless sale after taking the first free pack: the chain slid forward", Step));
        Scenarios.Register(new("endless-sale-end", "the endless sale's end screen after its time ran out", End));
        Scenarios.Register(new("endless-sale-icon", "the main menu at level 51 once the endless sale is closed: its icon with the time left", Icon));
    }

    private static IEnumerator Open(int taken)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 51;
        p.Stars = 120;
        Trivo.Game.Level.Content.LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        // The sale has to be the top popup and at rest before this returns. Step and End cast the
        // top popup without checking, so they depend on this wait.
        yield return Wait.Until(() => PopupManager.Instance?.TopPopup is EndLessSalePopup { Animating: false });
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator Step(ScenarioContext ctx)
    {
        yield return Open(0);
        var popup = (EndLessSalePopup)PopupManager.Instance!.TopPopup!;
        popup.Cards[0].OnFreeClick();
        // The picture is taken after the chain has stopped, with a short pause for the cards to
        // settle.
        yield return Wait.Until(() => !popup.AnimatingMove);
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator Icon(ScenarioContext ctx)
    {
        yield return Open(0);
        // The sale and whatever waited behind it (the weekly event's introduction) are closed in turn.
        float until = App.Time.UnscaledTime is var t ? (float)t + 20f : 0f;
        // Popups open one after another, so the loop looks again every half second and closes
        // whatever is on top, leaving alone one that is still animating. The limit is 20 seconds
        // of unscaled time: started at 100, it gives up at 120 even if a popup is still open.
        while (PopupManager.Instance!.TopPopup is { } top && App.Time.UnscaledTime < until)
        {
            if (!top.Animating) top.Close();
            yield return Wait.Seconds(0.5f);
        }
        yield return Wait.Seconds(0.5f);
    }

    private static IEnumerator End(ScenarioContext ctx)
    {
        yield return Open(0);
        // The jump is made only after the sale has opened, so its running time was fixed by the
        // earlier clock and eight days exceed it. It starts from the game clock's own time, not
        // the system's.
        App.Time.Clock = new Trivo.Engine.Time.FakeClock(App.Time.Clock.UtcNow.AddDays(8));
        // The popup notices the new time on its own. The cast holds because the sale stays on top
        // while its end screen comes up.
        yield return Wait.Until(() => ((EndLessSalePopup)PopupManager.Instance!.TopPopup!).EndScreenVisible);
        // A week away has made the reminders due; their banners are not what this picture is about.
        NotificationBanner.Instance?.RemoveAll();
        yield return Wait.Seconds(0.3f);
    }
}
