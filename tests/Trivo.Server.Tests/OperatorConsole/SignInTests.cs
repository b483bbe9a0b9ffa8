namespace Trivo.Server.Tests.OperatorConsole;

using System.Net;
using OpenQA.Selenium;
using Trivo.Server.OperatorConsole;

/// <summary>Signing into the console in a real browser.</summary>
public sealed class SignInTests
{
    [SkippableFact]
    public async Task An_operator_signs_in_sees_the_status_page_and_signs_out()
    {
        await using var b = await ConsoleBrowser.StartAsync();
        await b.AddOperatorAsync("alice", "correct horse battery");

        b.Open("/console/status");
        Assert.Equal("/console/sign-in", new Uri(b.Driver.Url).AbsolutePath);
        b.Screenshot("sign-in");

        Assert.Equal("/console/status", b.SignIn("alice", "correct horse battery"));
        Assert.Equal("alice", b.Text("header .who span"));
        Assert.Equal("answers", b.Text("#database"));
        var cookie = b.Driver.Manage().Cookies.GetCookieNamed(ConsoleArea.CookieName);
        Assert.NotNull(cookie);
        Assert.True(cookie.IsHttpOnly);
        Assert.Equal("Strict", cookie.SameSite);

        b.Driver.FindElement(By.CssSelector("header .who button")).Click();
        Assert.Equal("/console/sign-in", new Uri(b.Driver.Url).AbsolutePath);
        b.Open("/console/audit");
        Assert.Equal("/console/sign-in", new Uri(b.Driver.Url).AbsolutePath);
    }

    [SkippableFact]
    public async Task A_change_without_its_anti_forgery_token_is_refused()
    {
        await using var b = await ConsoleBrowser.StartAsync();
        await b.AddOperatorAsync("alice", "correct horse battery");
        b.SignIn("alice", "correct horse battery");

        using var http = b.ClientWithBrowserCookies();
        var status = await http.GetAsync("/console/status");
        Assert.Equal(HttpStatusCode.OK, status.StatusCode);
        var signOut = await http.PostAsync("/console/sign-out", new FormUrlEncodedContent([]));
        Assert.Equal(HttpStatusCode.BadRequest, signOut.StatusCode);

        // The session is still there: the refused post changed nothing.
        b.Open("/console/status");
        Assert.Equal("/console/status", new Uri(b.Driver.Url).AbsolutePath);
    }
}
