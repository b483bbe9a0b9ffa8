/*
 * Runs the built game through the dotnet host and collects its output while a test waits for it or
 * watches it. The constructor starts the process and both readers at once, WaitForExit returns the
 * exit code or throws on a timeout, and Dispose ends a game that is still running.
 */
namespace Trivo.Tests.Window;

using System.Diagnostics;
using Trivo.Tests.Support;

/// <summary>Starts the built program as a separate process, the way a player or CI would.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;

    public GameProcess(params string[] args) : this(new Dictionary<string, string>(), args) { }

    /// <summary>The game with extra environment variables (for example TRIVO_ASSETS for a copy of the game data).</summary>
    public GameProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(RepoPaths.ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These are added to the inherited variables and replace those of the same name.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        _process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        // Both pipes are drained from the start, since a full one would block the game. The tasks
        // complete when the streams close.
        StdOut = _process.StandardOutput.ReadToEndAsync();
        StdErr = _process.StandardError.ReadToEndAsync();
    }

    public Task<string> StdOut { get; }
    public Task<string> StdErr { get; }
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // A test that fails midway therefore leaves no game behind.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
