/*
 * Checks the console's rally and events pages against data produced by simulated games. The rally
 * test starts its clock inside yesterday's rally, lets one player join, then moves the clock to
 * the present so that this rally ends and a second player joins today's. It waits for the server
 * to rank the ended rally before opening the browser, because the pages are expected to show both
 * a running and a finished one. The events test uploads a few events and compares the chart, the
 * daily counts and one player's list.
 */
namespace Trivo.Server.Tests.OperatorConsole;

using Microsoft.Extensions.DependencyInjection;
using OpenQA.Selenium;
using Trivo.Server.OperatorConsole.Rally;
using Trivo.Server.RankedEvents;
using Trivo.Server.Tests.RankedEvents;
using Trivo.Server.Tests.Support;

/// <summary>The Star Rally and events pages in a real browser, over rallies played on a clock the test moves.</summary>
public sealed class RallyPagesTests
{
    private const string Password = "correct horse battery";

    [SkippableFact]
    public async Task The_rally_page_shows_the_running_rally_its_groups_with_rivals_marked_and_the_results_of_the_last_one()
    {
        // Day-long rallies back to back; the one before the running one ended at midnight UTC.
        var today = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero);
        // Twenty hours before today's midnight is 04:00 UTC yesterday, well inside the rally that
        // ran from midnight to midnight.
        var clock = new FakeClock(today.AddHours(-20));
        // An epoch at a midnight ten days back with a length of 24 hours makes each rally start at
        // midnight UTC. Groups of five leave four rivals beside a single player, and the short
        // ranking poll keeps the wait below brief.
        await using var b = await ConsoleBrowser.StartAsync(tweak: o => o.StarRally = new StarRallyOptions
        {
            Epoch = today.AddDays(-10).ToString("O"), DurationSeconds = 24 * 3600, GroupSize = 5, LevelBandWidth = 25,
            GroupFillSeconds = 3600, Seed = 7, RankingPollSeconds = 0.1,
        }, services: s => s.AddSingleton<TimeProvider>(clock));
        await b.AddOperatorAsync("alice", Password);

        // Olga has to join before the clock moves, or she would land in today's rally and
        // yesterday's would have no group to rank.
        await using (var old = await TestClient.IdentifiedAsync(b.Host.Port, "device-old"))
        {
            await old.UploadAsync(PlayerDirectoryBehaviour.GameProfile(0, "Olga", 30, 0, 0));
            Assert.Equal(0, (await old.OnboardAsync(9, 30)).ErrorCode);
        }
        // Moving to the present ends yesterday's rally and puts the clock inside today's, which
        // Anabel then joins.
        clock.Now = DateTimeOffset.UtcNow;
        await using var ana = await TestClient.IdentifiedAsync(b.Host.Port, "device-ana");
        await ana.UploadAsync(PlayerDirectoryBehaviour.GameProfile(0, "Anabel", 40, 0, 0));
        var board = (await ana.OnboardAsync(6, 40)).LeaderboardID!;
        // Adds 20 to the 6 she joined with, which gives the 26 expected in her row of the
        // standings.
        Assert.Equal(0, await ana.AddScoreAsync(20, 41, board));
        // Measured in real time, not on the test's clock, so the loop gives up after ten seconds
        // wherever that clock stands.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var rally = b.Host.Services.GetRequiredService<RallyBoard>();
        // The first condition must stay first: while no past rally is listed it short-circuits, so
        // Rows[0] is read only afterwards. Yesterday's midnight in Unix seconds selects the ended
        // rally, and its group counts as ranked once RankedAt is set.
        while ((await rally.PastRalliesAsync(null, 5, default)).Rows.Count == 0 || (await rally.GroupsAsync(today.AddDays(-1).ToUnixTimeSeconds(), null, 5, default)).Rows[0].RankedAt == null)
        {
            Assert.True(DateTime.UtcNow < deadline, "the ended rally was never ranked");
            await Task.Delay(100);
        }

        b.SignIn("alice", Password);
        b.Open("/console/rally");
        Assert.Contains(today.ToString("yyyy-MM-dd"), b.Text("#running"));
        Assert.Equal(5, b.Driver.FindElements(By.CssSelector("#schedule tbody tr")).Count);
        var group = Assert.Single(b.Driver.FindElements(By.CssSelector("#groups tbody tr")));
        // One player and four rivals fill the group of five.
        Assert.Equal(("1", "4"), (group.FindElement(By.CssSelector("td:nth-child(3)")).Text, group.FindElement(By.CssSelector("td:nth-child(4)")).Text));
        // Ten windows have passed since the epoch, but only yesterday's was played, and only that
        // one is listed.
        Assert.Single(b.Driver.FindElements(By.CssSelector("#past tbody tr")));
        b.Screenshot("rally");

        b.ClickAndWait(group.FindElement(By.CssSelector("a")));
        // Looked up after the click, because elements found on the previous page can't be used
        // once the browser has moved on.
        var rows = b.Driver.FindElements(By.CssSelector("#standings tbody tr"));
        Assert.Equal(5, rows.Count);
        Assert.Equal(4, b.Driver.FindElements(By.CssSelector("#standings tr.rival .tag.rival")).Count);
        var own = b.Driver.FindElement(By.CssSelector("#standings tr.player"));
        Assert.Equal(("Anabel", "26"), (own.FindElement(By.CssSelector("a")).Text, own.FindElement(By.CssSelector("td:nth-child(3)")).Text));
        b.Screenshot("rally-group");
        b.ClickAndWait(own.FindElement(By.CssSelector("a")));
        Assert.Contains("rank", b.Text("#rally-group"));

        // The rally before: its group is ranked and shows its final places.
        b.Open("/console/rally");
        // The first link leads from the list of past rallies to yesterday's, the second from there
        // to its group, so both steps of the navigation are tested.
        b.ClickAndWait(b.Driver.FindElement(By.CssSelector("#past a")));
        b.ClickAndWait(b.Driver.FindElement(By.CssSelector("#groups a")));
        Assert.Contains("ranked", b.Text("main .sub"));
        Assert.Equal("Olga", b.Text("#standings tr.player a"));
        Assert.Equal(4, b.Driver.FindElements(By.CssSelector("#standings tr.rival")).Count);
    }

    [SkippableFact]
    public async Task The_events_page_charts_the_counts_by_kind_and_day_and_shows_a_players_recent_events()
    {
        await using var b = await ConsoleBrowser.StartAsync();
        await b.AddOperatorAsync("alice", Password);
        await using var ana = await TestClient.IdentifiedAsync(b.Host.Port, "device-ana");
        await ana.SyncEventsAsync([1, 2, 3, 4], "menu");
        b.SignIn("alice", Password);

        b.Open("/console/events");
        // Four events of one kind on one day make a single bar, whose inner markup names the kind.
        Assert.Contains("Level start", Assert.Single(b.Driver.FindElements(By.CssSelector("#events-chart rect"))).GetAttribute("innerHTML"));
        var today = b.Driver.FindElement(By.CssSelector("#counts tbody tr"));
        // The day is followed by two figures, both 4, since no other kind of event was sent.
        Assert.Equal(DateTime.UtcNow.ToString("yyyy-MM-dd") + " 4 4", today.Text);
        b.Driver.FindElement(By.Id("event-user")).SendKeys(ana.UserId);
        b.Driver.FindElement(By.CssSelector("#event-user")).Submit();
        // Submit is used here instead of ClickAndWait, so the test itself has to wait for the page
        // with the player's events.
        new OpenQA.Selenium.Support.UI.WebDriverWait(b.Driver, TimeSpan.FromSeconds(10)).Until(d => d.FindElements(By.CssSelector("#player-events")).Count > 0);
        Assert.Equal(4, b.Driver.FindElements(By.CssSelector("#player-events tbody tr")).Count);
        b.Screenshot("events");
    }
}
