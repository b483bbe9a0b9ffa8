namespace Trivo.Tests.Net;

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

public sealed class QuitWaitTests
{
    /// <summary>
    /// A game whose server never answered has nothing on its way to it: it quits as soon as its frames
    /// are done instead of waiting out the limit for a confirmation that cannot come.
    /// </summary>
    [Fact]
    public async Task A_game_that_never_reached_its_server_quits_at_once()
    {
        var data = Path.Combine(Path.GetTempPath(), "trivo-quit-" + Guid.NewGuid().ToString("N"));
        // A loopback port nothing listens on.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        try
        {
            var sw = Stopwatch.StartNew();
            using var game = ChildProgram.StartGameWith("--headless", "--frames", "120", "--data-dir", data, "--server", "127.0.0.1:" + port);
            Assert.True(await game.WaitForExitAsync(TimeSpan.FromSeconds(60)), game.Output);
            Assert.Equal(0, game.ExitCode);
            // Start-up and 120 frames take a few seconds here; the wait at quit used to add 20.
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"quit took {sw.Elapsed.TotalSeconds:F1} s:\n{game.Output}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
