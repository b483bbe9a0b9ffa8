/*
 * Compares game servers under many WebSocket clients. The top-level statements hand the
 * subcommands to their own runners, or parse the flags and call Run.OneAsync for one mode after
 * another. OneAsync starts the server as a child process, learns its port from a file and passes
 * it to Load.RunAsync, which runs a connect storm and then a steady phase. Load drives BenchClient
 * objects, each with one socket, one receive loop and at most one request out at a time. The echo
 * server is this same program started with another argument, and its result is kept so that the
 * closing lines can set the others against it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using Google.FlatBuffers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using Trivo.Server;
using static Trivo.Protocol.Networking;

// Load run of the game server on loopback: N clients join, identify as new devices (each issued its
// secret), identify again with that secret as a returning game does, answer heartbeats, and upload
// profiles at a steady total rate beside batches of server events (each resending the tail of the one
// before, as a game does after a lost answer); reports connections, requests per second, latency
// percentiles per endpoint and the server process's CPU and memory, for SQLite, PostgreSQL and a bare
// echo server measured the same way. Bounded: every phase has a time limit and the run stops by itself.
//   dotnet run -c Release --project bench/Trivo.ServerBench -- [--clients 10000] [--rate 1000] [--event-rate 200]
//       [--seconds 20] [--modes echo,sqlite,postgres] [--db CONNECTION]   (PostgreSQL from --db or TRIVO_TEST_POSTGRES)
//   dotnet run -c Release --project bench/Trivo.ServerBench -- rally [--clients 10000] ...   (the Star Rally, see RallyBench.cs)
//   dotnet run -c Release --project bench/Trivo.ServerBench -- console [--players 100000] ...   (the operator's console, see ConsoleBench.cs)
if (args.Length > 0 && args[0] == "echo-server") return await EchoServer.RunAsync(args[1]);
// The subcommand's own name is cut off, so the other runner sees just its flags.
if (args.Length > 0 && args[0] == "rally") return await RallyBench.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "console") return await ConsoleBench.RunAsync(args[1..]);
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("""
        Trivo server load run: clients join, identify as new devices, identify again with their secret, then
        upload profiles and send server events at a steady rate. The bare echo server always runs first, so
        the database servers' figures stand beside a ceiling measured in the same run.
          --clients N      clients that join (default 2000)
          --rate N         profile uploads per second, all clients together (default 1000)
          --event-rate N   server event batches per second (default 200)
          --seconds N      length of the steady phase (default 15)
          --modes LIST     echo,sqlite,postgres (default all three; echo is added when left out)
          --db CONNECTION  the PostgreSQL to use (else TRIVO_TEST_POSTGRES); its tables are dropped first
          rally ...        the Star Rally's load run instead (see RallyBench.cs)
          console ...      the operator's console pages instead (see ConsoleBench.cs)
        """);
    return 0;
}

var opts = Args.Parse(args);
Console.WriteLine($"clients {opts.Clients}, uploads {opts.Rate}/s, event batches {opts.EventRate}/s for {opts.Seconds} s, modes {string.Join(",", opts.Modes)}, cores {Environment.ProcessorCount}");
Console.WriteLine();
Console.WriteLine("| server | connected | heartbeats/s | uploads/s | event batches/s | join p50/p99 ms | identify p50/p99 ms | re-identify p50/p99 ms | upload p50/p99 ms | events p50/p99 ms | errors | server CPU % (of one core) | server RSS MB |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
var results = new List<Result>();
// One mode at a time, each with a fresh server process, so that the servers do not compete for the
// machine.
foreach (var mode in opts.Modes)
{
    string? db = mode == "postgres" ? opts.Db ?? Environment.GetEnvironmentVariable("TRIVO_TEST_POSTGRES") : null;
    if (mode == "postgres" && string.IsNullOrEmpty(db))
    {
        Console.WriteLine("| postgres | skipped: no --db and no TRIVO_TEST_POSTGRES | | | | | | | | | | | |");
        // A skipped mode adds no result, so it is left out of the comparison below.
        continue;
    }
    var r = await Run.OneAsync(mode, db, opts);
    results.Add(r);
    Console.WriteLine(r.Row);
}
// The storm read against the echo server of this very run, which carries the machine's load as well.
Console.WriteLine();
foreach (var r in results)
{
    // A server that failed to start has zero for its p99, and then the comparison is left out,
    // which also avoids dividing by zero. An identify p99 of 30 ms against the echo server's 20 ms
    // prints 1.50x.
    var echo = results.FirstOrDefault(e => e.Mode == "echo");
    string against = echo != null && r.Mode != "echo" && echo.Identify99 > 0
        ? $", {r.Identify99 / echo.Identify99:0.00}x / {r.Reidentify99 / echo.Reidentify99:0.00}x the echo server's"
        : "";
    Console.WriteLine($"{r.Mode}: {opts.Clients} clients identified twice in {r.StormSeconds:0.0} s; identify / re-identify p99 " +
        $"{r.Identify99:0.0} / {r.Reidentify99:0.0} ms{against}");
}
return 0;

/// <summary>
/// Row is a finished table line. The defaults serve a server that did not start and has no figures.
/// </summary>
sealed record Result(string Mode, string Row, double Identify99 = 0, double Reidentify99 = 0, double StormSeconds = 0);

sealed record Args(int Clients, int Rate, int EventRate, int Seconds, string[] Modes, string? Db)
{
    // The echo server is what the others are read against: it runs first in every run.
    private static string[] WithEcho(string[] modes) => modes.Contains("echo") ? ["echo", .. modes.Where(m => m != "echo")] : ["echo", .. modes];

    public static Args Parse(string[] a)
    {
        string Get(string name, string dflt)
        {
            int i = Array.IndexOf(a, name);
            return i >= 0 && i + 1 < a.Length ? a[i + 1] : dflt;
        }
        // WithEcho moves echo to the front or adds it, so "sqlite,echo" becomes echo, sqlite.
        // Without --db, Db is null, and that null is what makes the caller fall back to the
        // environment variable.
        return new Args(int.Parse(Get("--clients", "2000")), int.Parse(Get("--rate", "1000")), int.Parse(Get("--event-rate", "200")),
            int.Parse(Get("--seconds", "15")),
            WithEcho(Get("--modes", "echo,sqlite,postgres").Split(',')), a.Contains("--db") ? Get("--db", "") : null);
    }
}

static class Run
{
    /// <summary>
    /// Runs one server from start to kill. The child is ended and its directory removed on every
    /// way out of the try, including a failed load run.
    /// </summary>
    public static async Task<Result> OneAsync(string mode, string? db, Args opts)
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // The child picks its own free port and writes it here; the file's appearance is also the
        // sign that it is ready.
        string portFile = Path.Combine(dir, "port");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (mode == "echo")
        {
            // The echo server is this very assembly, started again through dotnet with the
            // echo-server argument.
            psi.ArgumentList.Add(typeof(Args).Assembly.Location);
            psi.ArgumentList.Add("echo-server");
            psi.ArgumentList.Add(portFile);
        }
        else
        {
            foreach (var x in new[] { typeof(TrivoServerHost).Assembly.Location, "--port", "0", "--port-file", portFile, "--data-dir", dir, "--log-level", "Warning" })
                psi.ArgumentList.Add(x);
            // The bench's clients send faster than a game does during connect storms; the per-connection rate stays the guard.
            psi.Environment["TRIVO_Trivo__JoinTimeoutSeconds"] = "120";
            // Every bench client comes from loopback: the storm of new users is the point here.
            psi.Environment["TRIVO_Trivo__NewUsersPerAddressPerMinute"] = "100000000";
            if (db != null)
            {
                psi.ArgumentList.Add("--db");
                psi.ArgumentList.Add(db);
                // The tables go before the process starts, so the server comes up on an empty
                // schema.
                await ResetPostgresAsync(db);
            }
        }
        using var server = Process.Start(psi)!;
        server.OutputDataReceived += (_, _) => { };
        // Only error lines containing "fail" are passed on; the rest is read and dropped.
        server.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("fail")) Console.Error.WriteLine(e.Data); };
        // Redirected output must be drained all the time, or the child would block once a pipe's
        // buffer is full.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // Waits up to 60 seconds, polling every 50 ms, and gives up early if the process has
            // exited.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(portFile) && DateTime.UtcNow < deadline && !server.HasExited) await Task.Delay(50);
            if (!File.Exists(portFile)) return new Result(mode, $"| {mode} | server did not start | | | | | | | | | | | |");
            int port = int.Parse(File.ReadAllText(portFile));
            return await Load.RunAsync(mode, port, server, opts);
        }
        finally
        {
            // Kills child processes too, then waits for the exit so that the data files are closed
            // before the directory is deleted.
            if (!server.HasExited) server.Kill(true);
            server.WaitForExit();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Every table and function of the server's areas goes, whichever areas the server has grown since.
    private static async Task ResetPostgresAsync(string db)
    {
        await using var c = new Npgsql.NpgsqlConnection(db);
        await c.OpenAsync();
        // Returns names ready to paste into SQL: quoted, with inner quotes doubled. The reader is
        // closed on return, which the next command on this connection needs.
        async Task<List<string>> NamesAsync(string sql)
        {
            var names = new List<string>();
            await using var list = new Npgsql.NpgsqlCommand(sql, c);
            await using var r = await list.ExecuteReaderAsync();
            while (await r.ReadAsync()) names.Add("\"" + r.GetString(0).Replace("\"", "\"\"") + "\"");
            return names;
        }
        var tables = await NamesAsync("SELECT tablename FROM pg_tables WHERE schemaname = current_schema()");
        // An empty list would make the DROP statement invalid, so it is skipped; the same goes for
        // functions.
        if (tables.Count > 0)
        {
            // Dropping all tables in one statement with CASCADE means foreign keys between them
            // impose no order.
            await using var drop = new Npgsql.NpgsqlCommand($"DROP TABLE IF EXISTS {string.Join(", ", tables)} CASCADE", c);
            await drop.ExecuteNonQueryAsync();
        }
        // The kind 'f' leaves out aggregates, window functions and procedures, which DROP FUNCTION
        // is not meant for here.
        var functions = await NamesAsync(
            "SELECT p.proname FROM pg_proc p JOIN pg_namespace n ON n.oid = p.pronamespace WHERE n.nspname = current_schema() AND p.prokind = 'f'");
        if (functions.Count > 0)
        {
            await using var drop = new Npgsql.NpgsqlCommand($"DROP FUNCTION IF EXISTS {string.Join(", ", functions.Distinct())} CASCADE", c);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>
/// Collects times from many tasks at once. Adding takes no lock of ours; the percentiles copy the
/// bag and sort the copy.
/// </summary>
sealed class Latencies
{
    private readonly ConcurrentBag<double> _ms = [];
    public void Add(double ms) => _ms.Add(ms);
    public int Count => _ms.Count;

    /// <summary>
    /// The index is the count times 0.99, cut to a whole number: 150 samples give index 148, the
    /// second largest. No samples give 0, which the caller treats as no figure.
    /// </summary>
    public double P99()
    {
        var a = _ms.ToArray();
        if (a.Length == 0) return 0;
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * 0.99))];
    }

    /// <summary>
    /// For an even count the median is the upper of the two middle values: 4 samples give index 2.
    /// No samples print a dash.
    /// </summary>
    public string P50P99()
    {
        var a = _ms.ToArray();
        if (a.Length == 0) return "-";
        Array.Sort(a);
        return $"{a[(int)(a.Length * 0.50)]:0.0} / {a[Math.Min(a.Length - 1, (int)(a.Length * 0.99))]:0.0}";
    }
}

static class Load
{
    /// <summary>
    /// Two phases on the same clients: all of them join and identify, then the survivors send
    /// uploads and event batches at fixed rates. Tasks share the counters through Interlocked, and
    /// a failed request becomes a count in the errors column.
    /// </summary>
    public static async Task<Result> RunAsync(string mode, int port, Process server, Args opts)
    {
        bool echo = mode == "echo";
        var join = new Latencies();
        var identify = new Latencies();
        var reidentify = new Latencies();
        var upload = new Latencies();
        var eventsSync = new Latencies();
        int errors = 0;
        long heartbeats = 0;
        // Slot i is written just by client i's task, and stays null when that client fails.
        var clients = new BenchClient[opts.Clients];
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(opts.Seconds + 180)); // hard bound on the whole phase
        // At most 200 clients go through their join and identifications at a time; the others wait
        // here, and their waiting counts in the storm's total but not in the latencies.
        using var gate = new SemaphoreSlim(200);
        var storm = Stopwatch.StartNew();
        var connectTasks = Enumerable.Range(0, opts.Clients).Select(async i =>
        {
            await gate.WaitAsync(stop.Token);
            try
            {
                var c = new BenchClient(echo, () => Interlocked.Increment(ref heartbeats));
                await c.ConnectAsync(port, stop.Token);
                // Started after the connection is open, so the join time leaves out the TCP and
                // WebSocket handshakes.
                var sw = Stopwatch.StartNew();
                await c.RequestAsync(Services.Router, (int)RouterEndpoints.Join, c.JoinBody(), Services.Router, (int)RouterEndpoints.JoinAck, stop.Token);
                join.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                var m = await c.RequestAsync(Services.User, (int)UserServiceEndpoints.UserGet, BenchClient.UserGetBody($"bench-{i}"),
                    Services.User, (int)UserServiceEndpoints.UserGet, stop.Token);
                identify.Add(sw.Elapsed.TotalMilliseconds);
                byte[]? secret = null;
                // The echo server returns the request itself, which is not a response table, so
                // answers are decoded for real servers only.
                if (!echo)
                {
                    var r = GameData.UserGetResponse.GetRootAsUserGetResponse(new ByteBuffer(PacketCodec.Body(m)));
                    if (r.ErrorCode != 0 || r.DeviceSecretLength != 32) throw new InvalidOperationException("identification refused");
                    // Every later packet carries this user id, and the first upload carries this
                    // version, so both are set before the client is used again.
                    c.UserId = m.UserID ?? "";
                    c.Version = r.ServerDataVersion;
                    secret = r.GetDeviceSecretArray();
                }
                // The game's next start: the same device, proving itself with its secret.
                sw.Restart();
                // For the echo server the secret is still null, so it gets the same body as the
                // first time.
                m = await c.RequestAsync(Services.User, (int)UserServiceEndpoints.UserGet, BenchClient.UserGetBody($"bench-{i}", secret),
                    Services.User, (int)UserServiceEndpoints.UserGet, stop.Token);
                reidentify.Add(sw.Elapsed.TotalMilliseconds);
                if (!echo && GameData.UserGetResponse.GetRootAsUserGetResponse(new ByteBuffer(PacketCodec.Body(m))).ErrorCode != 0)
                {
                    throw new InvalidOperationException("identification with the secret refused");
                }
                // Stored last, so the steady phase sees just clients that passed both
                // identifications.
                clients[i] = c;
            }
            catch (Exception)
            {
                Interlocked.Increment(ref errors);
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        await Task.WhenAll(connectTasks);
        double stormSeconds = storm.Elapsed.TotalSeconds;
        var live = clients.Where(c => c != null).ToArray();

        // Steady phase: uploads spread evenly over the live clients at the total rate.
        var cpu0 = server.TotalProcessorTime;
        // Heartbeats and CPU time are read here as starting points, so the storm does not count in
        // the steady phase's figures.
        long hb0 = Interlocked.Read(ref heartbeats);
        var wall = Stopwatch.StartNew();
        long peakRss = 0;
        int uploads = 0;
        int batches = 0;
        var inflight = new List<Task>();
        var profile = BenchClient.Profile(2048);
        int next = 0;
        double interval = 1000.0 / opts.Rate;
        // Milliseconds between batches: 200 per second gives 5. A rate of 0 gives infinity, and
        // dividing by that keeps the number due at zero.
        double eventInterval = opts.EventRate > 0 ? 1000.0 / opts.EventRate : double.PositiveInfinity;
        var ticker = Stopwatch.StartNew();
        long sent = 0, sentBatches = 0;
        // Events start half-way round the clients and uploads at the beginning, so the two streams
        // rarely want the same client.
        int nextEvents = live.Length / 2;
        while (wall.Elapsed.TotalSeconds < opts.Seconds && live.Length > 0)
        {
            // The number due comes from total elapsed time, not from counting ticks, so a late
            // tick catches up: at 1000 per second, a 10 ms delay sends ten at once.
            long due = (long)(ticker.Elapsed.TotalMilliseconds / interval);
            for (; sent < due; sent++)
            {
                var c = live[next++ % live.Length];
                // A busy client's turn is dropped, not postponed, since sent advances anyway. The
                // measured rate can therefore fall below the one asked for.
                if (!c.TryClaim()) continue; // one request at a time per client, as the game does
                inflight.Add(Task.Run(async () =>
                {
                    try
                    {
                        var sw = Stopwatch.StartNew();
                        // Sends the version the server gave last. Version is touched while the
                        // client is claimed, so two uploads cannot mix it up.
                        var body = echo ? profile : BenchClient.Profile(2048, c.Version);
                        var m = await c.RequestAsync(Services.User, (int)UserServiceEndpoints.SyncPlayerData, body,
                            Services.User, (int)UserServiceEndpoints.SyncPlayerData, stop.Token);
                        upload.Add(sw.Elapsed.TotalMilliseconds);
                        if (!echo)
                        {
                            var r = Packets.SavePlayerDataResponse.GetRootAsSavePlayerDataResponse(new ByteBuffer(PacketCodec.Body(m)));
                            // A refused save is an error, yet the version in the answer is adopted
                            // and the exchange still counts as an upload.
                            if (r.ErrorCode != 0) Interlocked.Increment(ref errors);
                            c.Version = r.SyncVersion;
                        }
                        Interlocked.Increment(ref uploads);
                    }
                    catch (Exception)
                    {
                        Interlocked.Increment(ref errors);
                    }
                    finally
                    {
                        c.Release();
                    }
                }));
            }
            long dueBatches = (long)(ticker.Elapsed.TotalMilliseconds / eventInterval);
            for (; sentBatches < dueBatches; sentBatches++)
            {
                // Same claim as for uploads, so an event batch and an upload never overlap on one
                // client.
                var c = live[nextEvents++ % live.Length];
                if (!c.TryClaim()) continue;
                inflight.Add(Task.Run(async () =>
                {
                    try
                    {
                        // Ten events: the last two of the batch before again, then eight new ones.
                        ulong from = c.EventsHeld > 2 ? c.EventsHeld - 1 : 1;
                        // With nothing held the batch is events 1 to 8; with 8 held it is 7 to 16,
                        // two old and eight new. The echo server's clients stay at 0 held and
                        // resend 1 to 8.
                        ulong to = c.EventsHeld + 8;
                        var sw = Stopwatch.StartNew();
                        var m = await c.RequestAsync(Services.User, (int)UserServiceEndpoints.SyncServerEvents, BenchClient.Events(from, to),
                            Services.User, (int)UserServiceEndpoints.SyncServerEvents, stop.Token);
                        eventsSync.Add(sw.Elapsed.TotalMilliseconds);
                        if (!echo)
                        {
                            ulong held = GameData.ServerEventsSyncResponse.GetRootAsServerEventsSyncResponse(new ByteBuffer(PacketCodec.Body(m))).LastSyncedEventId;
                            // The server must confirm the batch's last id. Whatever it reports is
                            // taken as held, so the next batch continues from the server's own
                            // position.
                            if (held != to) Interlocked.Increment(ref errors);
                            c.EventsHeld = held;
                        }
                        Interlocked.Increment(ref batches);
                    }
                    catch (Exception)
                    {
                        Interlocked.Increment(ref errors);
                    }
                    finally
                    {
                        c.Release();
                    }
                }));
            }
            // Finished tasks are cleared out now and then, so the list does not grow with the
            // length of the run.
            if (inflight.Count > 4096) inflight.RemoveAll(t => t.IsCompleted);
            // Process caches its figures, so without Refresh the working set would not change
            // between samples.
            server.Refresh();
            peakRss = Math.Max(peakRss, server.WorkingSet64);
            await Task.Delay(2);
        }
        double seconds = wall.Elapsed.TotalSeconds;
        // CPU seconds per second of wall time, as a percentage of one core: 30 CPU seconds in 20 s
        // is 150.
        var cpu = (server.TotalProcessorTime - cpu0).TotalSeconds / seconds * 100;
        double hbRate = (Interlocked.Read(ref heartbeats) - hb0) / seconds;
        // Gives outstanding requests up to 10 seconds; a request that hangs cannot hold the run
        // longer.
        await Task.WhenAny(Task.WhenAll(inflight), Task.Delay(10000));
        // Counted before the sockets are aborted, or none would be open.
        int connected = live.Count(c => c.IsOpen);
        foreach (var c in live) c.Abort();
        // The cells must stay in the order of the table header printed by the top-level
        // statements.
        return new Result(mode,
            $"| {mode} | {connected} | {hbRate:0} | {uploads / seconds:0} | {batches / seconds:0} | {join.P50P99()} | {identify.P50P99()} | " +
            $"{reidentify.P50P99()} | {upload.P50P99()} | {eventsSync.P50P99()} | {errors} | {cpu:0} | {peakRss / (1024 * 1024)} |",
            identify.P99(), reidentify.P99(), stormSeconds);
    }
}

/// <summary>
/// One simulated game. PumpAsync is the only reader of the socket; it answers heartbeats itself and
/// hands a matching packet to the request waiting in _waiting. There is a single waiting slot, so
/// callers take turns through TryClaim and Release.
/// </summary>
sealed class BenchClient(bool echo, Action onHeartbeat)
{
    private readonly ClientWebSocket _ws = new();
    /// <summary>
    /// A WebSocket allows one send at a time, and the pump's heartbeat answers can coincide with a
    /// request.
    /// </summary>
    private readonly SemaphoreSlim _send = new(1, 1);
    private TaskCompletionSource<Packets.Packet>? _waiting;
    /// <summary>
    /// The service and endpoint that will complete the waiting request; other packets are ignored.
    /// </summary>
    private (byte Service, byte Endpoint) _want;
    private static readonly byte[] Ack = PacketCodec.Create(Services.Router, (int)RouterEndpoints.HeartBeatAck);

    public string UserId = "";
    public ulong Version;
    public ulong EventsHeld;
    /// <summary>
    /// 0 when free, 1 while a request is out.
    /// </summary>
    private int _claimed;

    /// <summary>Takes the client for one request; false while another of its requests is out.</summary>
    public bool TryClaim() => Interlocked.CompareExchange(ref _claimed, 1, 0) == 0;

    /// <summary>
    /// To be called only by whoever claimed the client. The volatile write also makes the new
    /// Version and EventsHeld visible to the next claimer.
    /// </summary>
    public void Release() => Volatile.Write(ref _claimed, 0);
    public bool IsOpen => _ws.State == WebSocketState.Open;

    public async Task ConnectAsync(int port, CancellationToken ct)
    {
        // Deflate offered as the game does; without context takeover so that thousands of sockets do
        // not each keep a compression window.
        _ws.Options.DangerousDeflateOptions = new WebSocketDeflateOptions { ClientContextTakeover = false, ServerContextTakeover = false };
        await _ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}"), ct);
        // The pump runs for as long as the socket does and is not awaited; it catches its own
        // exceptions.
        _ = Task.Run(PumpAsync);
    }

    private async Task PumpAsync()
    {
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                int n = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    // A message may come in several pieces, gathered until EndOfMessage. A full
                    // buffer doubles, so a message of 10,000 bytes takes it from 8192 to 16384,
                    // and it keeps that size.
                    if (n == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    r = await _ws.ReceiveAsync(buffer.AsMemory(n), CancellationToken.None);
                    n += r.Count;
                } while (!r.EndOfMessage);
                if (r.MessageType == WebSocketMessageType.Close) break;
                // The range copies the bytes, so the packet stays intact when the next message
                // overwrites the buffer.
                var p = PacketCodec.Open(buffer[..n]);
                if (p.Service == (byte)Services.Router && p.Endpoint == (byte)RouterEndpoints.HeartBeat)
                {
                    onHeartbeat();
                    await SendAsync(Ack, CancellationToken.None);
                    continue;
                }
                var w = _waiting;
                // The echo server sends back the request's own endpoint, which for a join differs
                // from the awaited JoinAck, so in echo mode the first packet that is not a
                // heartbeat will do.
                if (w != null && (echo || (p.Service, p.Endpoint) == _want))
                {
                    // Cleared before the result is set; the other way round it could wipe out a
                    // request the caller starts straight after.
                    _waiting = null;
                    w.TrySetResult(p);
                }
            }
        }
        catch (Exception)
        {
        }
        // Fails a pending request as soon as the socket closes, so it need not wait out its 30
        // seconds.
        _waiting?.TrySetException(new WebSocketException("closed"));
    }

    private async Task SendAsync(byte[] bytes, CancellationToken ct)
    {
        await _send.WaitAsync(ct);
        try { await _ws.SendAsync(bytes, WebSocketMessageType.Binary, true, ct); }
        finally { _send.Release(); }
    }

    public async Task<Packets.Packet> RequestAsync(Services s, int e, byte[] body, Services rs, int re, CancellationToken ct)
    {
        // The caller continues on another thread, not inside the pump, which would otherwise stop
        // reading meanwhile.
        var tcs = new TaskCompletionSource<Packets.Packet>(TaskCreationOptions.RunContinuationsAsynchronously);
        _want = ((byte)rs, (byte)re);
        // Set before sending, because the answer may arrive before SendAsync returns.
        _waiting = tcs;
        await SendAsync(PacketCodec.Create(s, e, body, UserId), ct);
        // No answer within 30 seconds throws, and the load run counts that as an error.
        return await tcs.Task.WaitAsync(TimeSpan.FromSeconds(30), ct);
    }

    /// <summary>
    /// FlatBuffers needs strings finished before the table that refers to them, which is why the
    /// builder calls come in this order here and below.
    /// </summary>
    public byte[] JoinBody()
    {
        var b = new FlatBufferBuilder(128);
        var v = b.CreateString("1.0.0");
        var d = b.CreateString("");
        b.Finish(Packets.RouterJoin.CreateRouterJoin(b, 1, v, d, d).Value);
        return b.SizedByteArray();
    }

    public static byte[] UserGetBody(string device, byte[]? secret = null)
    {
        var b = new FlatBufferBuilder(128);
        // The default offset leaves the field out, which is how a device without a secret
        // identifies itself.
        var auth = default(VectorOffset);
        if (secret != null)
        {
            // The proof is a complete FlatBuffer of its own, built separately and embedded as a
            // plain byte vector.
            var proof = new FlatBufferBuilder(64);
            proof.Finish(GameData.AuthProof.CreateAuthProof(proof, GameData.AuthProof.CreateDeviceSecretVectorBlock(proof, secret)).Value);
            auth = GameData.UserGet.CreateAuthDataVectorBlock(b, proof.SizedByteArray());
        }
        var d = b.CreateString(device);
        var e = b.CreateString("");
        b.Finish(GameData.UserGet.CreateUserGet(b, 1, 1, 0, 0, d, default, default, 0, e, auth, false).Value);
        return b.SizedByteArray();
    }

    /// <summary>A batch of server events with these identifiers, shaped like the game's level events.</summary>
    public static byte[] Events(ulong from, ulong to)
    {
        var b = new FlatBufferBuilder(2048);
        // Both ends are included, so 7 to 16 makes 10 events. The first id must not exceed the
        // last, since these are unsigned.
        var events = new Offset<GameData.ServerEvent>[to - from + 1];
        for (ulong id = from; id <= to; id++)
        {
            var s = b.CreateString("level");
            var v = b.CreateString("won");
            var n = b.CreateString(id.ToString());
            // The timestamp grows by a millisecond per id, so an event that is sent again is
            // identical to the first time.
            events[id - from] = GameData.ServerEvent.CreateServerEvent(b, id, 2, 1, s, v, n, s, v, n, s, 1_700_000_000_000 + id, s);
        }
        b.Finish(GameData.ServerEvents.CreateServerEvents(b, GameData.ServerEvents.CreateEventsVector(b, events)).Value);
        return b.SizedByteArray();
    }

    /// <summary>A profile-sized table: the sync version where the game keeps it, and a few KB of data.</summary>
    public static byte[] Profile(int size, ulong syncVersion = 0)
    {
        var b = new FlatBufferBuilder(size + 512);
        var blob = b.CreateString(new string('x', size));
        // Slots run from 0 to 58 and the version sits in the last. The string had to be made
        // beforehand, as FlatBuffers forbids building one inside an open table. A version equal to
        // the default 0 is not written at all.
        b.StartTable(59);
        b.AddUlong(58, syncVersion, 0);
        b.AddOffset(1, blob.Value, 0);
        b.AddUshort(2, 10, 0);
        b.Finish(b.EndTable());
        return b.SizedByteArray();
    }

    /// <summary>
    /// Drops the socket without a closing handshake; the pump's pending receive then throws and
    /// ends its loop.
    /// </summary>
    public void Abort() => _ws.Abort();
}

static class EchoServer
{
    // The ceiling: Kestrel with the same WebSocket settings, sending every message straight back.
    public static async Task<int> RunAsync(string portFile)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Without log providers, writing logs takes no part in the measured ceiling.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/", async (HttpContext ctx) =>
        {
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                DangerousEnableCompression = true,
                DisableServerContextTakeover = true,
            });
            var buffer = new byte[8192];
            try
            {
                while (true)
                {
                    // Messages are not put together: each piece goes back with its own
                    // EndOfMessage flag, so one larger than the 8192-byte buffer still reaches the
                    // client as a single message.
                    var r = await ws.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close) break;
                    await ws.SendAsync(buffer.AsMemory(0, r.Count), WebSocketMessageType.Binary, r.EndOfMessage, CancellationToken.None);
                }
            }
            catch (Exception)
            {
            }
        });
        await app.StartAsync();
        // The address holds the real port only after StartAsync, since port 0 was asked for.
        var addr = app.Urls.First();
        // Written under another name and then moved, because the parent reads the file the moment
        // it exists and must not find it half written.
        File.WriteAllText(portFile + ".tmp", new Uri(addr).Port.ToString());
        File.Move(portFile + ".tmp", portFile);
        // Keeps serving until the parent process kills it at the end of the load run.
        await app.WaitForShutdownAsync();
        return 0;
    }
}
