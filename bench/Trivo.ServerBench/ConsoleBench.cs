/*
 * Measures how fast the operator's console answers when its tables are full. RunAsync reads the
 * flags, makes a temporary data directory (and for PostgreSQL a database of its own), then starts
 * the server inside this process. Fill writes rows through the server's own Database,
 * AddOperatorAsync creates an account, and SignInAsync returns the cookie-holding client that
 * sends the timed requests, so these steps must run in that order. User ids, names and devices are
 * pure functions of a player's index, so the page paths can rebuild what Fill stored without
 * keeping a list. The finally block removes the directory and the database, whether or not the run
 * succeeded.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Server;
using Trivo.Server.OperatorConsole;
using Trivo.Server.OperatorConsole.Players;
using Trivo.Server.RankedEvents;
using Trivo.Server.Storage;

/// <summary>
/// The operator's console under a full database: a server on loopback with N players stored
/// (summaries, one or two devices each, events over 30 days, cohort changes, the running rally and
/// ten past ones in groups with practice rivals), an operator signed in over HTTP, then each page
/// asked many times by a few concurrent operators through the real HTTP stack, with p50/p99/max per
/// page. Bounded: the requests per page are fixed.
///   dotnet run -c Release --project bench/Trivo.ServerBench -- console [--players 100000] [--requests 400]
///       [--concurrency 4] [--events-per-player 5] [--db sqlite|postgres]   (PostgreSQL from TRIVO_TEST_POSTGRES)
/// </summary>
static class ConsoleBench
{
    public static async Task<int> RunAsync(string[] a)
    {
        string Get(string name, string dflt)
        {
            // The value is whatever argument follows the flag. A flag that is absent or comes last
            // gives the default, so "--players" at the very end still means 100000.
            int i = Array.IndexOf(a, name);
            return i >= 0 && i + 1 < a.Length ? a[i + 1] : dflt;
        }
        int players = int.Parse(Get("--players", "100000"), CultureInfo.InvariantCulture);
        int requests = int.Parse(Get("--requests", "400"), CultureInfo.InvariantCulture);
        int concurrency = int.Parse(Get("--concurrency", "4"), CultureInfo.InvariantCulture);
        int eventsPerPlayer = int.Parse(Get("--events-per-player", "5"), CultureInfo.InvariantCulture);
        string dbKind = Get("--db", "sqlite");
        // From here on a non-null pg is what marks a PostgreSQL run; with SQLite it stays null and
        // the server gets an empty Database option.
        string? pg = dbKind == "postgres" ? Environment.GetEnvironmentVariable("TRIVO_TEST_POSTGRES") : null;
        if (dbKind == "postgres" && string.IsNullOrEmpty(pg))
        {
            Console.WriteLine("console bench: --db postgres needs TRIVO_TEST_POSTGRES");
            // Returning here comes before anything has been created, so there is nothing to clean
            // up.
            return 2;
        }

        string dir = Path.Combine(Path.GetTempPath(), "trivo-console-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string? pgName = null;
        if (pg != null)
        {
            // A database name cannot be passed as an SQL parameter. This one is put into the
            // statement unquoted, which works because it holds just lower-case letters,
            // underscores and hex digits.
            pgName = "trivo_console_bench_" + Guid.NewGuid().ToString("N")[..8];
            await using var admin = new Npgsql.NpgsqlConnection(pg);
            await admin.OpenAsync();
            await using (var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {pgName}", admin)) await create.ExecuteNonQueryAsync();
            // From here pg points at the new database. The finally block therefore reads the
            // environment variable again, because PostgreSQL refuses to drop the database a
            // session is connected to.
            pg = new Npgsql.NpgsqlConnectionStringBuilder(pg) { Database = pgName, MaxPoolSize = 64 }.ToString();
        }
        // GroupSize matches the 50 members Fill writes into each group, 10 players and 40 rivals.
        // Change the two together.
        var rally = new StarRallyOptions { Epoch = "2026-01-01T00:00:00Z", DurationSeconds = 3 * 24 * 3600, GroupSize = 50 };
        // Port 0 lets the system pick a free port, which is read back from host.Port once the
        // server is up.
        var options = new TrivoServerOptions { Port = 0, DataDir = dir, Database = pg ?? "", AccountPasswordIterations = 1000, StarRally = rally };
        try
        {
            // Declared inside the try so that the host is disposed before the finally block runs,
            // when the directory and database it uses are deleted.
            await using var host = await TrivoServerHost.StartAsync(options, logging: _ => { });
            var db = host.Services.GetRequiredService<Database>();
            var sw = Stopwatch.StartNew();
            // The schedule is built from the same rally options the server got, so the stored
            // start times fall on the rallies the server computes.
            var data = await Fill.RunAsync(db, new RallySchedule(rally), players, eventsPerPlayer);
            Console.WriteLine($"stored {players:N0} players, {data.Events:N0} events, {data.Groups:N0} rally groups in {sw.Elapsed.TotalSeconds:0.0} s ({db.Kind})");

            await AddOperatorAsync(options);
            using var http = await SignInAsync(host.Port);
            // Each path takes the request number. Multiplying it by 7919 before the remainder
            // scatters the lookups: with 100000 players, requests 1, 2 and 13 ask for players
            // 7919, 15838 and 2947. The rally group path relies on the running rally's group ids
            // being consecutive.
            var pages = new (string Name, Func<int, string> Path)[]
            {
                ("players (recently seen)", _ => "/console/players"),
                ("players, name prefix", i => $"/console/players?by=prefix&q={Fill.NameOf(i * 7919 % players)[..2]}"),
                ("players, name exact", i => $"/console/players?by=name&q={Fill.NameOf(i * 7919 % players)}"),
                ("players, user id", i => $"/console/players?by=user&q={Fill.UserOf(i * 7919 % players)}"),
                ("players, device", i => $"/console/players?by=device&q={Fill.DeviceOf(i * 7919 % players, 1)}"),
                ("players, page 5 by prefix", _ => data.DeepPage),
                ("player page", i => $"/console/players/{Fill.UserOf(i * 7919 % players)}"),
                ("events, 30 days", _ => "/console/events?days=30"),
                ("events with a player's", i => $"/console/events?days=14&user={Fill.UserOf(i * 7919 % players)}"),
                ("rally", _ => "/console/rally"),
                ("rally, past rally's groups", _ => $"/console/rally?rally={data.PastRally}"),
                ("rally group", i => $"/console/rally/{data.FirstGroup + i % data.RunningGroups}"),
            };
            Console.WriteLine();
            Console.WriteLine($"{requests} requests per page, {concurrency} at a time, loopback, 1-minute load {Load()} on {Environment.ProcessorCount} cores");
            Console.WriteLine();
            Console.WriteLine("| page | p50 ms | p99 ms | max ms | errors |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var (name, path) in pages)
            {
                for (int i = 0; i < 20; i++) await http.GetAsync(path(i)); // warm the page's code and the database's cache
                var times = new List<double>();
                int errors = 0, next = 0;
                var gate = new object();
                await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
                {
                    while (true)
                    {
                        // The workers share one counter that yields 1, 2, 3 and so on, so exactly
                        // the requested number is timed whatever the concurrency. With 400
                        // requests and 4 workers, each worker stops on drawing a number from 401
                        // to 404.
                        int i = Interlocked.Increment(ref next);
                        if (i > requests) return;
                        var t = Stopwatch.StartNew();
                        using var r = await http.GetAsync(path(i));
                        await r.Content.ReadAsByteArrayAsync();
                        // Read after the whole body has arrived, so the size of a page counts
                        // towards its time.
                        double ms = t.Elapsed.TotalMilliseconds;
                        // Neither List.Add nor the increment is safe across threads, so one lock
                        // covers both. A failed answer's time is recorded as well.
                        lock (gate)
                        {
                            times.Add(ms);
                            // The client does not follow redirects, so a page that answers with
                            // one counts as an error instead of timing the page it points to.
                            if (r.StatusCode != HttpStatusCode.OK) errors++;
                        }
                    }
                }));
                // P and the maximum read by position, so the list must be in ascending order
                // first. Both need at least one sample.
                times.Sort();
                Console.WriteLine($"| {name} | {P(times, 0.50):0.0} | {P(times, 0.99):0.0} | {times[^1]:0.0} | {errors} |");
            }
            Console.WriteLine();
            Console.WriteLine($"1-minute load after the run {Load()}");
        }
        finally
        {
            // Pooled SQLite connections keep their files open, which on some systems blocks
            // deleting the directory, so the pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A directory that cannot be deleted is left behind, so that clean-up does not turn a
            // finished run into a failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (pgName != null)
            {
                // Idle pooled connections would count as sessions on the database. They are closed
                // here, and FORCE ends those that remain.
                Npgsql.NpgsqlConnection.ClearAllPools();
                await using var admin = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable("TRIVO_TEST_POSTGRES"));
                await admin.OpenAsync();
                await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {pgName} WITH (FORCE)", admin);
                await drop.ExecuteNonQueryAsync();
            }
        }
        return 0;
    }

    /// <summary>
    /// Nearest-rank percentile: the rank is q times the count, rounded up, and the index is one
    /// less. With 400 samples p50 is index 199 and p99 is index 395. The list must be sorted and
    /// not empty.
    /// </summary>
    private static double P(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];

    /// <summary>
    /// The first field of Linux's /proc/loadavg is the one-minute average; systems without that
    /// file print a question mark.
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>
    /// Shared by AddOperatorAsync and SignInAsync, which must use the same credentials.
    /// </summary>
    private const string OperatorName = "bench";
    private const string OperatorPassword = "bench password 1234";

    /// <summary>
    /// Creates the account by running the operator command in-process. It gets the host's own
    /// options, so both use the same data directory and database.
    /// </summary>
    private static async Task AddOperatorAsync(TrivoServerOptions options)
    {
        var args = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Action"] = "add", ["Name"] = OperatorName, ["PasswordStdin"] = "true",
        }).Build();
        var output = new StringWriter();
        // The password arrives as a line of Input, and the terminal is declared non-interactive,
        // so nothing waits for a keyboard. Output and Error share one writer, which lets the
        // exception below carry everything the command printed.
        int code = await OperatorCommand.RunAsync(options, args, new OperatorCommand.Terminal
        {
            InputIsTerminal = false, ReadHidden = _ => null, Input = new StringReader(OperatorPassword + "\n"), Output = output, Error = output,
        });
        if (code != 0) throw new InvalidOperationException("adding the bench's operator failed: " + output);
    }

    private static async Task<HttpClient> SignInAsync(int port)
    {
        // The cookie container carries the session from sign-in to every later page. Redirects
        // stay visible because sign-in is judged by one. More than 64 operators at a time would
        // queue for a connection, and that wait would show in the times.
        var handler = new SocketsHttpHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false, MaxConnectionsPerServer = 64 };
        var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        // The form has to be fetched first with this same client: ASP.NET Core's antiforgery check
        // pairs the hidden token with a cookie set alongside it.
        string form = await http.GetStringAsync("/console/sign-in");
        string token = Regex.Match(form, "name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;
        using var signIn = await http.PostAsync("/console/sign-in", new FormUrlEncodedContent(
            [new("Name", OperatorName), new("Password", OperatorPassword), new("__RequestVerificationToken", token)]));
        // Anything but a 302 stops the bench here, before a page is timed.
        if (signIn.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException($"signing in answered {(int)signIn.StatusCode}");
        return http;
    }

    /// <summary>Writes the bench's players straight into the tables, in large transactions.</summary>
    private static class Fill
    {
        private static readonly string[] Syllables = ["ka", "ri", "mo", "na", "lu", "te", "so", "vi", "an", "el", "or", "zu", "pe", "da", "gi", "ba"];

        /// <summary>
        /// The index as lower-case hex padded to 24 digits, so player 255 is 22 zeros followed by
        /// ff.
        /// </summary>
        public static string UserOf(int i) => i.ToString("x24", CultureInfo.InvariantCulture);

        /// <summary>
        /// Number 0 is the device each player has; number 1 is stored for every third player, so
        /// the device search meets misses as well as hits.
        /// </summary>
        public static string DeviceOf(int i, int n) => $"bench-device-{i}-{n}";

        /// <summary>Names from a few syllables, so prefixes and exact names each match a crowd.</summary>
        public static string NameOf(int i)
        {
            // Seeding with the index gives the same name on each call, which is how the page paths
            // find names that were stored. The first two letters are one of 16 syllables, so a
            // two-letter prefix matches about a sixteenth of the players, some 6,250 of 100,000.
            var r = new Random(i);
            string n = "";
            for (int k = 0; k < 3; k++) n += Syllables[r.Next(Syllables.Length)];
            return char.ToUpperInvariant(n[0]) + n[1..] + (i % 10);
        }

        /// <summary>
        /// What the page paths need to know about the stored data. PastRally is the start, in
        /// seconds, of the rally before the running one, and DeepPage is a complete request path.
        /// </summary>
        public sealed record Made(long Events, int Groups, long FirstGroup, int RunningGroups, long PastRally, string DeepPage);

        public static async Task<Made> RunAsync(Database db, RallySchedule schedule, int players, int eventsPerPlayer)
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var r = new Random(1);
            // The server is already running on this database, so the write lock is held until the
            // whole fill is done.
            using var _ = await db.WriteLockAsync(default);
            await using var c = await db.OpenAsync(default);
            const int Batch = 5000;
            long events = 0;
            for (int from = 0; from < players; from += Batch)
            {
                await using var tx = await c.BeginTransactionAsync();
                // A command belongs to its transaction, so the set is rebuilt for each batch. The
                // names after the SQL fix the order in which Exec must receive the values.
                var user = Cmd(c, tx, "INSERT INTO users (id, device_id, gamer_tag, experiment_group, session_epoch, created_at, device_secret_hash) " +
                    "VALUES (@id, @d, @tag, @g, 1, @t, @h)", "id", "d", "tag", "g", "t", "h");
                var summary = Cmd(c, tx, "INSERT INTO player_summaries (user_id, name, name_key, level, stars, coins, rally_board, profile_version, last_seen, last_device) " +
                    "VALUES (@u, @n, @k, @l, @s, @c, '', 1, @t, @d)", "u", "n", "k", "l", "s", "c", "t", "d");
                var device = Cmd(c, tx, "INSERT INTO player_devices (user_id, device_id, first_seen, last_seen) VALUES (@u, @d, @f, @t)", "u", "d", "f", "t");
                var ev = Cmd(c, tx, "INSERT INTO server_events (user_id, device_id, event_id, event_table, kingdom, phylum, class, ord, family, genus, species, " +
                    "subspecies, client_timestamp, event_device_id, received_at) VALUES (@u, @d, @e, @tb, @k, '1', '', '', '12', '', '', 'menu', @t, @d, @t)",
                    "u", "d", "e", "tb", "k", "t");
                var cohort = Cmd(c, tx, "INSERT INTO cohort_changes (user_id, cohort_id, cohort_name, feature_ids, created_at, delivered_at) VALUES (@u, 3, 'spring', '0,0,7,7,1', @t, @t)",
                    "u", "t");
                // The last batch may be short: 12,000 players make batches of 5000, 5000 and 2000.
                for (int i = from; i < Math.Min(players, from + Batch); i++)
                {
                    string id = UserOf(i), name = NameOf(i), own = DeviceOf(i, 0);
                    // A random moment in the last 30 days, in milliseconds. The L matters, since
                    // 30 days is 2,592,000,000 ms and does not fit an int.
                    long seen = now - r.NextInt64(30L * 86_400_000);
                    await Exec(user, id, own, "Player" + (100000 + i), i % 4, seen - 86_400_000, new byte[32]);
                    await Exec(summary, id, name, PlayerDirectory.NameKey(name), 1 + r.Next(400), r.Next(1200), r.Next(50_000), seen, own);
                    await Exec(device, id, own, seen - 86_400_000, seen);
                    // The second device was last seen a minute before the first, which agrees with
                    // the summary naming the first as last_device.
                    if (i % 3 == 0) await Exec(device, id, DeviceOf(i, 1), seen - 3_600_000, seen - 60_000);
                    for (int e = 1; e <= eventsPerPlayer; e++)
                    {
                        (int table, int kingdom) = (e % 3) switch { 0 => (3, 1), 1 => (2, 1), _ => (2, 2) };
                        // Event ids restart at 1 for each player. With five events the table and
                        // kingdom pairs run (2,1), (2,2), (3,1), (2,1), (2,2). Times reach up to
                        // 30 days before the player was last seen, so some fall outside the 30-day
                        // page.
                        await Exec(ev, id, own, e, table, kingdom, seen - r.NextInt64(30L * 86_400_000));
                        events++;
                    }
                    if (i % 20 == 0) await Exec(cohort, id, seen);
                }
                await tx.CommitAsync();
            }

            // The running rally and the ten before it: one player in five joins each, 10 players and 40 practice rivals a group.
            long nowS = now / 1000;
            // Value throws when no rally is running at this moment; the fill needs one.
            var running = schedule.RunningAt(nowS)!.Value;
            int groups = 0, runningGroups = 0;
            long firstGroup = 0;
            await using (var tx = await c.BeginTransactionAsync())
            {
                var group = Cmd(c, tx, "INSERT INTO rally_groups (rally_start, rally_end, band, ordinal, seed, size, real_count, opened_at, ranked_at) " +
                    "VALUES (@r, @e, @b, @o, @s, 50, 10, @t, @k) RETURNING id", "r", "e", "b", "o", "s", "t", "k");
                var member = Cmd(c, tx, "INSERT INTO rally_members (group_id, rally_start, user_id, simulated, competitor_index, competitor_seed, name, joined_at, " +
                    "onboard_level, max_level, score, final_score, final_rank) VALUES (@g, @r, @u, @sim, @i, @seed, @n, @t, 10, 20, @sc, @fs, @fr)",
                    "g", "r", "u", "sim", "i", "seed", "n", "t", "sc", "fs", "fr");
                // Oldest rally first, so the running rally's groups are inserted last and in one
                // stretch, which the rally group path depends on.
                for (int back = 10; back >= 0; back--)
                {
                    // Rally times are in seconds, while opened_at, ranked_at and joined_at are in
                    // milliseconds, hence the factors of 1000 below.
                    long start = running.Start - back * schedule.Period, end = start + schedule.Duration;
                    bool past = back > 0;
                    // With 100,000 players this gives 2,000 groups per rally, 22,000 over the
                    // eleven. Fewer than 50 players give none.
                    int perRally = players / 5 / 10;
                    for (int gi = 0; gi < perRally; gi++)
                    {
                        group.Parameters["r"].Value = start;
                        group.Parameters["e"].Value = end;
                        // Groups are dealt over eight bands and the ordinal counts within a band,
                        // so each pair occurs once per rally: group 17 is band 1, ordinal 2.
                        group.Parameters["b"].Value = gi % 8;
                        group.Parameters["o"].Value = gi / 8;
                        group.Parameters["s"].Value = (long)gi * 7919 + back;
                        group.Parameters["t"].Value = start * 1000 + 60_000;
                        // A null ranked_at marks the running rally's groups as not yet ranked;
                        // past ones were ranked five seconds after their end.
                        group.Parameters["k"].Value = past ? end * 1000 + 5000 : DBNull.Value;
                        long gid = Convert.ToInt64(await group.ExecuteScalarAsync());
                        if (!past)
                        {
                            if (runningGroups == 0) firstGroup = gid;
                            runningGroups++;
                        }
                        groups++;
                        for (int m = 0; m < 50; m++)
                        {
                            bool sim = m >= 10;
                            // Ten consecutive players per group, so nobody joins the same rally
                            // twice; the shift by rally makes each one start from different
                            // players. Group 3, slot 4, two rallies back is player 34 + 15838 =
                            // 15872.
                            int player = (int)((gi * 10L + m + back * 7919L) % players);
                            int score = sim ? 0 : r.Next(600);
                            // Slots 10 to 49 are rivals with no user id, an index from 0 to 39 and
                            // a seed of their own; players carry index -1 and seed 0. Final score
                            // and rank stay null while the rally runs.
                            await Exec(member, gid, start, sim ? null : UserOf(player), sim ? 1 : 0, sim ? m - 10 : -1, sim ? (long)gi * 1000 + m : 0L,
                                sim ? "Rival" + m : NameOf(player), start * 1000 + 60_000, score, past ? score : null, past ? m + 1 : null);
                        }
                    }
                }
                await tx.CommitAsync();
            }
            // Both databases plan from statistics; a freshly filled table has none yet.
            await using (var analyze = c.CreateCommand())
            {
                analyze.CommandText = "ANALYZE";
                await analyze.ExecuteNonQueryAsync();
            }
            // A search deep into its results, as an operator paging on would ask it.
            var directory = new PlayerDirectory(db, TimeProvider.System, Microsoft.Extensions.Logging.Abstractions.NullLogger<PlayerDirectory>.Instance);
            string prefix = NameOf(0)[..2];
            string? after = null;
            // Each answer's Next is the cursor for the following one, so after four pages of 25 it
            // points at the fifth.
            for (int p = 0; p < 4; p++) after = (await directory.SearchAsync(PlayerSearch.NamePrefix, prefix, after, 25, default)).Next;
            // At least 1, because the rally group path takes a remainder by this number and a
            // small fill may have no groups.
            return new Made(events, groups, firstGroup, Math.Max(1, runningGroups), running.Start - schedule.Period,
                $"/console/players?by=prefix&q={prefix}&after={Uri.EscapeDataString(after ?? "")}");
        }

        private static DbCommand Cmd(DbConnection c, DbTransaction tx, string sql, params string[] names)
        {
            var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Transaction = tx;
            foreach (var n in names)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = n;
                cmd.Parameters.Add(p);
            }
            return cmd;
        }

        /// <summary>
        /// Values go in by position, so they must follow the order given to Cmd. ADO.NET expects
        /// DBNull for an SQL null, so null is translated.
        /// </summary>
        private static async Task Exec(DbCommand cmd, params object?[] values)
        {
            for (int i = 0; i < values.Length; i++)
            {
                cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
                if (values[i] is byte[]) cmd.Parameters[i].DbType = System.Data.DbType.Binary;
            }
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
