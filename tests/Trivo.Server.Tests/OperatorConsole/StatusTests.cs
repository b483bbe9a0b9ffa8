/*
 * Covers the status page, the configuration page and the request counter behind the figures. The
 * two-instance test runs two servers on one PostgreSQL database with a shared clock and session
 * key, produces a known number of requests per minute, and compares the page with it. Counts and
 * instance rows are updated separately from the requests that cause them, so the test polls for
 * them before asserting. The configuration test queues cohort changes straight into the store and
 * reads the resulting tables, while the last test exercises the counter alone, without server or
 * browser.
 */
namespace Trivo.Server.Tests.OperatorConsole;

using Microsoft.Extensions.DependencyInjection;
using OpenQA.Selenium;
using Trivo.Server.OperatorConsole;
using Trivo.Server.Tests.Accounts;
using Trivo.Server.Tests.Support;
using Trivo.Server.Users;

/// <summary>The status page: this instance's figures and every instance on the same database.</summary>
public sealed class StatusTests
{
    /// <summary>
    /// Thirty-two bytes, 7 to 38. Both instances must have the same key, or a session signed by one
    /// would not be accepted by the other.
    /// </summary>
    private static readonly string SharedSessionKey = Convert.ToBase64String(Enumerable.Range(7, 32).Select(i => (byte)i).ToArray());

    [SkippableFact]
    public async Task Two_instances_on_one_postgresql_each_show_on_the_status_page_and_a_stopped_one_goes()
    {
        await using var db = await TestDatabase.CreateAsync(true);
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        void Tweak(TrivoServerOptions o)
        {
            o.Console.StatusBeatSeconds = 0.2;
            o.Console.SessionKey = SharedSessionKey;
        }
        void Services(IServiceCollection s) => s.AddSingleton<TimeProvider>(clock);
        await using var a = await ConsoleBrowser.StartAsync(db: db, tweak: Tweak, services: Services);
        // Not declared with await using, because the test stops this instance itself halfway
        // through.
        var b = await db.StartAsync(o =>
        {
            o.AccountPasswordIterations = ConsoleBrowser.TestIterations;
            Tweak(o);
        }, Services);
        await a.AddOperatorAsync("alice", "correct horse battery");

        // Players on both: two on the second instance, one of them uploading.
        await using var one = await TestClient.IdentifiedAsync(b.Port, "status-device-1");
        await using var two = await TestClient.IdentifiedAsync(b.Port, "status-device-2");
        await one.UploadAsync(TestClient.Profile(0, 12));
        // This player stays connected to the first instance: it is the 1 in Counted(1, 0) and the
        // one connection expected on the page.
        await using var three = await TestClient.IdentifiedAsync(a.Host.Port, "status-device-3");

        // Then five minutes of players on the first, each identifying and uploading once. The router
        // counts a request just after answering it, so each minute waits for its counts before the clock moves.
        var metrics = a.Host.Services.GetRequiredService<RequestMetrics>();
        // Takes totals since the start, not per minute. It polls for about five seconds and then
        // returns without failing, so a missing count shows up in the later assertions.
        async Task Counted(long identifications, long uploads)
        {
            for (int i = 0; i < 500 && (metrics.Total(MeasuredRequest.Identification), metrics.Total(MeasuredRequest.Upload)) != (identifications, uploads); i++)
                await Task.Delay(10);
        }
        await Counted(1, 0);
        int[] perMinute = [3, 1, 4, 2, 5];
        for (int m = 0; m < perMinute.Length; m++)
        {
            // Advancing before the players arrive gives each entry of perMinute a minute of its
            // own and leaves the first player's identification in the minute before them all.
            clock.Advance(TimeSpan.FromMinutes(1));
            for (int i = 0; i < perMinute[m]; i++)
            {
                // Disposed at the end of each pass, so these players raise the request counts but
                // don't remain among the open connections.
                await using var player = await TestClient.IdentifiedAsync(a.Host.Port, $"status-minute-{m}-{i}");
                await player.UploadAsync(TestClient.Profile(0, (ushort)(5 + i)));
            }
            // The running sum of uploads: after the third minute it is 3 + 1 + 4 = 8, with 9
            // identifications because of the player who was there before.
            int sum = perMinute[..(m + 1)].Sum();
            await Counted(1 + sum, sum);
        }

        a.SignIn("alice", "correct horse battery");
        // Waits until the second instance's row has caught up with its two players. The spaces
        // around the 2 make it match a whole word, so a 12 or a 2 inside a time doesn't count.
        var rows = await RowsAsync(a, r => r.Count == 2 && r[b.InstanceId].Contains("running") && r[b.InstanceId].Contains(" 2 "));
        Assert.Contains("(this one)", rows[a.Host.InstanceId]);
        Assert.Contains("running", rows[a.Host.InstanceId]);
        Assert.Equal("1", a.Text("#connections"));
        var minutes = a.Driver.FindElements(By.CssSelector("table.figures tbody tr"))
            .Select(r => r.FindElements(By.TagName("td")).Select(td => td.Text).ToArray()).ToList();
        // The page lists the newest minute first, so the expected order is 5, 2, 4, 1, 3. Cells 1
        // and 4 hold the identifications and the uploads, which are equal because each player did
        // both once.
        Assert.Equal(perMinute.Reverse(), minutes.Select(r => int.Parse(r[1])));
        Assert.Equal(perMinute.Reverse(), minutes.Select(r => int.Parse(r[4])));
        // This is 15 and not the total of 16: the first player identified before the five minutes
        // shown.
        Assert.Equal(perMinute.Sum().ToString(), a.Text("#identifications"));
        a.Screenshot("status");

        // The session the first instance signed works on the second: they share the sealed keys.
        a.Driver.Navigate().GoToUrl($"http://127.0.0.1:{b.Port}/console/status");
        Assert.Equal("/console/status", a.Path());
        Assert.Equal("2", a.Text("#connections"));

        // The second stops; a minute and more later its row says it is gone while the first still beats.
        await b.DisposeAsync();
        // Seventy-five seconds without a sign of life is shown as "1 min ago". The first instance
        // must report again at the new time to count as running, hence another round of polling.
        clock.Advance(TimeSpan.FromSeconds(75));
        rows = await RowsAsync(a, r => r.Count == 2 && r[b.InstanceId].Contains("gone") && r[a.Host.InstanceId].Contains("running"));
        Assert.Contains("1 min ago", rows[b.InstanceId]);
    }

    // The instances' rows by id, read again (the page reloads) until they show what is awaited.
    private static async Task<Dictionary<string, string>> RowsAsync(ConsoleBrowser b, Func<Dictionary<string, string>, bool> awaited)
    {
        // Real time, so the polling ends after about twenty seconds even though the test's clock
        // stands still.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        Dictionary<string, string> rows;
        // The page is read at least once before the deadline is checked, so rows is assigned when
        // the failure message uses it.
        do
        {
            b.Open("/console/status");
            // The cells are joined with spaces and padded at both ends, so a search such as " 2 "
            // also finds the first or last cell. A repeated instance id would make ToDictionary
            // throw.
            rows = b.Driver.FindElements(By.CssSelector("#instances tbody tr"))
                .ToDictionary(r => r.GetAttribute("data-instance") ?? "", r => " " + string.Join(" ", r.FindElements(By.TagName("td")).Select(td => td.Text)) + " ");
            if (awaited(rows)) return rows;
            await Task.Delay(200);
        } while (DateTime.UtcNow < deadline);
        Assert.Fail("the status page never showed the instances as awaited: " + string.Join(" | ", rows.Select(kv => kv.Key + ":" + kv.Value)));
        // Never reached, since Assert.Fail throws, but the compiler wants a return value on this
        // path.
        return rows;
    }

    [SkippableFact]
    public async Task The_configuration_page_shows_each_cohort_and_the_files_each_kind_serves_to_it()
    {
        string shipped = ConsoleBrowser.RepositoryPath("assets/dist");
        await using var b = await ConsoleBrowser.StartAsync(tweak: o => o.RemoteFilesDir = shipped);
        await b.AddOperatorAsync("alice", "correct horse battery");
        var cohorts = b.Host.Services.GetRequiredService<ICohortStore>();
        // As the command queues them: the ids last kind first (skill, sale, rewarded, interstitial, levels).
        await cohorts.AddCohortChangeAsync("user-a", 3, "spring-levels", [1, 0, 0, 7, 1], CancellationToken.None);
        // A second player in the same cohort with the same files, so the page has to merge both
        // into one row.
        await cohorts.AddCohortChangeAsync("user-b", 3, "spring-levels", [1, 0, 0, 7, 1], CancellationToken.None);
        await cohorts.AddCohortChangeAsync("user-c", 4, "rewarded-test", [0, 1, 9, 2, 0], CancellationToken.None);
        // Marks only user-a's change as delivered, leaving user-b's and user-c's pending.
        var delivered = await cohorts.PendingCohortChangesAsync("user-a", 1, CancellationToken.None);
        await cohorts.MarkCohortChangeDeliveredAsync(delivered[0].Id, CancellationToken.None);

        b.SignIn("alice", "correct horse battery");
        b.Open("/console/configuration");
        var rows = b.Driver.FindElements(By.CssSelector("#cohorts tbody tr")).Select(r => r.Text).ToList();
        // Files appear in the reverse of the stored order, with 0 shown as "shipped": [1, 0, 0, 7,
        // 1] becomes 1 7 shipped shipped 1. The last two figures are the players placed and the
        // changes still undelivered: 2 and 1 for cohort 3, 1 and 1 for cohort 4.
        Assert.Equal(["3 spring-levels 1 7 shipped shipped 1 2 1", "4 rewarded-test shipped 2 9 1 shipped 1 1"], rows);

        // Computed from the file on disk, in lower case, to compare with the full hash in the
        // cell's title.
        string interstitial7 = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
            await File.ReadAllBytesAsync(Path.Combine(shipped, "ads", "interstitial.7.bin"))));
        var file = b.Driver.FindElements(By.CssSelector("table.files tbody tr")).Single(r => r.Text.Contains("ads/interstitial.7.bin"));
        Assert.Equal(interstitial7, file.FindElement(By.CssSelector("code.hash")).GetAttribute("title"));
        // Only cohort 3 asks for interstitial 7, so its name closes the row. Cohort 4's rewarded
        // file 9 has no match in the folder and is reported as missing.
        Assert.EndsWith("spring-levels", file.Text);
        Assert.Contains("Asked for by a cohort but not in the folder: 9", b.Text("main"));
        b.Screenshot("configuration");
    }

    [Fact]
    public void Requests_are_counted_per_minute_with_their_median_and_99th_percentile()
    {
        // Starts at 23:58:30, so that advancing two minutes crosses midnight.
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 4, 23, 58, 30, TimeSpan.Zero));
        var metrics = new RequestMetrics(clock);
        for (int i = 0; i < 98; i++) metrics.Record(MeasuredRequest.Identification, TimeSpan.FromMilliseconds(2));
        metrics.Record(MeasuredRequest.Identification, TimeSpan.FromMilliseconds(40));
        metrics.Record(MeasuredRequest.Identification, TimeSpan.FromMilliseconds(400));
        metrics.Record(MeasuredRequest.Upload, TimeSpan.FromMilliseconds(5));

        var minute = metrics.LastMinutes(MeasuredRequest.Identification)[^1];
        Assert.Equal(100, minute.Count);
        // Of 100 values, the 50th in order is 2 ms and the 99th is 40 ms; the single 400 ms lies
        // beyond both. The ranges accept a figure up to 19 percent above the recorded time but
        // none below it.
        Assert.InRange(minute.P50Ms, 2, 2 * 1.19);
        Assert.InRange(minute.P99Ms, 40, 40 * 1.19);
        Assert.Equal(1, metrics.LastMinutes(MeasuredRequest.Upload)[^1].Count);

        // Past midnight the minute turns; the one before is the last whole minute, then falls out of the window.
        clock.Advance(TimeSpan.FromMinutes(2));
        metrics.Record(MeasuredRequest.Identification, TimeSpan.FromMilliseconds(1));
        // It is now 00:01:30, so the last whole minute is 00:00 with its one request. The
        // five-minute figure also reaches back to 23:58 and gives 100 + 1 = 101.
        clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(1, metrics.LastWholeMinute(MeasuredRequest.Identification));
        Assert.Equal(101, metrics.Over(MeasuredRequest.Identification, 5).Count);
        Assert.Equal(101, metrics.Total(MeasuredRequest.Identification));
        // Moving on by the whole length of the window must empty every minute in it, even though
        // nothing was recorded meanwhile to overwrite the old counts.
        clock.Advance(TimeSpan.FromMinutes(RequestMetrics.Minutes));
        Assert.Equal(0, metrics.Over(MeasuredRequest.Identification, RequestMetrics.Minutes).Count);
        Assert.All(metrics.LastMinutes(MeasuredRequest.Identification), m => Assert.Equal(0, m.Count));

        // A slot reused a quarter hour later starts from nothing.
        metrics.Record(MeasuredRequest.Identification, TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, metrics.LastMinutes(MeasuredRequest.Identification)[^1].Count);

        // Many requests at once, as under a storm of connections: none is lost.
        clock.Advance(TimeSpan.FromMinutes(1));
        // Eight loops of 20,000 records each must add up to exactly 160,000, so Record has to stay
        // correct when called from several threads. The clock stands still meanwhile, which keeps
        // them all in one minute.
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 20_000; i++) metrics.Record(MeasuredRequest.Upload, TimeSpan.FromMilliseconds(3));
        });
        var storm = metrics.LastMinutes(MeasuredRequest.Upload)[^1];
        Assert.Equal(160_000, storm.Count);
        Assert.InRange(storm.P99Ms, 3, 3 * 1.19);
    }
}
