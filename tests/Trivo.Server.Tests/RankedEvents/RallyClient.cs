/*
 * Turns each rally request into a single call for tests: it builds the FlatBuffers body, sends it
 * to the User service over a TestClient, waits for a message from the same endpoint and returns
 * the parsed answer. Onboarding and score adds share one body builder, rank and results share
 * another, and both board answers go through Rows. No state is kept here, so a test must hold on
 * to the leaderboard id that onboarding returns and pass it to later score adds. FakeClock gives a
 * server its time once it is registered as the TimeProvider.
 */
namespace Trivo.Server.Tests.RankedEvents;

using Google.FlatBuffers;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>A clock the test moves by hand; the server reads the time from it.</summary>
public sealed class FakeClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    /// <summary>
    /// Timers and timestamps of the base TimeProvider still follow real time; moving Now changes
    /// what the server reads but fires no timer.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The rally's requests as the game builds them, over a test client.</summary>
public static class RallyClient
{
    public const byte StarRally = 1;

    public static byte[] AddScoreBody(byte score, ushort level, string? leaderboard, byte type = StarRally)
    {
        var b = new FlatBufferBuilder(64);
        // The string has to be written before the table is begun, since FlatBuffers forbids
        // nesting. A null leaderboard gives a zero offset, which leaves the field out of the
        // table, as onboarding needs.
        var id = leaderboard == null ? default : b.CreateString(leaderboard);
        b.Finish(GameData.RankedEventAddScore.CreateRankedEventAddScore(b, type, score, level, id).Value);
        return b.SizedByteArray();
    }

    private static byte[] Action(byte type = StarRally)
    {
        var b = new FlatBufferBuilder(16);
        b.Finish(GameData.RankedEventAction.CreateRankedEventAction(b, type).Value);
        return b.SizedByteArray();
    }

    public static async Task<GameData.RankedEvent[]> StatusAsync(this TestClient c)
    {
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.GetStatusInRankedEvents);
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.GetStatusInRankedEvents);
        var r = GameData.StatusInRankedEventsResponse.GetRootAsStatusInRankedEventsResponse(new ByteBuffer(m.Body));
        return Enumerable.Range(0, r.DataLength).Select(i => r.Data(i)!.Value).ToArray();
    }

    /// <summary>
    /// Refusals come back in ErrorCode and do not throw. The request names no leaderboard because
    /// the answer's LeaderboardID tells which group the player was given.
    /// </summary>
    public static async Task<GameData.RankedEventOnboardedResponse> OnboardAsync(this TestClient c, byte score, ushort level)
    {
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventOnboard, AddScoreBody(score, level, null));
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.RankedEventOnboard);
        return GameData.RankedEventOnboardedResponse.GetRootAsRankedEventOnboardedResponse(new ByteBuffer(m.Body));
    }

    /// <summary>
    /// Returns the error byte, 0 when the stars were accepted. A claimedUser goes out with the
    /// request so that a test can name somebody other than the client's own user.
    /// </summary>
    public static async Task<byte> AddScoreAsync(this TestClient c, byte score, ushort level, string? leaderboard, string? claimedUser = null)
    {
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventAddScore, AddScoreBody(score, level, leaderboard), claimedUser);
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.RankedEventAddScore);
        return GameData.GenericResponse.GetRootAsGenericResponse(new ByteBuffer(m.Body)).ErrorCode;
    }

    public sealed record Row(string Id, string Name, int Score, int Rank);

    /// <summary>
    /// Keeps the order of the answer without sorting, so tests can check the server's ranking; a
    /// missing id or name becomes an empty string.
    /// </summary>
    private static Row[] Rows(int n, Func<int, GameData.LeaderboardPlayer> at) =>
        Enumerable.Range(0, n).Select(i => at(i)).Select(p => new Row(p.Id ?? "", p.Name ?? "", p.Score, p.Rank)).ToArray();

    public static async Task<Row[]> LeaderboardAsync(this TestClient c)
    {
        var b = new FlatBufferBuilder(16);
        b.Finish(GameData.RankedEventLeaderboardGet.CreateRankedEventLeaderboardGet(b, StarRally, false).Value);
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventLeaderboardGet, b.SizedByteArray());
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.RankedEventLeaderboardGet);
        var r = GameData.RankedEventLeaderboardGetResponse.GetRootAsRankedEventLeaderboardGetResponse(new ByteBuffer(m.Body));
        return Rows(r.PlayersByRankLength, i => r.PlayersByRank(i)!.Value);
    }

    /// <summary>
    /// The rank arrives in RankInPreviousEvent even while a rally runs, when it matches the
    /// player's row on the current board.
    /// </summary>
    public static async Task<int> RankAsync(this TestClient c)
    {
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventRankGet, Action());
        var m = await c.NextAsync(Services.User, (int)UserServiceEndpoints.RankedEventRankGet);
        return GameData.RankedEventResultsGetResponse.GetRootAsRankedEventResultsGetResponse(new ByteBuffer(m.Body)).RankInPreviousEvent;
    }

    /// <summary>
    /// Record equality compares Players by array reference, so two identical answers would count as
    /// different; compare their Key instead.
    /// </summary>
    public sealed record Results(byte EventType, ulong NewEventStartTime, int Rank, Row[] Players)
    {
        /// <summary>Everything in the answer, rows included, for comparing two answers.</summary>
        public string Key => $"{EventType}/{NewEventStartTime}/{Rank}/" + string.Join(";", Players.Select(p => p.ToString()));
    }

    /// <summary>
    /// Returns null when no answer arrives within the wait. Tests that expect silence pass a short
    /// wait, because a null takes the whole of it.
    /// </summary>
    public static async Task<Results?> ResultsAsync(this TestClient c, TimeSpan? wait = null)
    {
        await c.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventResultsGet, Action());
        if (await c.TryNextAsync(Services.User, (int)UserServiceEndpoints.RankedEventResultsGet, wait ?? TestClient.Wait) is not { } m) return null;
        var r = GameData.RankedEventResultsCombinedResponse.GetRootAsRankedEventResultsCombinedResponse(new ByteBuffer(m.Body));
        return new Results(r.EventType, r.NewEventStartTime, r.Rank, Rows(r.PlayersByRankLength, i => r.PlayersByRank(i)!.Value));
    }
}
