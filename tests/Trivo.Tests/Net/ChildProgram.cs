namespace Trivo.Tests.Net;

using System.Diagnostics;
using Microsoft.Data.Sqlite;

/// <summary>A program of ours (the server or the game) in its own process, its output kept line by line.</summary>
internal sealed class ChildProgram : IDisposable
{
    private readonly Process _p;
    private readonly List<string> _lines = [];

    private ChildProgram(Process p, int port)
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
    public static async Task<ChildProgram> StartServerAsync(string dataDir, int port)
    {
        string portFile = Path.Combine(dataDir, "port-" + Guid.NewGuid().ToString("N")[..6]);
        var child = new ChildProgram(Start(typeof(Trivo.Server.TrivoServerHost).Assembly.Location,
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

    public static ChildProgram StartGame(string dataDir, int port, int stopAtLevel = 10) =>
        new(Start(typeof(Trivo.Program).Assembly.Location,
            "--headless", "--autoplay", "--seed", "1", "--stop-at-level", stopAtLevel.ToString(), "--data-dir", dataDir,
            "--server", "127.0.0.1:" + port), port);

    /// <summary>The game with exactly these arguments.</summary>
    public static ChildProgram StartGameWith(params string[] args) => new(Start(typeof(Trivo.Program).Assembly.Location, args), 0);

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

    /// <summary>
    /// The stored profile's level, the stored event numbers in order and the number of distinct events
    /// by content; a level of minus the number of stored profiles when there is not exactly one.
    /// </summary>
    public static (int Level, List<long> Ids, int Distinct) State(string serverData)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(serverData, "trivo-server.db") + ";Pooling=False");
        db.Open();
        using (var users = db.CreateCommand())
        {
            // One player, one server user: a second would mean the game started over as a stranger.
            users.CommandText = "SELECT COUNT(*) FROM profiles";
            long count = (long)users.ExecuteScalar()!;
            if (count != 1) return (-(int)count, [], 0);
        }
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
}
