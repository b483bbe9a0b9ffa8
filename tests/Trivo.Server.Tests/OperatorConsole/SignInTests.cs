/*
 * Tests how the console lets operators in, keeps them in and turns them away. The browser tests
 * cover the ordinary round trip, the token required on posts, and the delays after repeated
 * failures, which run on a clock the test advances. The restart test uses plain HTTP clients
 * instead: two servers run one after the other on the same database, and a cookie from the first
 * must still be accepted by the second. That works only because both get the same options and find
 * the stored keys again.
 */
namespace Trivo.Server.Tests.OperatorConsole;

using System.Net;
using Microsoft.Extensions.DependencyInjection;
using OpenQA.Selenium;
using Trivo.Server.OperatorConsole;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Accounts;
using Trivo.Server.Tests.Support;

/// <summary>Signing into the console in a real browser.</summary>
public sealed class SignInTests
{
    [SkippableFact]
    public async Task An_operator_signs_in_sees_the_status_page_and_signs_out()
    {
        await using var b = await ConsoleBrowser.StartAsync();
        await b.AddOperatorAsync("alice", "correct horse battery");

        // Opened before signing in, so the console must send the browser to the sign-in page.
        b.Open("/console/status");
        Assert.Equal("/console/sign-in", b.Path());
        b.Screenshot("sign-in");

        // SignIn returns the path the browser ends up on, so a single call both signs in and tells
        // whether it succeeded.
        Assert.Equal("/console/status", b.SignIn("alice", "correct horse battery"));
        Assert.Equal("alice", b.Text("header .who span"));
        Assert.Equal("answers", b.Text("#database"));
        var cookie = b.Driver.Manage().Cookies.GetCookieNamed(ConsoleArea.CookieName);
        Assert.NotNull(cookie);
        // HttpOnly keeps the cookie out of reach of page scripts, and Strict keeps browsers from
        // sending it with requests that come from other sites.
        Assert.True(cookie.IsHttpOnly);
        Assert.Equal("Strict", cookie.SameSite);

        b.ClickAndWait(b.Driver.FindElement(By.CssSelector("header .who button")));
        Assert.Equal("/console/sign-in", b.Path());
        // A second protected page is tried after signing out, to show that the session has ended
        // for the console and not just for the page that was open.
        b.Open("/console/audit");
        Assert.Equal("/console/sign-in", b.Path());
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
        // The session cookie goes along but the form is empty, so the 400 comes from the missing
        // token. The GET before it showed that the session itself is accepted.
        var signOut = await http.PostAsync("/console/sign-out", new FormUrlEncodedContent([]));
        Assert.Equal(HttpStatusCode.BadRequest, signOut.StatusCode);

        // The session is still there: the refused post changed nothing.
        b.Open("/console/status");
        Assert.Equal("/console/status", b.Path());
    }

    /// <summary>
    /// Wrong passwords and unknown names get the same answer; past the free failures of a name (or of
    /// an address, across names) even the right password waits until the clock has moved on.
    /// </summary>
    [SkippableTheory]
    [InlineData("by name")]
    [InlineData("by address")]
    public async Task Wrong_passwords_are_refused_alike_and_repeated_failures_wait(string brake)
    {
        // The waiting time is counted on this clock, so it passes only when the test advances it.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var b = await ConsoleBrowser.StartAsync(tweak: o =>
        {
            // Only the brake under test gets a limit of 1. The other is set to 100, out of reach
            // of these few tries, so that it can't cause the wait instead.
            o.Console.FreeNameFailures = brake == "by name" ? 1 : 100;
            o.Console.FreeAddressFailures = brake == "by address" ? 1 : 100;
        }, services: s => s.AddSingleton<TimeProvider>(clock));
        await b.AddOperatorAsync("alice", "correct horse battery");

        // A wrong password and a name nobody has: one answer for both.
        (string Name, string Password)[] failures = brake == "by name"
            ? [("alice", "correct horse battery!"), ("Alice", "wrong horse battery")]
            : [("mallory", "correct horse battery"), ("bob", "correct horse battery")];
        // By name, "alice" and "Alice" must count as one name: two failures exceed the one free,
        // whereas counted apart each would still be within it. By address, two different unknown
        // names fail once each, and alice must wait although her own name has no failure.
        foreach (var (name, password) in failures)
        {
            Assert.Equal("/console/sign-in", b.SignIn(name, password));
            Assert.Equal(Operators.RefusedText, b.Text(".problem"));
        }
        b.Screenshot("sign-in-refused");

        // The failure past the free one makes the next try wait, however right it is.
        Assert.Equal("/console/sign-in", b.SignIn("alice", "correct horse battery"));
        // The message differs from the refusal above, which shows that this try was held back by
        // the brake and not judged on its password.
        Assert.Equal("Too many tries. Wait 2 s and try again.", b.Text(".problem"));

        // Three seconds is just past the announced two, so the same password must now work.
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal("/console/status", b.SignIn("alice", "correct horse battery"));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_session_outlives_a_restart_and_its_keys_are_stored_sealed(bool postgres)
    {
        await using var db = await TestDatabase.CreateAsync(postgres);
        string sessionKey = Convert.ToBase64String(Enumerable.Range(40, 32).Select(i => (byte)i).ToArray());
        // Used for adding the operator and for both servers, so all three work with the same
        // settings. A different session key at the second start would make the stored keys
        // unreadable.
        void Tweak(TrivoServerOptions o)
        {
            o.AccountPasswordIterations = ConsoleBrowser.TestIterations;
            if (postgres) o.Console.SessionKey = sessionKey; // on SQLite the server makes its own
        }
        await ConsoleBrowser.AddOperatorAsync(db.Options(Tweak), "alice", "correct horse battery");
        var jar = new CookieContainer();
        // Both clients share one jar, and cookies are matched by host and not by port, so the
        // first server's cookie is also sent to the second. Redirects aren't followed: the 302 of
        // a successful sign-in stays visible, and being sent back to the sign-in page can't pass
        // for a 200.
        HttpClient Client(int port) => new(new HttpClientHandler { CookieContainer = jar, AllowAutoRedirect = false }) { BaseAddress = new Uri($"http://127.0.0.1:{port}") };

        // Leaving this block disposes the first server before the second starts, which is the
        // restart being tested.
        await using (var first = await db.StartAsync(Tweak))
        {
            using var http = Client(first.Port);
            Assert.Equal(HttpStatusCode.Redirect, (await ConsoleBrowser.SignInOverHttpAsync(http, "alice", "correct horse battery")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/console/status")).StatusCode);
        }
        await using (var second = await db.StartAsync(Tweak))
        {
            using var http = Client(second.Port);
            // Nobody signs in on this server; the cookie in the jar is all it gets.
            var status = await http.GetAsync("/console/status");
            Assert.Equal(HttpStatusCode.OK, status.StatusCode);
            Assert.Contains("alice", await status.Content.ReadAsStringAsync());

            var stored = await second.Services.GetRequiredService<ConsoleStore>().KeysAsync(CancellationToken.None);
            Assert.NotEmpty(stored);
            // Plain key XML would contain "<". The next check also decodes each key from Base64,
            // which throws if it is anything else, and looks for the XML's master key element
            // inside.
            Assert.All(stored, k => Assert.DoesNotContain("<", k));
            Assert.All(stored, k => Assert.DoesNotContain("masterKey", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(k))));
        }
        // Only SQLite without a configured key makes the server write its own key file, and Unix
        // modes don't exist on Windows. The comparison is exact, so any right for group or others
        // fails it.
        if (!postgres && !OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(db.DataDir, "console-session.key")));
    }
}
