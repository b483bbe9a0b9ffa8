/*
 * Drives a load test against a server process that it starts itself, with a throwaway PostgreSQL
 * database and a temporary directory. RunAsync creates both, starts the server, learns its port
 * from a file, hands over to LoadAsync and then tears everything down, also when the load fails.
 * LoadAsync first onboards the players in parallel, then sends requests on a clock to those that
 * succeeded and prints one table row. The tasks share the latency collectors and the error and
 * done counters, while a Player's state belongs to the one request it has in flight.
 */
using System.Diagnostics;
using Google.FlatBuffers;
using Trivo.Protocol;
using Trivo.Server;
using static Trivo.Protocol.Networking;

/// <summary>
/// The Star Rally under load on PostgreSQL: N players join, identify, upload a named profile and
/// onboard into the running rally's groups; then, at a steady total rate, each adds stars or
/// fetches its leaderboard (one request at a time per player, as the game does). Reports p50/p99
/// of both. Runs in a database of its own, dropped at the end; bounded by time limits throughout.
///   dotnet run -c Release --project bench/Trivo.ServerBench -- rally [--clients 10000] [--rate 500] [--seconds 20] [--db CONNECTION]
/// </summary>
static class RallyBench
{
    /// <summary>
    /// Exit codes: 2 when no database is given, 1 when the server wrote no port file, 0 once the
    /// load has run, even if requests failed; those show only in the errors column.
    /// </summary>
    public static async Task<int> RunAsync(string[] a)
    {
        // The value is the argument after the first match of the name. A missing name, or one that
        // comes last with nothing after it, gives the default.
        string Get(string name, string dflt)
        {
            int i = Array.IndexOf(a, name);
            return i >= 0 && i + 1 < a.Length ? a[i + 1] : dflt;
        }
        int clients = int.Parse(Get("--clients", "10000")), rate = int.Parse(Get("--rate", "500")), seconds = int.Parse(Get("--seconds", "20"));
        string baseDb = Get("--db", Environment.GetEnvironmentVariable("TRIVO_TEST_POSTGRES") ?? "");
        if (baseDb.Length == 0)
        {
            Console.WriteLine("rally: no --db and no TRIVO_TEST_POSTGRES: skipped");
            return 2;
        }
        string name = "trivo_rally_bench_" + Guid.NewGuid().ToString("N")[..8];
        await ExecAsync(baseDb, $"CREATE DATABASE {name}"); // our own name: letters, digits, underscore
        string db = new Npgsql.NpgsqlConnectionStringBuilder(baseDb) { Database = name }.ToString();
        string dir = Path.Combine(Path.GetTempPath(), "trivo-rally-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string portFile = Path.Combine(dir, "port");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var x in new[] { typeof(TrivoServerHost).Assembly.Location, "--port", "0", "--port-file", portFile, "--data-dir", dir,
            "--log-level", "Warning", "--db", db })
        {
            psi.ArgumentList.Add(x);
        }
        // A storm of new players from one address, which the server would otherwise slow down.
        psi.Environment["TRIVO_Trivo__JoinTimeoutSeconds"] = "120";
        psi.Environment["TRIVO_Trivo__NewUsersPerAddressPerMinute"] = "100000000";
        using var server = Process.Start(psi)!;
        // The output is thrown away but must still be read: a full pipe would block the server on
        // its next write.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("fail")) Console.Error.WriteLine(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // Three things end the wait: the port file, 60 seconds, or the server exiting early.
            // The check below tells success from the other two.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(portFile) && DateTime.UtcNow < deadline && !server.HasExited) await Task.Delay(50);
            if (!File.Exists(portFile))
            {
                Console.WriteLine("rally: server did not start");
                return 1;
            }
            await LoadAsync(int.Parse(File.ReadAllText(portFile)), server, clients, rate, seconds);
            return 0;
        }
        finally
        {
            // Order matters: the server must be gone before its directory is deleted and its
            // database dropped. The drop runs over baseDb because PostgreSQL refuses to drop the
            // database a session is connected to.
            if (!server.HasExited) server.Kill(true);
            server.WaitForExit();
            try { Directory.Delete(dir, true); } catch (IOException) { }
            Npgsql.NpgsqlConnection.ClearAllPools();
            await ExecAsync(baseDb, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }

    private static async Task ExecAsync(string db, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(db);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    private sealed class Player(BenchClient client)
    {
        public BenchClient Client { get; } = client;
        public string Board = "";
        public ushort Level;
        /// <summary>
        /// Set by the pacing loop before a request starts and cleared by that request when it ends,
        /// so Level and Client are never used by two requests at once.
        /// </summary>
        public bool Busy;
    }

    private static async Task LoadAsync(int port, Process server, int clients, int rate, int seconds)
    {
        var onboard = new Latencies();
        var add = new Latencies();
        var board = new Latencies();
        int errors = 0;
        // One limit for both phases, counted from here: with 20 seconds of load, onboarding and
        // load together get 320.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 300));
        // At most 200 players onboard at the same moment; the rest queue here.
        using var gate = new SemaphoreSlim(200);
        // Each task writes only its own index, so no lock is needed. A player that failed leaves
        // null, which is filtered out before the load starts.
        var players = new Player?[clients];
        var setup = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            // Outside the try, so a wait cancelled by the time limit does not release a slot it
            // never took.
            await gate.WaitAsync(stop.Token);
            try
            {
                var c = new BenchClient(false, () => { });
                await c.ConnectAsync(port, stop.Token);
                await c.RequestAsync(Services.Router, (int)RouterEndpoints.Join, c.JoinBody(), Services.Router, (int)RouterEndpoints.JoinAck, stop.Token);
                var m = await c.RequestAsync(Services.User, (int)UserServiceEndpoints.UserGet, BenchClient.UserGetBody($"rally-{i}"),
                    Services.User, (int)UserServiceEndpoints.UserGet, stop.Token);
                c.UserId = m.UserID ?? "";
                await c.RequestAsync(Services.User, (int)UserServiceEndpoints.SyncPlayerData, NamedProfile($"Bench{i}"),
                    Services.User, (int)UserServiceEndpoints.SyncPlayerData, stop.Token);
                // Levels from 36 to 235: several bands of similar players.
                var p = new Player(c) { Level = (ushort)(36 + i % 200) };
                // Only the onboarding request is timed; connecting, joining and the profile upload
                // are left out.
                var sw = Stopwatch.StartNew();
                var r = await c.RequestAsync(Services.User, (int)UserServiceEndpoints.RankedEventOnboard, AddScore(3, p.Level, null),
                    Services.User, (int)UserServiceEndpoints.RankedEventOnboard, stop.Token);
                onboard.Add(sw.Elapsed.TotalMilliseconds);
                var answer = GameData.RankedEventOnboardedResponse.GetRootAsRankedEventOnboardedResponse(new ByteBuffer(PacketCodec.Body(r)));
                if (answer.ErrorCode != 0) throw new InvalidOperationException($"onboarding answered {answer.ErrorCode}");
                p.Board = answer.LeaderboardID ?? "";
                players[i] = p;
            }
            catch (Exception)
            {
                Interlocked.Increment(ref errors);
            }
            finally
            {
                gate.Release();
            }
        }));
        var live = players.Where(p => p != null).Select(p => p!).ToArray();
        Console.WriteLine($"rally: {live.Length} players onboarded in {setup.Elapsed.TotalSeconds:0} s (onboarding p50/p99 {onboard.P50P99()} ms), " +
            $"{errors} errors; now {rate} requests/s for {seconds} s, half score adds, half leaderboard fetches");

        // Read after onboarding, so the CPU figure leaves out the cost of setup.
        var cpu0 = server.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var inflight = new List<Task>();
        long sent = 0;
        int next = 0, done = 0;
        double interval = 1000.0 / rate;
        while (wall.Elapsed.TotalSeconds < seconds && live.Length > 0)
        {
            // How many requests should have started by now. At 500 a second the interval is 2 ms,
            // so 100 ms in, 50 are due; if 47 were sent, the loop below starts 3 at once. A late
            // wake-up therefore does not lower the rate.
            long due = (long)(wall.Elapsed.TotalMilliseconds / interval);
            for (; sent < due; sent++)
            {
                var p = live[next++ % live.Length];
                // The slot still counts as sent and is not made up later, so a server that falls
                // behind receives fewer requests than the rate asked for.
                if (p.Busy) continue;
                p.Busy = true;
                bool fetch = sent % 2 == 0;
                inflight.Add(Task.Run(async () =>
                {
                    try
                    {
                        var sw = Stopwatch.StartNew();
                        if (fetch)
                        {
                            var body = new FlatBufferBuilder(16);
                            body.Finish(GameData.RankedEventLeaderboardGet.CreateRankedEventLeaderboardGet(body, 1, false).Value);
                            var m = await p.Client.RequestAsync(Services.User, (int)UserServiceEndpoints.RankedEventLeaderboardGet, body.SizedByteArray(),
                                Services.User, (int)UserServiceEndpoints.RankedEventLeaderboardGet, stop.Token);
                            // Recorded before the answer is decoded, so the figure is the round
                            // trip alone. An empty leaderboard counts as an error as well as a
                            // finished request.
                            board.Add(sw.Elapsed.TotalMilliseconds);
                            var rows = GameData.RankedEventLeaderboardGetResponse.GetRootAsRankedEventLeaderboardGetResponse(new ByteBuffer(PacketCodec.Body(m)));
                            if (rows.PlayersByRankLength == 0) Interlocked.Increment(ref errors);
                        }
                        else
                        {
                            // Raised before sending, so a player onboarded at level 36 reports 37
                            // with its first add.
                            p.Level++;
                            var m = await p.Client.RequestAsync(Services.User, (int)UserServiceEndpoints.RankedEventAddScore, AddScore(6, p.Level, p.Board),
                                Services.User, (int)UserServiceEndpoints.RankedEventAddScore, stop.Token);
                            add.Add(sw.Elapsed.TotalMilliseconds);
                            if (GameData.GenericResponse.GetRootAsGenericResponse(new ByteBuffer(PacketCodec.Body(m))).ErrorCode != 0) Interlocked.Increment(ref errors);
                        }
                        Interlocked.Increment(ref done);
                    }
                    catch (Exception)
                    {
                        Interlocked.Increment(ref errors);
                    }
                    finally
                    {
                        // Also after a failure, so the player gets another turn.
                        p.Busy = false;
                    }
                }));
            }
            // Drops finished tasks now and then; otherwise the list would grow with every request
            // sent.
            if (inflight.Count > 4096) inflight.RemoveAll(t => t.IsCompleted);
            await Task.Delay(2);
        }
        double took = wall.Elapsed.TotalSeconds;
        // Late answers get ten seconds at most, so one hanging request cannot hold up the report.
        await Task.WhenAny(Task.WhenAll(inflight), Task.Delay(10000));
        // CPU seconds over wall seconds: 30 used in 20 gives 150, one and a half cores.
        double cpu = (server.TotalProcessorTime - cpu0).TotalSeconds / took * 100;
        Console.WriteLine();
        Console.WriteLine("| players | requests/s | score add p50/p99 ms | leaderboard fetch p50/p99 ms | errors | server CPU % (of one core) |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Console.WriteLine($"| {live.Length} | {done / took:0} | {add.P50P99()} | {board.P50P99()} | {errors} | {cpu:0} |");
        foreach (var p in live) p.Client.Abort();
    }

    private static byte[] AddScore(byte score, ushort level, string? leaderboard)
    {
        var b = new FlatBufferBuilder(64);
        // With null the offset stays zero and the field is left out, as onboarding has no
        // leaderboard yet. A string must be written before its table is begun, since FlatBuffers
        // does not allow nesting.
        var id = leaderboard == null ? default : b.CreateString(leaderboard);
        b.Finish(GameData.RankedEventAddScore.CreateRankedEventAddScore(b, 1, score, level, id).Value);
        return b.SizedByteArray();
    }

    /// <summary>A profile with the fields the server reads: the sync version, the name and the level.</summary>
    private static byte[] NamedProfile(string name)
    {
        var b = new FlatBufferBuilder(256);
        var n = b.CreateString(name.Length > 12 ? name[..12] : name);
        // Built by hand by field index: 59 slots, because the highest index used is 58. A value
        // equal to its default, like the zero below, is not stored, and a reader gets the default
        // back.
        b.StartTable(59);
        b.AddUlong(58, 0, 0);
        b.AddOffset(1, n.Value, 0);
        b.AddUshort(2, 40, 0);
        b.Finish(b.EndTable());
        return b.SizedByteArray();
    }
}
