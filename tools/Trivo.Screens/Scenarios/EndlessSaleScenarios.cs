namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Live.EndlessSale;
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
    }

    private static IEnumerator Open(int taken)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 51;
        p.Stars = 120;
        Trivo.Game.Level.Content.LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => PopupManager.Instance?.TopPopup is EndLessSalePopup { Animating: false });
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator Step(ScenarioContext ctx)
    {
        yield return Open(0);
        var popup = (EndLessSalePopup)PopupManager.Instance!.TopPopup!;
        popup.Cards[0].OnFreeClick();
        yield return Wait.Until(() => !popup.AnimatingMove);
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator End(ScenarioContext ctx)
    {
        yield return Open(0);
        App.Time.Clock = new Trivo.Engine.Time.FakeClock(App.Time.Clock.UtcNow.AddDays(8));
        yield return Wait.Until(() => ((EndLessSalePopup)PopupManager.Instance!.TopPopup!).EndScreenVisible);
        yield return Wait.Seconds(0.3f);
    }
}
