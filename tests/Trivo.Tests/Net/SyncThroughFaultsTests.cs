namespace Trivo.Tests.Net;

using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Trivo.Game.Net;

/// <summary>
/// The program as a player starts it (headless, the bot playing) against a real server in its own
/// process, through a relay that loses, holds or delays what the server says, or lets the test kill
/// the game or the server at the worst moment. In every case the bot never wins a level twice (no
/// progress was rolled back), the server ends with the game's level, and it holds every event once,
/// numbered without a gap.
/// </summary>
public sealed partial class SyncThroughFaultsTests
{
    private const int StopAtLevel = 7;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    public enum Fault { LoseUploadAnswer, PauseAfterUpload, Latency200Ms, KillGameBeforeUploadAnswer, KillGameBeforeBatchAnswer, KillServerMidBatch }

    [Theory]
    [InlineData(Fault.LoseUploadAnswer)]
    [InlineData(Fault.PauseAfterUpload)]
    [InlineData(Fault.Latency200Ms)]
    [InlineData(Fault.KillGameBeforeUploadAnswer)]
    [InlineData(Fault.KillGameBeforeBatchAnswer)]
    [InlineData(Fault.KillServerMidBatch)]
    public async Task Progress_and_events_survive(Fault fault)
    {
        var root = Path.Combine(Path.GetTempPath(), "trivo-relay-" + Guid.NewGuid().ToString("N"));
        var serverData = Path.Combine(root, "server");
        var gameData = Path.Combine(root, "game");
        Directory.CreateDirectory(serverData);
        ChildProgram? server = null, game = null;
        var lines = new List<string>();
        try
        {
            server = await ChildProgram.StartServerAsync(serverData, port: 0);
            int port = server.Port;
            using var relay = new FaultRelay(port);
            var killGame = new TaskCompletionSource();
            var killServer = new TaskCompletionSource();
            switch (fault)
            {
                case Fault.LoseUploadAnswer: relay.LoseAnswerOfUpload = 3; break;
                case Fault.PauseAfterUpload: relay.PauseAfterUpload = 3; break;
                case Fault.Latency200Ms: relay.Latency = TimeSpan.FromMilliseconds(200); break;
                case Fault.KillGameBeforeUploadAnswer:
                    relay.HoldAnswerOfUpload = 3;
                    relay.AnswerHeld = () => killGame.TrySetResult();
                    break;
                case Fault.KillGameBeforeBatchAnswer:
                    relay.HoldFirstBatchAnswer = true;
                    relay.AnswerHeld = () => killGame.TrySetResult();
                    break;
                case Fault.KillServerMidBatch:
                    relay.BatchPassed = () => killServer.TrySetResult();
                    break;
            }
            game = ChildProgram.StartGame(gameData, relay.Port, StopAtLevel);

            if (fault is Fault.KillGameBeforeUploadAnswer or Fault.KillGameBeforeBatchAnswer)
            {
                Assert.True(await Task.WhenAny(killGame.Task, Task.Delay(RunLimit)) == killGame.Task, "nothing held:\n" + game.Output);
                // Killed a level or two later (the win being answered may print just after the hold): the
                // file is then further on than the copy the server stored without its answer arriving.
                int wonSoFar = game.Lines.Count(l => WonLine().IsMatch(l));
                Assert.True(await game.WaitForLineAsync(_ => game.Lines.Count(l => WonLine().IsMatch(l)) >= wonSoFar + 2, RunLimit), game.Output);
                game.Kill();
                lines.AddRange(game.Lines);
                game.Dispose();
                game = ChildProgram.StartGame(gameData, relay.Port, StopAtLevel);
            }
            if (fault == Fault.KillServerMidBatch)
            {
                Assert.True(await Task.WhenAny(killServer.Task, Task.Delay(RunLimit)) == killServer.Task, "no events batch:\n" + game.Output);
                server.Kill();
                server.Dispose();
                server = null;
                server = await ChildProgram.StartServerAsync(serverData, port);
            }

            Assert.True(await game.WaitForExitAsync(RunLimit), "the game did not finish:\n" + game.Output);
            lines.AddRange(game.Lines);
            // A headless run of a few levels lasts seconds; on a machine busy with the rest of the suite it can
            // end before the relay has carried the fault. The player then simply comes back and plays on, and
            // the same rules must hold over both runs.
            for (int more = 1; !relay.Fired && more <= 2 && fault is Fault.LoseUploadAnswer or Fault.PauseAfterUpload or Fault.Latency200Ms; more++)
            {
                Assert.Equal(0, game.ExitCode);
                game.Dispose();
                game = ChildProgram.StartGame(gameData, relay.Port, StopAtLevel + 3 * more);
                Assert.True(await game.WaitForExitAsync(RunLimit), "the game did not finish:\n" + game.Output);
                lines.AddRange(game.Lines);
            }
            string output = string.Join('\n', lines);
            Assert.Equal(0, game.ExitCode);
            Assert.True(relay.Fired, "the fault never happened:\n" + output);

            // Never a level won twice: a win that was rolled back would be played again.
            // A first run that is killed late may already have won the last level and stopped by itself; the
            // second then plays one level more. Either way the wins run 1, 2, 3, ... without a repeat.
            var wins = lines.Select(l => WonLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
            Assert.Equal(Enumerable.Range(1, wins.Count), wins);
            Assert.True(wins.Count >= StopAtLevel, output);

            server.Kill();
            var (level, ids, distinct) = ChildProgram.State(serverData);
            Assert.True(wins[^1] + 1 == level, $"the server holds level {level}:\n{output}");
            Assert.NotEmpty(ids);
            Assert.Equal(Enumerable.Range(1, ids.Count).Select(i => (long)i), ids);
            Assert.Equal(ids.Count, distinct);
            var queued = ServerEventsCodec.Decode(File.ReadAllBytes(Path.Combine(gameData, ServerEvents.FileName)));
            Assert.Empty(queued!);
        }
        finally
        {
            game?.Dispose();
            server?.Dispose();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"^level (\d+): won")]
    private static partial Regex WonLine();
}
