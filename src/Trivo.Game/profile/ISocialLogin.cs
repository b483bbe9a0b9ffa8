namespace Trivo.Game.Profile;
/// <summary>The social network's SDK as the account record uses it.</summary>
public interface ISocialLogin
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>User id of the current access token, empty when there is none.</summary>
    string AccessTokenUserId { get; }

    /// <summary>Initialises; <paramref name="onVisibilityChanged"/> tells whether the game is shown while the SDK's screen is up.</summary>
    void Init(Action onInitialized, Action<bool> onVisibilityChanged);

    /// <summary>Silent status query: the callback gets whether it succeeded (no error, no failure).</summary>
    void GetLoginStatus(Action<bool> onResult);

    void LogInWithReadPermissions(string[] permissions, Action onResult);
    void LogOut();
}
