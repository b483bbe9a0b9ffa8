/*
 * Starts two servers on one database and one hand-moved clock, lets six players join through
 * alternating servers, then ends the rally and makes both ranking loops compete for its groups.
 * The players' answers and the stored rows must then agree that each group was ranked once.
 * Onboarding has to finish while the clock is inside the rally, and results are requested only
 * after the ranking calls return.
 */
namespace Trivo.Server.Tests.RankedEvents;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Trivo.Server.RankedEvents;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Support;

/// <summary>Two server instances on one PostgreSQL run one rally: one set of groups, each ranked once, alike on both.</summary>
public sealed class RallyInstancesTests
{
    private static readonly DateTimeOffset Epoch = new(2027, 3, 26, 0, 0, 0, TimeSpan.Zero);

    [SkippableFact]
    public async Task Two_instances_fill_groups_together_and_rank_each_group_once_with_the_same_results()
    {
        await using var db = await TestDatabase.CreateAsync(true);
        var clock = new FakeClock(Epoch.AddHours(2));
        // The hour-long poll keeps the loops' own rounds out of the way, so the ranking counted
        // below comes from the test's direct calls.
        void Rally(TrivoServerOptions o) => o.StarRally = new StarRallyOptions
        {
            Epoch = "2027-03-26T00:00:00Z", DurationSeconds = 6 * 3600, GroupSize = 4, RankingPollSeconds = 3600,
        };
        await using var a = await db.StartAsync(Rally, s => s.AddSingleton<TimeProvider>(clock));
        await using var b = await db.StartAsync(Rally, s => s.AddSingleton<TimeProvider>(clock));

        // Six players onboard at once, alternating instances: two groups of four places, filled in turn.
        var players = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            TestClient.IdentifiedAsync(i % 2 == 0 ? a.Port : b.Port, $"device-{i}")));
        try
        {
            // Player i brings i + 1 stars, so player 0 has 1 and player 1 has 2. The one star
            // added to player 0 below makes it 2 against 2, a tie if they share a group.
            var boards = await Task.WhenAll(players.Select((p, i) => p.OnboardAsync((byte)(i + 1), 40)));
            Assert.All(boards, r => Assert.Equal(0, r.ErrorCode));
            Assert.Equal([4, 2], boards.GroupBy(r => r.LeaderboardID).Select(g => g.Count()).OrderDescending());
            // Equal totals in one group: both instances must order them alike.
            Assert.Equal(0, await players[0].AddScoreAsync(1, 40, boards[0].LeaderboardID));

            clock.Now = Epoch.AddHours(6).AddSeconds(1);
            var loops = new[] { a, b }.Select(h => h.Services.GetServices<IHostedService>().OfType<RankingLoop>().Single()).ToArray();
            // Four calls race, two on each server, for two groups. Their return values must add up
            // to 2, so a group ranked twice would show in the sum.
            var ranked = await Task.WhenAll(loops.SelectMany(l => new[] { l.RankEndedAsync(CancellationToken.None), l.RankEndedAsync(CancellationToken.None) }));
            Assert.Equal(2, ranked.Sum());

            var results = await Task.WhenAll(players.Select(p => p.ResultsAsync()));
            // Task.WhenAll keeps input order, so index i pairs a player's board with the same
            // player's results.
            foreach (var group in boards.Select((r, i) => (r.LeaderboardID, results[i]!)).GroupBy(x => x.LeaderboardID))
            {
                var keys = group.Select(x => string.Join(";", x.Item2.Players.Select(p => p.ToString()))).Distinct();
                Assert.Single(keys);
                // Ranks run from 1 to 4 even in the group with two players, whose free places are
                // filled, and tied totals still get separate ranks.
                Assert.Equal(Enumerable.Range(1, 4), group.First().Item2.Players.Select(p => p.Rank));
            }
            Assert.Equal(6, results.Select(r => r!.Rank).Count(r => r > 0));

            await using var store = db.OpenStore();
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            Assert.Equal(2, await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM rally_groups WHERE ranked_at IS NOT NULL", CancellationToken.None));
            Assert.Equal(0, await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM rally_members WHERE final_rank IS NULL", CancellationToken.None));
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }
}
