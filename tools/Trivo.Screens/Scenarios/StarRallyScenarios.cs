namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Profile;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Ui.Popups;

internal static class StarRallyScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("star-rally-edit-name", "the rally's name editor with a name too long typed", ctx => EditName(ctx, "RallyRunner123")));
        Scenarios.Register(new("star-rally-edit-name-valid", "the rally's name editor as it opens", ctx => EditName(ctx, null)));
    }

    private static IEnumerator EditName(ScenarioContext ctx, string? typed)
    {
        if (!GameState.Instance.IsInitialized)
        {
            GameState.Instance.Init();
            LevelManager.CurrentLevelSource = () => GameState.Instance.ActivePlayerProfile.CurrentLevel;
        }
        yield return ctx.StartLevel(40);
        yield return ScenarioContext.Seconds(0.6f);
        // The editor comes with the rally's leaderboard; the scenario makes it known itself.
        PopupTemplates.Register(PopupType.EditName, static () => new EditNamePopup());
        GameState.Instance.ActivePlayerProfile.PlayerName = "AnnaSmith";
        var popup = (EditNamePopup)PopupManager.Make().Open(PopupType.EditName)!;
        yield return ScenarioContext.Seconds(0.8f);
        // Typed one character at a time, as a player would.
        if (typed != null)
        {
            popup.NameInput.Value = "";
            foreach (char c in typed) popup.NameInput.Value += c;
        }
        yield return ScenarioContext.Seconds(0.5f);
    }
}
