namespace Trivo.Game.Profile;
/// <summary>A desktop has no game-services account: every sign-in reports "not signed in".</summary>
public sealed class DesktopGameServicesSignIn : IGameServicesSignIn
{
    public void Activate() { }

    public void Authenticate(bool interactive, Action<bool, string> onResult) => onResult(false, "");
}
