namespace Trivo.Tests.Net;

using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Tests.App;

/// <summary>
/// An engine with the update dispatcher and the session, pointed at a loopback port. Game time moves
/// only when a test advances it; <see cref="PumpUntil"/> runs zero-length frames while the sockets
/// do their real-time work, so the game clock measures exactly what the test means.
/// </summary>
internal sealed class SessionHost : IDisposable
{
    private readonly AppTestHost _app = new();
    public readonly List<int> Raised = new();
    public readonly List<double> AttemptTimes = new();

    public SessionHost(int port)
    {
        Netcode.Reset();
        Netcode.Offline = false;
        Netcode.HostName = "127.0.0.1";
        Netcode.Port = port;
        Netcode.Secure = false;
        UpdateManager.Make();
        EventManager.Instance.Listen(Events.NetworkEvents.ConnectionAcked, _ => Raised.Add(Events.NetworkEvents.ConnectionAcked));
        EventManager.Instance.Listen(Events.NetworkEvents.Disconnected, _ => Raised.Add(Events.NetworkEvents.Disconnected));
    }

    public AppTestHost App => _app;
    public WebsocketManager Manager => Netcode.Manager!;
    public double GameTime => Trivo.Engine.Core.App.Time.Time;

    public void Connect()
    {
        Netcode.Connect();
        Manager.ConnectionAttempted -= OnAttempt;
        Manager.ConnectionAttempted += OnAttempt;
        // The first attempt ran inside Connect, before the hook.
        AttemptTimes.Add(GameTime);
    }

    private void OnAttempt() => AttemptTimes.Add(GameTime);

    public int Count(int eventId) => Raised.Count(e => e == eventId);

    /// <summary>Zero-length frames until the condition holds; false after the real-time limit.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Trivo.Engine.Core.App.Frame(0f);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Moves game time on in steps, letting the sockets' notifications in between.</summary>
    public void Advance(double seconds, float step = 0.05f, Func<bool>? stopWhen = null)
    {
        double end = GameTime + seconds - 1e-6;
        while (GameTime < end)
        {
            Trivo.Engine.Core.App.Frame(step);
            if (stopWhen?.Invoke() == true) return;
        }
    }

    public void Dispose()
    {
        Netcode.Reload();
        _app.Dispose();
        Netcode.Reset();
    }
}
