/*
 * Drives the sign-in dialog from typed text to the linked account, with a real server answering
 * over HTTP. The constructor starts the server, points AccountServerClient at its port and makes
 * DesktopSignIn.Prompt open the dialog in the popup fixture. A test then starts a login on
 * AccountSystem, fills the fields with Type, clicks, and calls Answered before it looks at the
 * result. Server, fixture and data folder are made anew for each test.
 */
namespace Trivo.Tests.Accounts;

using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Accounts;
using Trivo.Game.Ui.Popups;
using Trivo.Server;
using Trivo.Tests.Popups;
using Xunit;

/// <summary>The sign-in dialog and the desktop providers against a real game server on a loopback port.</summary>
public class SignInDialogTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trivo-accounts-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly TrivoServerHost _server;
    private readonly PopupFlowFixture _f;

    public SignInDialogTests()
    {
        // Blocks because a constructor can't await. The server has to be up first, since the
        // address below is built from the port it got.
        _server = TrivoServerHost.StartAsync(new TrivoServerOptions { DataDir = _root, AccountPasswordIterations = 1000 }, logging: _ => { })
            .GetAwaiter().GetResult();
        _f = new PopupFlowFixture();
        AccountServerClient.ServerAddress = () => new Uri("http://127.0.0.1:" + _server.Port);
        DesktopSignIn.Prompt = (provider, done) => _f.Popups.Open(PopupType.AccountSignIn, new SignInPopupData { Provider = provider, Done = done });
    }

    public void Dispose()
    {
        _f.Dispose();
        // The server stops before its data folder is deleted, as it may still hold files open
        // there.
        _server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Null whenever the dialog is closed, despite the !, so the waiting helpers test it with a
    /// pattern instead of reading it directly.
    /// </summary>
    private SignInPopup Dialog => _f.Popups.GetOpen<SignInPopup>(PopupType.AccountSignIn)!;

    /// <summary>Frames, with real time passing for the server's answer, until the dialog is no longer waiting.</summary>
    private void Answered()
    {
        var sw = Stopwatch.StartNew();
        _f.Step();
        // Ends when the answer has come, when a successful sign-in has closed the dialog (null
        // doesn't match the pattern), or after 20 seconds. Frames alone advance only game time, so
        // the short sleep gives the server real time to answer.
        while (Dialog is { IsWorking: true } && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            App.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        _f.StepSeconds(0.5f);
    }

    private void Type(string name, string password)
    {
        // Waits for the dialog to exist and finish its entry; the pattern is false while it is
        // null.
        _f.StepUntil(() => Dialog is { Animating: false }, 2f, "the sign-in dialog");
        Dialog.NameField.Value = name;
        Dialog.PasswordField.Value = password;
    }

    [Fact]
    public void Signing_up_and_in_through_the_dialog_links_the_account_and_a_refusal_never_says_which_part_was_wrong()
    {
        var services = new DesktopGameServicesSignIn();
        var social = new DesktopSocialLogin();
        var accounts = new AccountSystem(services, social);
        string? failure = null;
        accounts.AuthorizationFailed += m => failure = m;
        int googleLogIns = 0;
        EventManager.Instance.Listen(Events.AccountSystemEvents.GoogleLogInEvent, _ => googleLogIns++);

        accounts.LoginGooglePlayGames();
        Type("Tiger_7", "correct horse");
        Assert.Equal(SignInPopup.Mask + "", Dialog.PasswordField.Label.Content[..1]);
        Assert.DoesNotContain("correct", Dialog.PasswordField.Label.Content);
        Dialog.OnClickSignUp();
        Answered();
        Assert.False(_f.Popups.IsOpen(PopupType.AccountSignIn));
        Assert.True(accounts.IsGPLoggedIn());
        Assert.Equal((AuthProvider.GooglePlay, 1), (accounts.PrimaryID, googleLogIns));
        Assert.NotEmpty(services.Token);
        // Kept to show below that the other provider, signing in with the same name and password,
        // reaches the same server account.
        string id = accounts.GoogleId;

        // The social sign-in: a wrong password and an unknown name are refused alike and the dialog stays.
        accounts.LoginFaceBook();
        foreach (var (name, password) in new[] { ("tiger_7", "wrong horse"), ("nobody_here", "correct horse") })
        {
            Type(name, password);
            Dialog.OnClickSignIn();
            Answered();
            Assert.Equal(SignInPopup.RefusedText, Dialog.Error.Content);
            // A refusal empties the password, so each further attempt must type it again.
            Assert.Equal("", Dialog.PasswordField.Value);
        }
        // The account was made as "Tiger_7": the name matches regardless of case, while the
        // password must match as typed.
        Type("TIGER_7", "correct horse");
        Dialog.OnClickSignIn();
        Answered();
        Assert.Equal((id, AuthProvider.Facebook), (accounts.FacebookId, accounts.PrimaryID));
        Assert.Equal(AuthProvider.GooglePlay, accounts.PreviousPrimaryID);
        // Refused attempts are not failures for AccountSystem, because the dialog is still open
        // and the player can try again. Only closing it, further down, reports one.
        Assert.Null(failure);

        // A name taken, and then closing the dialog: the sign-in failed, and the toast's text is given.
        accounts.LogOutFacebook();
        accounts.LoginFaceBook();
        Type("Tiger_7", "another horse");
        Dialog.OnClickSignUp();
        Answered();
        Assert.Equal(SignInPopup.NameTakenText, Dialog.Error.Content);
        Dialog.OnClickClose();
        _f.StepSeconds(0.5f);
        Assert.Equal(AccountSystem.AuthorizationFailedText, failure);
        Assert.False(accounts.IsFBLoggedIn());
    }

    [Fact]
    public void Without_a_server_the_dialog_says_so_and_stays_open()
    {
        // Replaces the address set in the constructor. The server is still running, but the client
        // has nowhere to send the request.
        AccountServerClient.ServerAddress = () => null;
        var accounts = new AccountSystem(new DesktopGameServicesSignIn(), new DesktopSocialLogin());
        accounts.LoginGooglePlayGames();
        Type("Tiger_7", "correct horse");
        Dialog.OnClickSignIn();
        Answered();
        Assert.Equal(SignInPopup.UnreachableText, Dialog.Error.Content);
        Type("", "");
        Dialog.OnClickSignIn();
        // There is no Answered before this check: empty fields are refused at the click, without
        // asking the server.
        Assert.Equal(SignInPopup.MissingText, Dialog.Error.Content);
        Assert.False(accounts.IsGPLoggedIn());
    }
}
