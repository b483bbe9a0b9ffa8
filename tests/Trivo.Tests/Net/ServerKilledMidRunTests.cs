namespace Trivo.Tests.Net;

using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Trivo.Game.Net;

/// <summary>
/// The program as a player starts it (headless, the bot playing) against a server in its own process,
/// which is killed with SIGKILL in the middle of the run and started again on the same port and data:
/// the game reconnects, finishes, and the server ends up with the last profile and every event once.
/// </summary>
public sealed class ServerKilledMidRunTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    /// <summary>
    /// Killed in the middle of level 4 (events going up, the profile at rest), and at the end of level 3,
    /// when the level's profile upload may be stored without its answer reaching the game.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(0)]
    public async Task A_server_killed_and_restarted_mid_run_ends_with_level_11_and_every_event_once(int killAfterLevel3Ms)
    {
        var root = Path.Combine(Path.GetTempPath(), "trivo-kill-" + Guid.NewGuid().ToString("N"));
        var serverData = Path.Combine(root, "server");
        var gameData = Path.Combine(root, "game");
        Directory.CreateDirectory(serverData);
        ChildProgram? server = null, game = null;
        try
        {
            server = await ChildProgram.StartServerAsync(serverData, port: 0);
            int port = server.Port;
            game = ChildProgram.StartGame(gameData, port);

            // Killed once a few levels are done and uploaded, so there is a run before and after.
            Assert.True(await game.WaitForLineAsync(l => l.StartsWith("level 3: won"), RunLimit), "the game did not win level 3:\n" + game.Output);
            if (killAfterLevel3Ms > 0) await Task.Delay(killAfterLevel3Ms);
            // Counted before the kill: with no server to keep pace with, the game may play on at full
            // headless speed and finish its levels while the server is still going down.
            var killedAt = game.LineCount;
            server.Kill();
            server.Dispose();
            server = null;
            server = await ChildProgram.StartServerAsync(serverData, port);

            Assert.True(await game.WaitForExitAsync(RunLimit), "the game did not finish:\n" + game.Output);
            Assert.Equal(0, game.ExitCode);
            Assert.True(game.Lines.Skip(killedAt).Any(l => l.StartsWith("level 10: won")), $"no level 10 after line {killedAt}:\n" + game.Output);
            // The restarted server heard from the game again (it identified over a new connection). The
            // server's log is written from a queue, so its line may reach us after the game has gone.
            Assert.True(await server.WaitForLineAsync(l => l.Contains("identified as known user", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
                "the restarted server never identified the game:\n" + server.Output);
            server.Kill();

            var (level, ids, distinct) = ChildProgram.State(serverData);
            Assert.Equal(11, level);
            Assert.NotEmpty(ids);
            Assert.Equal(Enumerable.Range(1, ids.Count).Select(i => (long)i), ids); // none lost on the way, none twice
            Assert.Equal(ids.Count, distinct); // and no event stored again under another number
            var queued = ServerEventsCodec.Decode(File.ReadAllBytes(Path.Combine(gameData, ServerEvents.FileName)));
            Assert.NotNull(queued);
            Assert.Empty(queued); // nothing left behind in the game's queue
        }
        finally
        {
            game?.Dispose();
            server?.Dispose();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
