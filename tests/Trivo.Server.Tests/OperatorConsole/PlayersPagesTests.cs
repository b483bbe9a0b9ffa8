/*
 * Drives the players' pages of the operator console in a real browser while simulated games stay
 * connected to the same server over its protocol. The first test is one long story: search, place
 * in a cohort, sign out, revoke, read the audit. Its steps depend on the state left by the earlier
 * ones, so they can't be reordered. Each console action is checked from both sides, by what the
 * page says and by what the game's connection receives. The second test posts directly over HTTP
 * with the browser's session, to show that a request lacking the form's token leaves the device as
 * it was.
 */
namespace Trivo.Server.Tests.OperatorConsole;

using System.Net;
using System.Net.WebSockets;
using Google.FlatBuffers;
using OpenQA.Selenium;
using OpenQA.Selenium.Support.UI;
using Trivo.Protocol;
using Trivo.Server.OperatorConsole.Players;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>The players' pages in a real browser, with games connected over the protocol.</summary>
public sealed class PlayersPagesTests
{
    private const string Password = "correct horse battery";

    /// <summary>
    /// Polls until at least one element matches, and throws a timeout exception after ten seconds,
    /// so a missing element fails the test at this point.
    /// </summary>
    private static void WaitFor(ConsoleBrowser b, string css) =>
        new WebDriverWait(b.Driver, TimeSpan.FromSeconds(10)).Until(d => d.FindElements(By.CssSelector(css)).Count > 0);

    private static string Outcome(ConsoleBrowser b)
    {
        // The outcome message belongs to the page that follows a posted form, so its text is read
        // only once the element exists.
        WaitFor(b, "#outcome");
        return b.Text("#outcome");
    }

    [SkippableFact]
    public async Task An_operator_finds_a_player_places_them_in_a_cohort_the_game_receives_signs_a_device_out_and_revokes_it()
    {
        await using var b = await ConsoleBrowser.StartAsync();
        await b.AddOperatorAsync("alice", Password);
        await using var ana = await TestClient.IdentifiedAsync(b.Host.Port, "device-ana");
        // The level, stars and coins given here (12, 31, 940) are the figures the player's page
        // must show further down.
        await ana.UploadAsync(PlayerDirectoryBehaviour.GameProfile(0, "Anabel", 12, 31, 940));
        await using var bo = await TestClient.IdentifiedAsync(b.Host.Port, "device-bo");
        await bo.UploadAsync(PlayerDirectoryBehaviour.GameProfile(0, "Bo", 3, 4, 50));
        await ana.SyncEventsAsync([1, 2, 3], "menu");
        b.SignIn("alice", Password);

        b.Open("/console/players");
        Assert.Equal(2, b.Driver.FindElements(By.CssSelector("#players tbody tr")).Count);
        b.Screenshot("players");
        // Typed in capitals although the name is "Anabel" and the device "device-ana": one
        // remaining row shows that the search ignores case and that it leaves Bo out.
        b.Driver.FindElement(By.Id("q")).SendKeys("ANA");
        b.ClickAndWait(b.Driver.FindElement(By.CssSelector("#player-search button")));
        new WebDriverWait(b.Driver, TimeSpan.FromSeconds(10)).Until(d => d.Url.Contains("q=ANA"));
        var row = Assert.Single(b.Driver.FindElements(By.CssSelector("#players tbody tr")));
        Assert.Equal(ana.UserId, row.GetAttribute("data-user"));
        b.Screenshot("players-search");
        b.ClickAndWait(row.FindElement(By.CssSelector("a")));
        Assert.Equal($"/console/players/{ana.UserId}", new Uri(b.Driver.Url).AbsolutePath);
        Assert.Equal(("Anabel", "12", "31", "940"), (b.Text("#player-name"), b.Text("#level"), b.Text("#stars"), b.Text("#coins")));
        Assert.Contains("connected", b.Text("#devices tr[data-device='device-ana']"));
        Assert.Equal(3, b.Driver.FindElements(By.CssSelector("#events tbody tr")).Count);

        // A cohort: the connected game receives it.
        b.Driver.FindElement(By.Name("CohortName")).SendKeys("Spring sale");
        // SendKeys adds to whatever a field already holds, so the id is cleared first; otherwise 7
        // would be appended to a prefilled value.
        var id = b.Driver.FindElement(By.Name("CohortId"));
        id.Clear();
        id.SendKeys("7");
        // These are in the form's order. The game gets them reversed: Files[0] = 1 arrives at
        // index 4, and the two zeros come first.
        string[] files = ["1", "7", "7", "0", "0"];
        for (int i = 0; i < files.Length; i++) b.Driver.FindElement(By.Name($"Files[{i}]")).SendKeys(files[i]);
        b.ClickAndWait(b.Driver.FindElement(By.CssSelector("#cohort-form button")));
        Assert.Contains("queued", Outcome(b));
        // The page only reports the change as queued; waiting for this message proves that it
        // reached the open connection without the game asking or reconnecting.
        var m = await ana.NextAsync(Services.User, (int)UserServiceEndpoints.ForceCohortChange);
        var change = Packets.ForceCohortChange.GetRootAsForceCohortChange(new ByteBuffer(m.Body));
        Assert.Equal(("Spring sale", (ushort)7), (change.NewCohortName, change.NewCohortId));
        Assert.Equal(new ushort[] { 0, 0, 7, 7, 1 }, Enumerable.Range(0, change.NewFeatureIdsLength).Select(change.NewFeatureIds)); // last kind first, as the command sends it
        b.Open($"/console/players/{ana.UserId}");
        Assert.Equal("Spring sale (7)", b.Text("#cohort"));
        b.Screenshot("player");

        // Signing out closes the game's connection; it comes back with its secret.
        b.ClickAndWait(b.Driver.FindElement(By.CssSelector("#devices tr[data-device='device-ana'] button.sign-out")));
        Assert.Contains("signed out", Outcome(b));
        // Waits for the close before reading its status, as the server closes the socket
        // independently of the page's answer. The wait is bounded, so a connection left open fails
        // the test.
        await ana.Closed.WaitAsync(TestClient.Wait);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, ana.CloseStatus);
        // Bo's connection is the control: signing out one device must not close another player's.
        Assert.False(bo.Closed.IsCompleted);
        // The same device name identifies again and must get the same user id, which shows that
        // signing out ended the connection but left the account usable.
        await using var again = await TestClient.IdentifiedAsync(b.Host.Port, "device-ana");
        Assert.Equal(ana.UserId, again.UserId);

        // Revoking asks first, then the device is refused and its game starts as a new player.
        b.Open($"/console/players/{ana.UserId}");
        // This link leads only to a confirmation page; the revocation itself is the click on
        // revoke-yes below.
        b.ClickAndWait(b.Driver.FindElement(By.CssSelector("#devices tr[data-device='device-ana'] a.revoke")));
        WaitFor(b, "#revoke-confirm");
        b.Screenshot("player-revoke");
        Assert.False(again.Closed.IsCompleted); // nothing happened before the confirmation
        b.ClickAndWait(b.Driver.FindElement(By.Id("revoke-yes")));
        Assert.Contains("revoked", Outcome(b));
        await again.Closed.WaitAsync(TestClient.Wait);
        Assert.Equal("revoked", b.Text("#devices tr[data-device='device-ana'] td:nth-child(2)"));
        // A bare connection that joins without identifying, so that the error code of the user
        // request can be inspected directly.
        await using (var refused = await TestClient.ConnectAsync(b.Host.Port))
        {
            await refused.JoinAsync();
            Assert.Equal(ErrorCode.AuthPlayerIDInvalid, (ErrorCode)(await refused.UserGetAsync("device-ana")).Response.ErrorCode);
        }

        b.Open("/console/audit");
        // The texts are copied into a list at once, so the three checks work on strings and don't
        // query the browser again.
        var audit = b.Driver.FindElements(By.CssSelector("#audit tbody tr")).Select(r => r.Text).ToList();
        // The audit lists the files in the form's order, 1,7,7,0,0, not in the reversed order sent
        // to the game.
        Assert.Contains(audit, t => t.Contains("place in cohort") && t.Contains("experiment group") && t.Contains("→ Spring sale (7; files 1,7,7,0,0)"));
        Assert.Contains(audit, t => t.Contains("sign device out") && t.Contains("device-ana") && t.Contains("connected → signed out"));
        Assert.Contains(audit, t => t.Contains("revoke device") && t.Contains("secret held → revoked"));
        b.Screenshot("audit-players");
    }

    [SkippableFact]
    public async Task A_player_action_without_its_anti_forgery_token_changes_nothing()
    {
        await using var b = await ConsoleBrowser.StartAsync();
        await b.AddOperatorAsync("alice", Password);
        await using var ana = await TestClient.IdentifiedAsync(b.Host.Port, "device-ana");
        b.SignIn("alice", Password);
        // Uses the signed-in browser's cookies, so the token is the only thing the post below
        // lacks. The successful GET confirms that the session is accepted, which rules out a
        // missing sign-in as the cause of the 400.
        using var http = b.ClientWithBrowserCookies();
        var get = await http.GetAsync($"/console/players/{ana.UserId}");
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        var post = await http.PostAsync($"/console/players/{ana.UserId}?handler=Revoke", new FormUrlEncodedContent([new("Device", "device-ana")]));
        Assert.Equal(HttpStatusCode.BadRequest, post.StatusCode);
        Assert.False(ana.Closed.IsCompleted);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/console/players/no-such-user")).StatusCode);
        b.Open($"/console/players/{ana.UserId}");
        // The same cell reads "revoked" after a real revocation, so "held" shows that the device
        // kept its secret.
        Assert.Equal("held", b.Text("#devices tr[data-device='device-ana'] td:nth-child(2)"));
    }
}
