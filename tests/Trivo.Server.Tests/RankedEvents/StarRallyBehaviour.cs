namespace Trivo.Server.Tests.RankedEvents;

using Microsoft.Extensions.DependencyInjection;
using Trivo.Server.RankedEvents;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>Whole Star Rallies against the real server on a clock the test moves, once on SQLite and once on PostgreSQL.</summary>
public abstract class StarRallyBehaviour
{
    protected abstract bool Postgres { get; }

    private static readonly DateTimeOffset Epoch = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private const long ThreeDays = 3 * 24 * 3600;

    private static Action<TrivoServerOptions> Rally(long pauseSeconds = 0, double pollSeconds = 0.1) => o => o.StarRally = new StarRallyOptions
    {
        Epoch = "2027-01-01T00:00:00Z", DurationSeconds = ThreeDays, PauseSeconds = pauseSeconds, GroupSize = 5, LevelBandWidth = 25,
        GroupFillSeconds = 3600, Seed = 7, RankingPollSeconds = pollSeconds,
    };

    private static async Task<TestClient> PlayerAsync(int port, string device, string name, ushort level)
    {
        var c = await TestClient.IdentifiedAsync(port, device);
        await c.UploadAsync(TestClient.Profile(0, level, name));
        return c;
    }

    [SkippableFact]
    public async Task A_whole_rally_onboards_scores_ranks_once_keeps_the_results_until_claimed_and_the_next_rally_runs()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        // Late on the Friday evening the rally started; it ends at midnight between Sunday and Monday.
        var clock = new FakeClock(Epoch.AddHours(23).AddMinutes(30));
        await using var server = await db.StartAsync(Rally(), s => s.AddSingleton<TimeProvider>(clock));
        await using var ana = await PlayerAsync(server.Port, "device-ana", "Anna", 40);
        await using var bob = await PlayerAsync(server.Port, "device-bob", "Bob_the_1", 45); // not a name the editor allows
        await using var cid = await PlayerAsync(server.Port, "device-cid", "Cid", 120);

        var status = Assert.Single(await ana.StatusAsync());
        Assert.Equal((1, 0UL, (ulong)Epoch.ToUnixTimeSeconds(), (uint)ThreeDays), (status.EventType, status.PlayerStartTime, status.EventStartTime, status.EventDurationInSeconds));
        Assert.Equal((uint)(ThreeDays - 23.5 * 3600), status.TimeLeftForEventInSeconds);

        var onboarded = await ana.OnboardAsync(6, 40);
        Assert.Equal((0, (ulong)Epoch.ToUnixTimeMilliseconds()), (onboarded.ErrorCode, onboarded.EventStartTimeInMs));
        string board = onboarded.LeaderboardID!;
        Assert.True((await ana.StatusAsync())[0].PlayerStartTime >= (ulong)Epoch.ToUnixTimeSeconds());
        // A repeated onboarding (its answer was lost) keeps the place and does not count the stars twice.
        var again = await ana.OnboardAsync(6, 40);
        Assert.Equal((2, board), (again.ErrorCode, again.LeaderboardID));
        Assert.Equal(board, (await bob.OnboardAsync(4, 45)).LeaderboardID);
        Assert.NotEqual(board, (await cid.OnboardAsync(3, 120)).LeaderboardID); // a player far ahead gets another group

        var rows = await ana.LeaderboardAsync();
        Assert.Equal(5, rows.Length);
        Assert.Equal(Enumerable.Range(1, 5), rows.Select(r => r.Rank));
        Assert.Equal(("Anna", 6, 1), rows.Where(r => r.Id == ana.UserId).Select(r => (r.Name, r.Score, r.Rank)).Single());
        var bobRow = rows.Single(r => r.Id == bob.UserId);
        Assert.Matches("^[A-Za-z0-9]{3,12}$", bobRow.Name);
        Assert.Equal(3, rows.Count(r => r.Id != ana.UserId && r.Id != bob.UserId && r.Score == 0)); // the rivals start from nothing
        Assert.Equal(5, rows.Select(r => r.Name).Distinct().Count());

        // Scores: only what the levels played since onboarding can earn, 30 a level.
        Assert.Equal(0, await ana.AddScoreAsync(24, 40, board));
        Assert.Equal(4, await ana.AddScoreAsync(1, 40, board));
        Assert.Equal(0, await ana.AddScoreAsync(255, 49, board)); // nine levels won offline arrive as one step
        Assert.Equal(4, await ana.AddScoreAsync(16, 49, board));
        Assert.Equal(5, await ana.AddScoreAsync(1, 50, "sr1-1"));
        // A score claimed for another user is refused and changes nobody's total.
        Assert.Equal(6, await ana.AddScoreAsync(10, 46, board, claimedUser: bob.UserId));
        Assert.Equal(0, await bob.AddScoreAsync(10, 46, board));

        // Past midnight and a day on, on the Sunday, the rivals have played at their own paces.
        clock.Advance(TimeSpan.FromHours(25));
        rows = await bob.LeaderboardAsync();
        Assert.Equal(285, rows.Single(r => r.Id == ana.UserId).Score);
        Assert.Equal(14, rows.Single(r => r.Id == bob.UserId).Score);
        var rivals = rows.Where(r => r.Id != ana.UserId && r.Id != bob.UserId).ToArray();
        Assert.Contains(rivals, r => r.Score > 0);
        Assert.Equal(rows, await bob.LeaderboardAsync());
        Assert.Equal(rows.Single(r => r.Id == bob.UserId).Rank, await bob.RankAsync());

        // A name edited in the game reaches the board with the next upload, once its player looks.
        Assert.Equal(2UL, (await ana.UploadAsync(TestClient.Profile(1, 49, "Annabel"))).SyncVersion);
        Assert.Equal("Annabel", (await ana.LeaderboardAsync()).Single(r => r.Id == ana.UserId).Name);
        Assert.Equal("Annabel", (await bob.LeaderboardAsync()).Single(r => r.Id == ana.UserId).Name);

        // The practice rivals are marked in the database, and only there.
        await using (var store = db.OpenStore())
        {
            await using var c = await store.Database.OpenAsync(CancellationToken.None);
            Assert.Equal(3, await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM rally_members WHERE simulated = 1 AND user_id IS NULL AND " +
                "group_id = (SELECT group_id FROM rally_members WHERE user_id = @u)", CancellationToken.None, ("u", ana.UserId)));
        }

        // Before the end there are no results to give.
        Assert.Null(await ana.ResultsAsync(TimeSpan.FromMilliseconds(300)));

        // The end, on the Monday: every group is ranked once, by the server on its own.
        clock.Now = Epoch.AddSeconds(ThreeDays + 5);
        var results = await ana.ResultsAsync();
        Assert.NotNull(results);
        Assert.Equal((ulong)Epoch.AddSeconds(ThreeDays).ToUnixTimeSeconds(), results.NewEventStartTime);
        Assert.Equal(5, results.Players.Length);
        Assert.Equal(results.Rank, results.Players.Single(p => p.Id == ana.UserId).Rank);
        Assert.Equal(285, results.Players.Single(p => p.Id == ana.UserId).Score);
        Assert.True(results.Players.Zip(results.Players.Skip(1)).All(p => p.First.Score >= p.Second.Score));
        await WaitForAsync(async () => await RankedGroupsAsync(db) == 2);
        var bobResults = (await bob.ResultsAsync())!;
        Assert.Equal(results.Players.Select(p => p.ToString()), bobResults.Players.Select(p => p.ToString()));
        // Kept until claimed: asking again, after a restart of the game, gives the same.
        Assert.Equal(results.Key, (await ana.ResultsAsync())!.Key);
        Assert.Equal(3, await ana.AddScoreAsync(3, 51, board)); // the old rally takes no more stars, the new one has not her yet
        var next = Assert.Single(await ana.StatusAsync());
        Assert.Equal(((ulong)Epoch.AddSeconds(ThreeDays).ToUnixTimeSeconds(), 0UL, (sbyte)results.Rank),
            (next.EventStartTime, next.PlayerStartTime, next.RankInPreviousEvent));

        // Claimed: the player joins the next rally, in a new group; their old result is claimed.
        var second = await ana.OnboardAsync(3, 52);
        Assert.Equal(0, second.ErrorCode);
        Assert.NotEqual(board, second.LeaderboardID);
        Assert.Equal(Enumerable.Range(1, 5), (await ana.LeaderboardAsync()).Select(r => r.Rank));
        Assert.Equal(bobResults.Key, (await bob.ResultsAsync())!.Key); // Bob has not claimed his yet
        Assert.Null(await ana.ResultsAsync(TimeSpan.FromMilliseconds(300)));

        // A player who sat the first rally out gets rank 0 and the start of the running one.
        await using var dee = await PlayerAsync(server.Port, "device-dee", "Dee", 60);
        var none = await dee.ResultsAsync();
        Assert.Equal((0, 0, (ulong)Epoch.AddSeconds(ThreeDays).ToUnixTimeSeconds()), (none!.Rank, none.Players.Length, none.NewEventStartTime));
    }

    private static async Task<long> RankedGroupsAsync(TestDatabase db)
    {
        await using var store = db.OpenStore();
        await using var c = await store.Database.OpenAsync(CancellationToken.None);
        return await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM rally_groups WHERE ranked_at IS NOT NULL", CancellationToken.None);
    }

    private static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + TestClient.Wait;
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not met");
            await Task.Delay(50);
        }
    }

    [SkippableFact]
    public async Task Refused_requests_are_answered_with_their_reason_and_a_malformed_one_closes_the_connection()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        var clock = new FakeClock(Epoch.AddHours(1));
        await using var server = await db.StartAsync(Rally(pauseSeconds: 3600), s => s.AddSingleton<TimeProvider>(clock));
        await using var ana = await PlayerAsync(server.Port, "device-ana", "Anna", 40);

        // (what is asked, error byte of the answer)
        Assert.Equal(3, await ana.AddScoreAsync(3, 40, "sr0-1"));         // not onboarded
        Assert.Equal(4, (await ana.OnboardAsync(255, 3)).ErrorCode);      // more than three levels can earn
        Assert.Equal(0, (await ana.OnboardAsync(250, 45)).ErrorCode);     // offline wins before the first upload
        await ana.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventOnboard, RallyClient.AddScoreBody(1, 1, null, type: 9));
        var unknown = await ana.NextAsync(Services.User, (int)UserServiceEndpoints.RankedEventOnboard);
        Assert.Equal(7, GameData.RankedEventOnboardedResponse.GetRootAsRankedEventOnboardedResponse(new Google.FlatBuffers.ByteBuffer(unknown.Body)).ErrorCode);

        await using var stranger = await TestClient.ConnectAsync(server.Port);
        await stranger.JoinAsync();
        Assert.Equal(6, (await stranger.OnboardAsync(3, 40)).ErrorCode); // not identified

        clock.Now = Epoch.AddSeconds(ThreeDays + 1);
        Assert.Equal(1, await ana.AddScoreAsync(3, 46, "x"));              // in the pause between two rallies
        Assert.Empty(await ana.StatusAsync());
        await ana.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventAddScore, [1, 2, 3]);
        await ana.Closed.WaitAsync(TestClient.Wait);
        Assert.Equal("malformed RankedEventAddScore body", ana.CloseReason);
    }
}

public sealed class SqliteStarRallyTests : StarRallyBehaviour
{
    protected override bool Postgres => false;
}

public sealed class PostgresStarRallyTests : StarRallyBehaviour
{
    protected override bool Postgres => true;
}
