namespace Trivo.Game.Profile;
/// <summary>
/// The social account on the desktop: an account on our game server, signed into through the game's
/// sign-in dialog. Initialised at once; logged in from a sign-in until the log-out.
/// </summary>
public sealed class DesktopSocialLogin : ISocialLogin, ISignInToken
{
    private SignedInAccount? _account;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => _account != null;
    public string AccessTokenUserId => _account?.Id ?? "";
    /// <summary>The token of the current sign-in, empty when logged out.</summary>
    public string Token => _account?.Token ?? "";

    public void Init(Action onInitialized, Action<bool> onVisibilityChanged)
    {
        IsInitialized = true;
        onInitialized();
    }

    // The status is known: logged in only after a sign-in in this run.
    public void GetLoginStatus(Action<bool> onResult) => onResult(true);

    public void LogInWithReadPermissions(string[] permissions, Action onResult) =>
        DesktopSignIn.Ask(DesktopSignIn.SocialName, account =>
        {
            _account = account;
            onResult();
        });

    public void LogOut() => _account = null;
}
