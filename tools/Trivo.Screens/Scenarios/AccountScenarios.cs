/*
 * Registers screens about signing in and keeping an account, as named routines that bring the
 * running game to one state and then end. SignIn starts level 12 and opens one popup over it: the
 * conflict alert, the settings or the sign-in dialog. Menu goes to the main menu instead and
 * clears popups until the invitation to connect appears. Both work on the shared GameState profile
 * and PopupManager, so the profile must be loaded before a level or menu is started.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Accounts;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

internal static class AccountScenarios
{
    /// <summary>
    /// The runtime calls this when the module is initialised, so no other code has to name the
    /// class. Only the routines are handed over; being iterators, they do nothing until they are
    /// stepped.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        Add("account-sign-in", "the sign-in dialog with a name and a masked password typed", ctx => SignIn(ctx, null));
        Add("account-sign-in-refused", "the sign-in dialog after a refused sign-in", ctx => SignIn(ctx, new AccountAnswer(AccountAnswerKind.Refused)));
        Add("account-sign-in-empty", "the sign-in dialog as it opens", ctx => SignIn(ctx, null, typed: false));
        Add("account-lets-connect-menu", "the invitation to connect an account after the menu's animations at level 25", _ => Menu(25));
        Add("account-login-alert", "the account conflict alert with the server's message", ctx => SignIn(ctx, null, alert: true));
        Add("account-settings", "the settings with the save-your-progress button", ctx => SignIn(ctx, null, settings: true));
    }

    private static void Add(string name, string description, Func<ScenarioContext, IEnumerator> run) => Scenarios.Register(new(name, description, run));

    /// <summary>
    /// The flags are tested in order: alert first, then settings. Each of those ends the routine
    /// early, so typed and answer matter only when both are false.
    /// </summary>
    private static IEnumerator SignIn(ScenarioContext ctx, AccountAnswer? answer, bool typed = true, bool settings = false, bool alert = false)
    {
        if (!GameState.Instance.IsInitialized)
        {
            GameState.Instance.Init();
            // The lambda reads the profile on every call, so later changes to CurrentLevel are
            // seen.
            LevelManager.CurrentLevelSource = () => GameState.Instance.ActivePlayerProfile.CurrentLevel;
        }
        yield return ctx.StartLevel(12);
        yield return ScenarioContext.Seconds(0.6f);
        if (alert)
        {
            PopupManager.Make().Open(PopupType.LoginAlert, new LoginAlertPopupData
            {
                ErrorMessage = "This account already has progress saved on the server. Load it here, or keep the progress on this device?",
            });
            yield return ScenarioContext.Seconds(1.2f);
            yield break;
        }
        if (settings)
        {
            PopupManager.Make().Open(PopupType.Settings);
            yield return ScenarioContext.Seconds(1.2f);
            yield break;
        }
        var popup = (SignInPopup)PopupManager.Make().Open(PopupType.AccountSignIn,
            new SignInPopupData { Provider = DesktopSignIn.GamesServiceName, Done = _ => { } })!;
        if (typed)
        {
            popup.NameField.Value = "Tiger_7";
            popup.PasswordField.Value = "correct horse";
        }
        // Comes after the typing, so a refusal is shown with the name and password still entered;
        // null leaves the dialog unanswered.
        if (answer != null) popup.ShowAnswer(answer);
        yield return ScenarioContext.Seconds(1.2f);
    }

    private static IEnumerator Menu(int level)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = (ushort)level;
        // Two stars a level: level 25 gives 50.
        p.Stars = (uint)(level * 2);
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        // Other popups of the visit (the daily reward, offers) come first: close them until the invitation shows.
        for (int i = 0; i < 20 && PopupManager.Instance?.IsOpen(PopupType.LetsConnect) != true; i++)
        {
            // Twenty rounds of half a second give the invitation about ten seconds to appear.
            // After that the routine goes on without it.
            yield return Wait.Seconds(0.5f);
            if (PopupManager.Instance!.TopPopup is { } top && top.Type != PopupType.LetsConnect) { top.ForceClose(); PopupManager.Instance.Close(top.Type); }
        }
        yield return Wait.Seconds(1.2f);
    }
}
