namespace Trivo.Game.Ui.Accounts;

using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>Accounts: the sign-in dialog the desktop's providers ask through, and the menu's invitation to connect one.</summary>
public sealed class AccountsFeature : GameFeature
{
    public override string Name => "accounts";

    public override void Register(FeatureRegistry features)
    {
        features.Popup(PopupType.AccountSignIn, static () => new SignInPopup());
        features.MainMenu(static () => new SignInInvitation());
        features.BotAnswer<SignInPopup>(BotSignIn.AnswerSignIn);
        features.BotAnswer<LetsConnectPopup>(BotSignIn.AnswerLetsConnect);
        features.BotAnswer<SettingsPopup>(BotSignIn.AnswerSettings);
    }
}

/// <summary>
/// After the menu's animations, players from level 20 on with no account connected are invited to
/// connect one: at every fifth level, otherwise at most at the first visit of every second session.
/// </summary>
public sealed class SignInInvitation : MenuPart
{
    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile profile)
    {
        if (step != MenuStep.SignInInvitation) return;
        if (ShouldInvite(profile)) menu.AnimationQueue.AddAfterAnimationCallBack(Open);
    }

    public static bool ShouldInvite(PlayerProfile profile)
    {
        if (profile.CurrentLevel < GameRules.LetsConnectEnablesAtLevel) return false;
        var users = GameState.Instance.UserManager;
        // The session rule keeps its own record of the visit, so it is asked last.
        return users != null && !users.IsAccountSignedIn() && users.ShowLetsConnectPopup();
    }

    private static void Open() => PopupManager.Make().Open(PopupType.LetsConnect, null, PopupPriority.SpecialOffer);
}
