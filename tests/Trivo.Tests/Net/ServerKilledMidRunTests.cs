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
        Child? server = null, game = null;
        try
        {
            server = await Child.StartServerAsync(serverData, port: 0);
            int port = server.Port;
            game = Child.StartGame(gameData, port);

            // Killed once a few levels are done and uploaded, so there is a run before and after.
            Assert.True(await game.WaitForLineAsync(l => l.StartsWith("level 3: won"), RunLimit), "the game did not win level 3:\n" + game.Output);
            if (killAfterLevel3Ms > 0) await Task.Delay(killAfterLevel3Ms);
            // Counted before the kill: with no server to keep pace with, the game may play on at full
            // headless speed and finish its levels while the server is still going down.
            var killedAt = game.LineCount;
            server.Kill();
            server.Dispose();
            server = null;
            server = await Child.StartServerAsync(serverData, port);

            Assert.True(await game.WaitForExitAsync(RunLimit), "the game did not finish:\n" + game.Output);
            Assert.Equal(0, game.ExitCode);
            Assert.True(game.Lines.Skip(killedAt).Any(l => l.StartsWith("level 10: won")), $"no level 10 after line {killedAt}:\n" + game.Output);
            // The restarted server heard from the game again (it identified over a new connection). The
            // server's log is written from a queue, so its line may reach us after the game has gone.
            Assert.True(await server.WaitForLineAsync(l => l.Contains("identified as known user", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
                "the restarted server never identified the game:\n" + server.Output);
            server.Kill();

            var (level, ids, distinct) = ServerState(serverData);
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

    /// <summary>The stored profile's level, the stored event numbers in order and the number of distinct events by content.</summary>
    private static (int Level, List<long> Ids, int Distinct) ServerState(string serverData)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(serverData, "trivo-server.db") + ";Pooling=False");
        db.Open();
        using var p = db.CreateCommand();
        p.CommandText = "SELECT data FROM profiles";
        var bytes = (byte[])p.ExecuteScalar()!;
        int level = global::GameData.PlayerProfile.GetRootAsPlayerProfile(new Google.FlatBuffers.ByteBuffer(bytes)).CurrentLevel;
        var ids = new List<long>();
        using (var e = db.CreateCommand())
        {
            e.CommandText = "SELECT event_id FROM server_events ORDER BY event_id";
            using var r = e.ExecuteReader();
            while (r.Read()) ids.Add(r.GetInt64(0));
        }
        using var d = db.CreateCommand();
        d.CommandText = "SELECT COUNT(*) FROM (SELECT DISTINCT event_table, kingdom, phylum, class, ord, family, genus, species, subspecies, client_timestamp FROM server_events)";
        return (level, ids, (int)(long)d.ExecuteScalar()!);
    }

    /// <summary>A program of ours in its own process, its output kept line by line.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _p;
        private readonly List<string> _lines = [];

        private Child(Process p, int port)
        {
            _p = p;
            Port = port;
            Listen();
        }

        public int Port { get; private set; }
        public int ExitCode => _p.ExitCode;

        public List<string> Lines
        {
            get { lock (_lines) return [.. _lines]; }
        }

        public int LineCount
        {
            get { lock (_lines) return _lines.Count; }
        }

        public string Output => string.Join('\n', Lines);

        /// <summary>
        /// The server on loopback with its SQLite file in <paramref name="dataDir"/>. Its heartbeats come
        /// as often as the embedded server's do for a headless game, whose clock runs faster than real time.
        /// </summary>
        public static async Task<Child> StartServerAsync(string dataDir, int port)
        {
            string portFile = Path.Combine(dataDir, "port-" + Guid.NewGuid().ToString("N")[..6]);
            var child = new Child(Start(typeof(Trivo.Server.TrivoServerHost).Assembly.Location,
                "--port", port.ToString(), "--port-file", portFile, "--data-dir", dataDir, "--bind", "127.0.0.1",
                "--Trivo:HeartbeatSeconds", "0.25"), port);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(portFile) || new FileInfo(portFile).Length == 0)
            {
                if (child._p.HasExited || DateTime.UtcNow > deadline)
                {
                    var output = child.Output;
                    child.Dispose();
                    throw new InvalidOperationException("the server process did not start:\n" + output);
                }
                await Task.Delay(50);
            }
            child.Port = int.Parse(await File.ReadAllTextAsync(portFile));
            return child;
        }

        public static Child StartGame(string dataDir, int port) =>
            new(Start(typeof(Trivo.Program).Assembly.Location,
                "--headless", "--autoplay", "--seed", "1", "--stop-at-level", "10", "--data-dir", dataDir,
                "--server", "127.0.0.1:" + port), port);

        private static Process Start(string dll, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return Process.Start(psi)!;
        }

        // Threads of their own: the test host's thread pool can be starved for seconds while the whole
        // suite runs, and a late reader would see "level 3" only after the game had played on well past it.
        private readonly List<Thread> _readers = [];

        private void Listen()
        {
            foreach (var stream in new[] { _p.StandardOutput, _p.StandardError })
            {
                var reader = new Thread(() =>
                {
                    try
                    {
                        while (stream.ReadLine() is { } line)
                            lock (_lines) _lines.Add(line);
                    }
                    catch (Exception e) when (e is IOException or ObjectDisposedException)
                    {
                        // The process was disposed while its last output was read.
                    }
                }) { IsBackground = true };
                reader.Start();
                _readers.Add(reader);
            }
        }

        public async Task<bool> WaitForLineAsync(Func<string, bool> match, TimeSpan limit)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < limit)
            {
                if (Lines.Any(match)) return true;
                if (_p.HasExited) return Lines.Any(match);
                await Task.Delay(20);
            }
            return false;
        }

        public async Task<bool> WaitForExitAsync(TimeSpan limit)
        {
            using var cts = new CancellationTokenSource(limit);
            try
            {
                await _p.WaitForExitAsync(cts.Token);
                // The exited process's last lines may still be on their way through the pipe.
                foreach (var reader in _readers) reader.Join();
                return true;
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }

        /// <summary>SIGKILL: no shutdown code runs.</summary>
        public void Kill()
        {
            if (_p.HasExited) return;
            _p.Kill(true);
            _p.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            foreach (var reader in _readers) reader.Join(TimeSpan.FromSeconds(5));
            _p.Dispose();
        }
    }
}
