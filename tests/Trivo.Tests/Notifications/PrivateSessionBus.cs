/*
 * Starts a private dbus-daemon, connects to it as the notification server and keeps what clients
 * send, so a test can check real D-Bus traffic without touching the user's desktop. The
 * constructor writes the configuration, reads the address the daemon prints, then registers the
 * handler and takes the well-known name. A client connects to Address; Recorder answers its calls
 * and fills Notifications and Closed. Those two collections are thread-safe because calls arrive
 * on the connection's side while the test reads them.
 */
namespace Trivo.Tests.Notifications;

using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

/// <summary>
/// A session bus of the test's own (dbus-daemon with a private configuration, on a socket in a
/// temporary folder) with a notification server on it that records every Notify call.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;
    private readonly DBusConnection _server;

    public sealed record Received(string AppName, string Icon, string Summary, string Body, IReadOnlyDictionary<string, string> Hints);

    /// <summary>
    /// Looks only in these two folders, so a test can be skipped where no daemon is installed
    /// there.
    /// </summary>
    public static bool Available => File.Exists("/usr/bin/dbus-daemon") || File.Exists("/bin/dbus-daemon");

    public PrivateSessionBus()
    {
        _folder = Path.Combine(Path.GetTempPath(), "trivo-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string config = Path.Combine(_folder, "session.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={_folder}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // The address goes to standard output, which is redirected so it can be read below.
        // Without forking, the started process is the daemon itself, so Dispose can kill it.
        _daemon = Process.Start(new ProcessStartInfo("dbus-daemon", ["--config-file=" + config, "--print-address=1", "--nofork"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var line = _daemon.StandardOutput.ReadLineAsync();
        // Result is read only once the wait has succeeded. A daemon that exits early closes its
        // output and gives a null line, which is treated like a blank one.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon did not print its address");
        }
        Address = line.Result.Trim();
        _server = new DBusConnection(Address);
        _server.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        // The handler is in place before the name is requested, so a client that finds the name
        // also finds something answering.
        _server.AddMethodHandler(new Recorder(this));
        _server.RequestNameAsync("org.freedesktop.Notifications").Wait(TimeSpan.FromSeconds(10));
    }

    public string Address { get; }
    public BlockingCollection<Received> Notifications { get; } = [];
    public ConcurrentQueue<uint> Closed { get; } = new();

    public void Dispose()
    {
        // Null when the constructor gives up before connecting, as it calls Dispose itself.
        _server?.Dispose();
        try
        {
            if (!_daemon.HasExited) _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        // The folder holds the socket, so it goes after the daemon has been stopped. A folder that
        // cannot be deleted does not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private sealed class Recorder(PrivateSessionBus bus) : IPathMethodHandler
    {
        private uint _next;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    // The body is read strictly in order, so values that are not recorded, such as
                    // the number after the app name and the string array, must still be read to
                    // reach the next one.
                    var r = request.GetBodyReader();
                    string app = r.ReadString();
                    r.ReadUInt32();
                    string icon = r.ReadString();
                    string summary = r.ReadString();
                    string body = r.ReadString();
                    r.ReadArrayOfString();
                    var hints = new Dictionary<string, string>();
                    var end = r.ReadDictionaryStart();
                    while (r.HasNext(end))
                    {
                        string key = r.ReadString();
                        hints[key] = r.ReadVariantValue().GetString();
                    }
                    // Increment returns the raised value, so the first notification gets id 1.
                    uint id = Interlocked.Increment(ref _next);
                    using (var writer = context.CreateReplyWriter("u"))
                    {
                        writer.WriteUInt32(id);
                        context.Reply(writer.CreateMessage());
                    }
                    // Added after the reply is sent; a test should wait on the blocking collection
                    // rather than expect the entry as soon as its call returns.
                    bus.Notifications.Add(new Received(app, icon, summary, body, hints));
                    break;
                }
                case "CloseNotification":
                    bus.Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                    if (!context.NoReplyExpected)
                    {
                        // A null signature makes a reply with an empty body.
                        using var writer = context.CreateReplyWriter(null!);
                        context.Reply(writer.CreateMessage());
                    }
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
