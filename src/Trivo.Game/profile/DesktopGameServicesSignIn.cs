namespace Trivo.Game.Profile;
/// <summary>
/// The games-service account on the desktop: an account on our game server. The automatic (silent)
/// sign-in has nothing to sign in with, so it reports "not signed in" and the accounts file keeps
/// what it knew; the interactive one asks the player through the sign-in dialog.
/// </summary>
public sealed class DesktopGameServicesSignIn : IGameServicesSignIn, ISignInToken
{
    /// <summary>The token of the last interactive sign-in, empty before it.</summary>
    public string Token { get; private set; } = "";

    public void Activate() { }

    public void Authenticate(bool interactive, Action<bool, string> onResult)
    {
        if (!interactive)
        {
            onResult(false, "");
            return;
        }
        DesktopSignIn.Ask(DesktopSignIn.GamesServiceName, account =>
        {
            if (account == null)
            {
                onResult(false, "");
                return;
            }
            Token = account.Token;
            onResult(true, account.Id);
        });
    }
}
