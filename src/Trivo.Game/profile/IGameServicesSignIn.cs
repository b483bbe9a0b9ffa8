namespace Trivo.Game.Profile;
/// <summary>The platform's game-services account: activation and sign-in with a status and the signed-in user id.</summary>
public interface IGameServicesSignIn
{
    void Activate();

    /// <summary>Signs in, silently or with the platform's own screen; the callback gets success and the user id.</summary>
    void Authenticate(bool interactive, Action<bool, string> onResult);
}
