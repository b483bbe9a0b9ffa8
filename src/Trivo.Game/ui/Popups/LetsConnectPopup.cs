/*
 * Builds a dialog whose right button starts the games sign-in and whose left one starts the social
 * sign-in. PopupManager calls Initialize on every opening, once the popup has been created, so
 * Refresh sets ticks and buttons from the current AccountSystem state. Between OnActivated and
 * OnDeactivated the two log-in events run Refresh again. Both clicks go through SignIn, which
 * picks between the account call and the no-connection popup.
 */
namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Profile;

/// <summary>
/// Invites the player to connect an account (games service, social network) to keep the progress
/// safe. Each button starts its sign-in while the server connection is up, else opens the
/// no-connection notice; the ticks follow the sign-ins while the popup is shown.
/// </summary>
public sealed class LetsConnectPopup : MessagePopup
{
    public LetsConnectPopup() => Type = PopupType.LetsConnect;

    public Button GoogleLogin => PrimaryButton;
    public Button FaceBookLogIn => SecondaryButton!;
    public Image GoogleLoggedIn { get; private set; } = null!;
    public Image FaceBookLoggedIn { get; private set; } = null!;

    protected override string Title => "Save your progress";
    protected override string MessageText => "Connect your games or social account to keep your levels on every device.";
    protected override TextureData Picture => PopupIcons.Heart;
    protected override string PrimaryText => "Games";

    protected override void BuildButtons(UiElement column)
    {
        // This call assigns both button properties, so it must come before the ticks, which are
        // added as children of those buttons.
        AddTwoButtons(column, "Social", OnClickSocial);
        GoogleLoggedIn = PrimaryButton.Add(PopupLook.Icon(PopupIcons.Check.Tinted(Palette.PrimaryEdge), 48f, new Vector2(-10f, 10f), Anchors.TopRight));
        FaceBookLoggedIn = SecondaryButton!.Add(PopupLook.Icon(PopupIcons.Check.Tinted(Palette.SecondaryEdge), 48f, new Vector2(-10f, 10f), Anchors.TopRight));
    }

    private Action<EventData>? _onSignedIn;

    private static AccountSystem? Accounts => GameState.Instance.UserManager?.AccountSystem;

    public override void Initialize(PopupData? data) => Refresh();

    protected override void OnActivated()
    {
        // One delegate is kept and reused, because removal has to pass the same instance that was
        // registered.
        _onSignedIn ??= _ => Refresh();
        EventManager.Instance.Listen(Events.AccountSystemEvents.GoogleLogInEvent, _onSignedIn);
        EventManager.Instance.Listen(Events.AccountSystemEvents.FaceBookLogInEvent, _onSignedIn);
    }

    protected override void OnDeactivated()
    {
        // Null means the popup was never activated, so there is nothing to remove.
        if (_onSignedIn == null) return;
        EventManager.Instance.RemoveListener(Events.AccountSystemEvents.GoogleLogInEvent, _onSignedIn);
        EventManager.Instance.RemoveListener(Events.AccountSystemEvents.FaceBookLogInEvent, _onSignedIn);
    }

    public void Refresh()
    {
        var accounts = Accounts;
        // Comparing with true turns a missing user manager or account system into false, which
        // hides both ticks and leaves both buttons clickable.
        bool g = accounts?.IsGPLoggedIn() == true, f = accounts?.IsFBLoggedIn() == true, ignored = accounts?.IsGPIgnoreLoggedIn() == true;
        // An ignored games sign-in is shown like a completed one: with g false and ignored true,
        // the tick appears and the button is locked.
        GoogleLoggedIn.Visible = g || ignored;
        FaceBookLoggedIn.Visible = f;
        GoogleLogin.Interactable = !g && !ignored;
        FaceBookLogIn.Interactable = !f;
    }

    public override void OnClickPrimary() => SignIn(static users => users.LoginGooglePlayGames());

    public void OnClickSocial() => SignIn(static users => users.LoginFaceBook());

    private void SignIn(Action<UserManager> start)
    {
        // The popup stays open under the sign-in, so a click is ignored only while it animates.
        if (_uiBlocked || Animating) return;
        if (!NoInternetPopup.IsConnected() || GameState.Instance.UserManager is not { } users)
        {
            // No priority is passed, so the notice opens over this popup at once instead of
            // waiting for it to close.
            PopupManager.Instance?.Open(PopupType.NoInternet);
            return;
        }
        start(users);
    }
}
