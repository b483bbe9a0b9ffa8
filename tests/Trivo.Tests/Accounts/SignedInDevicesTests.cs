namespace Trivo.Tests.Accounts;

using Microsoft.Extensions.DependencyInjection;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Server.Accounts;
using Trivo.Tests.Net;
using Xunit;

/// <summary>
/// Installs of the game against a real server, signing into one account through the desktop's
/// games-service provider: the second install finds the first one's progress, and the account
/// conflict takes either answer.
/// </summary>
[Collection("Engine")]
public sealed class SignedInDevicesTests
{
    private sealed record Alert(string Message, Action Load, Action Cancel);

    /// <summary>The sign-in dialog's part, typed by the test: sign up (or in) with this name and password.</summary>
    private static void AnswerSignIns(string name, bool signUp, Action<Alert> onAlert)
    {
        DesktopSignIn.Prompt = (_, done) =>
        {
            using var client = new AccountServerClient();
            var answer = (signUp ? client.SignUpAsync(name, "long enough") : client.SignInAsync(name, "long enough")).GetAwaiter().GetResult();
            done(answer.Kind == AccountAnswerKind.SignedIn ? new SignedInAccount(answer.Id, answer.Token) : null);
        };
        NetPopups.OpenLoginAlert = (message, load, cancel) => onAlert(new Alert(message, load, cancel));
        NetPopups.CloseLoginAlert = () => { };
    }

    /// <summary>Install A plays five levels and signs in; returns the server user that holds them and the account.</summary>
    private static (string User, string Account) FirstInstallSignsIn(GameOnServer g)
    {
        Assert.True(g.Until(g.Synced), g.Describe());
        while (g.Profile.CurrentLevel < 6) g.Profile.AdvanceLevel(3);
        g.Profile.Save(true);
        Assert.True(g.Until(g.Synced), g.Describe());
        string user = Netcode.UserID;

        AnswerSignIns("heron", signUp: true, _ => Assert.Fail("the first install has nothing to conflict with"));
        g.User.LoginGooglePlayGames();
        var accounts = g.User.AccountSystem;
        Assert.True(accounts.IsGPLoggedIn());
        var links = g.Services.GetRequiredService<IProviderLinks>();
        // Reconnected and identified through the provider: the account is linked to this install's user.
        Assert.True(g.Until(() => g.Synced() && links.FindUserAsync(1, accounts.GoogleId, default).GetAwaiter().GetResult() == user), g.Describe());
        Assert.Equal(user, Netcode.UserID);
        Assert.True(g.Services.GetRequiredService<IAccountTokens>().TryVerify(accounts.ProviderToken(AuthProvider.GooglePlay), out _));
        return (user, accounts.GoogleId);
    }

    private static byte[]? StoredProfile(GameOnServer g, string user) => g.Store.GetProfileAsync(user, default).GetAwaiter().GetResult().Data;

    [Fact]
    public void A_fresh_install_that_signs_into_the_account_loads_it_and_continues_from_level_6()
    {
        using var g = new GameOnServer();
        var (userA, account) = FirstInstallSignsIn(g);

        g.Device = "second";
        g.RestartGame();
        Assert.True(g.Until(g.Synced), g.Describe());
        string userB = Netcode.UserID;
        Assert.NotEqual(userA, userB);
        Assert.Equal(1, g.Profile.CurrentLevel);
        byte[] ownSecret = g.User.AccountSystem.DeviceSecret!;

        Alert? alert = null;
        AnswerSignIns("heron", signUp: false, a => alert = a);
        g.User.LoginGooglePlayGames();
        Assert.True(g.Until(() => alert != null), g.Describe());
        Assert.False(string.IsNullOrEmpty(alert!.Message));

        alert.Load();
        Assert.True(g.Until(() => g.Synced() && Netcode.UserID == userA && g.Profile.CurrentLevel == 6), g.Describe());
        Assert.Equal(account, g.User.AccountSystem.GoogleId);
        Assert.Equal(6, g.ServerProfile().Profile.CurrentLevel);
        // The install is the account's now: the server gave it a secret of its own, kept with the account's user.
        Assert.NotNull(g.User.AccountSystem.DeviceSecret);
        Assert.NotEqual(ownSecret, g.User.AccountSystem.DeviceSecret);
        Assert.Equal(userA, g.User.AccountSystem.UserID);

        // The next start of the second install identifies through the account again, with the token it keeps.
        g.RestartGame();
        Assert.True(g.Until(() => g.Synced() && Netcode.UserID == userA), g.Describe());
        Assert.Equal(6, g.Profile.CurrentLevel);

        // Signed out of the games account, it stays the account's user through its own secret.
        g.User.AccountSystem.LogOutGoogle();
        g.User.AccountSystem.SetPrimaryID(AuthProvider.None);
        g.RestartGame();
        Assert.True(g.Until(() => g.Synced() && Netcode.UserID == userA), g.Describe());
        Assert.Equal(6, g.Profile.CurrentLevel);
        // The install's first user keeps what it had.
        Assert.NotNull(StoredProfile(g, userB));
    }

    [Fact]
    public void Keeping_this_installs_account_signs_out_of_the_other_and_stays_where_it_was()
    {
        using var g = new GameOnServer();
        var (userA, _) = FirstInstallSignsIn(g);

        g.Device = "second";
        g.RestartGame();
        Assert.True(g.Until(g.Synced), g.Describe());
        string userB = Netcode.UserID;
        while (g.Profile.CurrentLevel < 3) g.Profile.AdvanceLevel(3);
        g.Profile.Save(true);
        Assert.True(g.Until(g.Synced), g.Describe());

        Alert? alert = null;
        AnswerSignIns("heron", signUp: false, a => alert = a);
        g.User.LoginGooglePlayGames();
        Assert.True(g.Until(() => alert != null), g.Describe());
        alert!.Cancel();

        var accounts = g.User.AccountSystem;
        Assert.False(accounts.IsGPLoggedIn());
        Assert.Equal(AuthProvider.None, accounts.PrimaryID);
        Assert.Equal("", accounts.ProviderToken(AuthProvider.GooglePlay));
        Assert.True(g.Until(() => g.Synced() && Netcode.UserID == userB), g.Describe());
        Assert.Equal(3, g.Profile.CurrentLevel);
        Assert.NotEqual(userA, Netcode.UserID);
    }

    [Fact]
    public void An_install_the_server_refused_for_its_lost_secret_signs_back_into_its_account()
    {
        using var g = new GameOnServer();
        var (userA, _) = FirstInstallSignsIn(g);

        // The accounts file is lost (its secret and tokens with it): the install goes on as a new device.
        g.RestartGame(() => File.Delete(Path.Combine(g.GameData, AccountSystem.AccountsFileName)));
        Assert.True(g.Until(() => g.Synced() && Netcode.UserID.Length > 0 && Netcode.UserID != userA), g.Describe());
        Assert.False(g.User.AccountSystem.IsGPLoggedIn());

        Alert? alert = null;
        AnswerSignIns("heron", signUp: false, a => alert = a);
        g.User.LoginGooglePlayGames();
        Assert.True(g.Until(() => alert != null), g.Describe());
        alert!.Load();
        Assert.True(g.Until(() => g.Synced() && Netcode.UserID == userA && g.Profile.CurrentLevel == 6), g.Describe());
    }
}
