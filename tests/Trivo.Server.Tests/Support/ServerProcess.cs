/*
 * Launches the server assembly under dotnet against a test database and learns the port it chose
 * by polling for a file the server writes. The returned process belongs to the caller, who has to
 * end it.
 */
namespace Trivo.Server.Tests.Support;

using System.Diagnostics;

/// <summary>The server started as its own process on a test database, for tests that kill it.</summary>
public static class ServerProcess
{
    /// <summary>Starts the server on a free port and waits until it has written the port down.</summary>
    public static async Task<(Process Process, int Port)> StartAsync(TestDatabase db, IReadOnlyDictionary<string, string>? environment = null)
    {
        // The random suffix keeps a restart on the same data directory from reading the port of an
        // earlier process.
        string portFile = Path.Combine(db.DataDir, "port-" + Guid.NewGuid().ToString("N")[..6]);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(TrivoServerHost).Assembly.Location, "--port", "0", "--port-file", portFile, "--data-dir", db.DataDir })
        {
            psi.ArgumentList.Add(a);
        }
        if (db.IsPostgres)
        {
            psi.ArgumentList.Add("--db");
            psi.ArgumentList.Add(db.Database);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        var p = Process.Start(psi)!;
        // The empty handlers and the Begin calls drain the redirected output, which could
        // otherwise fill its pipe and stall the server.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(portFile))
        {
            // Gives up as soon as the process has exited, without waiting out the 30 seconds.
            if (p.HasExited || DateTime.UtcNow > deadline)
            {
                p.Kill(true);
                throw new InvalidOperationException("the server process did not start");
            }
            await Task.Delay(50);
        }
        return (p, int.Parse(await File.ReadAllTextAsync(portFile)));
    }
}
