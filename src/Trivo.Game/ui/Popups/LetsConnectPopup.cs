namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

/// <summary>
/// Invites the player to connect an account (games service, social network) to keep the progress
/// safe. Signing in needs the account services and a server connection; until they answer, each
/// button leads to the no-connection notice.
/// </summary>
public sealed class LetsConnectPopup : MessagePopup
{
    public LetsConnectPopup() => Type = PopupType.LetsConnect;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Func<bool> IsGamesServiceSignedIn = static () => false;
        public Func<bool> IsSocialSignedIn = static () => false;
        public Func<bool> IsGamesServiceIgnored = static () => false;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Sign-in state from the account services, once they exist.</summary>
    public static Func<bool> IsGamesServiceSignedIn { get => Held.IsGamesServiceSignedIn; set => Held.IsGamesServiceSignedIn = value; }
    public static Func<bool> IsSocialSignedIn { get => Held.IsSocialSignedIn; set => Held.IsSocialSignedIn = value; }
    public static Func<bool> IsGamesServiceIgnored { get => Held.IsGamesServiceIgnored; set => Held.IsGamesServiceIgnored = value; }

    public Button GoogleLogin => PrimaryButton;
    public Button FaceBookLogIn => SecondaryButton!;
    public Image GoogleLoggedIn { get; private set; } = null!;
    public Image FaceBookLoggedIn { get; private set; } = null!;

    protected override string Title => "Save your progress";
    protected override string MessageText => "Connect an account to keep your levels on every device.";
    protected override TextureData Picture => PopupIcons.Heart;
    protected override string PrimaryText => "Games";

    protected override void BuildButtons(UiElement column)
    {
        AddTwoButtons(column, "Social", OnClickSocial);
        GoogleLoggedIn = PrimaryButton.Add(PopupLook.Icon(PopupIcons.Check.Tinted(Palette.PrimaryEdge), 48f, new Vector2(-10f, 10f), Anchors.TopRight));
        FaceBookLoggedIn = SecondaryButton!.Add(PopupLook.Icon(PopupIcons.Check.Tinted(Palette.SecondaryEdge), 48f, new Vector2(-10f, 10f), Anchors.TopRight));
    }

    public override void Initialize(PopupData? data) => Refresh();

    public void Refresh()
    {
        bool g = IsGamesServiceSignedIn(), f = IsSocialSignedIn(), ignored = IsGamesServiceIgnored();
        GoogleLoggedIn.Visible = g || ignored;
        FaceBookLoggedIn.Visible = f;
        GoogleLogin.Interactable = !g && !ignored;
        FaceBookLogIn.Interactable = !f;
    }

    public override void OnClickPrimary() => SignIn();

    private void OnClickSocial() => SignIn();

    private static void SignIn()
    {
        if (!NoInternetPopup.IsConnected()) PopupManager.Instance?.Open(PopupType.NoInternet);
    }
}
