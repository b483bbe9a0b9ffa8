namespace Trivo.Game.Profile;
/// <summary>A desktop has no social-network app: initialised at once, never logged in.</summary>
public sealed class DesktopSocialLogin : ISocialLogin
{
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public string AccessTokenUserId => "";

    public void Init(Action onInitialized, Action<bool> onVisibilityChanged)
    {
        IsInitialized = true;
        onInitialized();
    }

    // Not an error: the status is known, and it is "logged out".
    public void GetLoginStatus(Action<bool> onResult) => onResult(false);

    public void LogInWithReadPermissions(string[] permissions, Action onResult) => onResult();

    public void LogOut() { }
}
