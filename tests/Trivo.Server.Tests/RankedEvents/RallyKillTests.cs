namespace Trivo.Server.Tests.RankedEvents;

using System.Diagnostics;
using Trivo.Server.Storage;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>
/// A short rally on the real clock with the server as its own process, killed with SIGKILL in the
/// middle of score adds and again right after the rally's end: every acknowledged star is counted,
/// none twice, and the group is ranked once, by whichever process comes next.
/// </summary>
public abstract class RallyKillBehaviour
{
    protected abstract bool Postgres { get; }

    private const int RallySeconds = 30;

    private static Task<(Process Process, int Port)> StartAsync(TestDatabase db, long epoch) =>
        ServerProcess.StartAsync(db, new Dictionary<string, string>
        {
            ["TRIVO_Trivo__StarRally__Epoch"] = DateTimeOffset.FromUnixTimeSeconds(epoch).ToString("O"),
            ["TRIVO_Trivo__StarRally__DurationSeconds"] = RallySeconds.ToString(),
            ["TRIVO_Trivo__StarRally__PauseSeconds"] = "3600",
            ["TRIVO_Trivo__StarRally__RankingPollSeconds"] = "0.2",
        });

    private static void Kill(Process p)
    {
        p.Kill(true);
        p.WaitForExit();
    }

    [SkippableFact]
    public async Task Stars_acknowledged_before_a_kill_stay_counted_once_and_the_group_is_ranked_once_after_another()
    {
        await using var db = await TestDatabase.CreateAsync(Postgres);
        long epoch = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 1;
        // The game keeps its device secret across the server's restarts (each on a new port).
        var keychain = new System.Collections.Concurrent.ConcurrentDictionary<string, byte[]>();
        var (first, port) = await StartAsync(db, epoch);
        TestClient.UseKeychain(port, keychain);
        string board;
        int acknowledged;
        try
        {
            await using var c = await TestClient.IdentifiedAsync(port, "device-kill");
            var onboarded = await c.OnboardAsync(3, 40);
            Assert.Equal(0, onboarded.ErrorCode);
            board = onboarded.LeaderboardID!;
            acknowledged = 3;
            for (ushort level = 41; level < 51; level++)
            {
                Assert.Equal(0, await c.AddScoreAsync(2, level, board));
                acknowledged += 2;
            }
            // One more add on its way when the process dies: it may or may not have been stored.
            await c.SendAsync(Services.User, (int)UserServiceEndpoints.RankedEventAddScore, RallyClient.AddScoreBody(2, 51, board));
            Kill(first);
        }
        finally
        {
            if (!first.HasExited) Kill(first);
        }

        var (second, port2) = await StartAsync(db, epoch);
        TestClient.UseKeychain(port2, keychain);
        int total;
        try
        {
            await using var c = await TestClient.IdentifiedAsync(port2, "device-kill");
            total = (await c.LeaderboardAsync()).Single(r => r.Id == c.UserId).Score;
            Assert.InRange(total, acknowledged, acknowledged + 2);
            Assert.Equal(0, await c.AddScoreAsync(1, 52, board)); // the game carries on with the same board
            total++;
            // Killed again right as the rally ends, before it had time to rank.
            while (DateTimeOffset.UtcNow.ToUnixTimeSeconds() < epoch + RallySeconds) await Task.Delay(50);
            Kill(second);
        }
        finally
        {
            if (!second.HasExited) Kill(second);
        }

        var (third, port3) = await StartAsync(db, epoch);
        TestClient.UseKeychain(port3, keychain);
        try
        {
            await using var c = await TestClient.IdentifiedAsync(port3, "device-kill");
            var results = await c.ResultsAsync();
            Assert.NotNull(results);
            Assert.Equal(total, results.Players.Single(p => p.Id == c.UserId).Score);
            Assert.Equal((ulong)(epoch + RallySeconds + 3600), results.NewEventStartTime);
            Assert.Equal(results.Key, (await c.ResultsAsync())!.Key);
            await using var store = db.OpenStore();
            await using var conn = await store.Database.OpenAsync(CancellationToken.None);
            Assert.Equal(1, await Sql.ScalarAsync(conn, null, "SELECT COUNT(*) FROM rally_groups WHERE ranked_at IS NOT NULL", CancellationToken.None));
        }
        finally
        {
            Kill(third);
        }
    }
}

public sealed class SqliteRallyKillTests : RallyKillBehaviour
{
    protected override bool Postgres => false;
}

public sealed class PostgresRallyKillTests : RallyKillBehaviour
{
    protected override bool Postgres => true;
}
