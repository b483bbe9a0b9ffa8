/*
 * Runs a dbus-daemon process and talks to it through one connection that plays the servers a
 * desktop session would have. The constructor works in a fixed order: write the configuration,
 * start the daemon, read the address it prints, connect, then register each handler before
 * requesting its name. Calls from programs under test arrive in the handlers, which put them in
 * the public collections and reply. Tests read those collections from their own thread, so they
 * are concurrent types. Signals go out over the same connection through Emit, and Dispose ends the
 * connection, the daemon and the folder in that order.
 */
namespace Trivo.Tests.Notifications;

using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

/// <summary>
/// A session bus of the test's own (dbus-daemon with a private configuration, on a socket in a
/// temporary folder) with a notification server on it that records every Notify call, and on
/// request a stand-in for the session's systemd that records what it is asked to do with units.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;
    private readonly DBusConnection _server;

    public sealed record Received(uint Id, string AppName, string Icon, string Summary, string Body, IReadOnlyList<string> Actions,
        IReadOnlyDictionary<string, string> Hints);

    /// <summary>One call to the systemd stand-in: its method and its unit names.</summary>
    public sealed record UnitCall(string Member, IReadOnlyList<string> Units);

    /// <summary>
    /// Tests ask this first and skip themselves, because Process.Start in the constructor throws
    /// when the program cannot be found.
    /// </summary>
    public static bool Available => File.Exists("/usr/bin/dbus-daemon") || File.Exists("/bin/dbus-daemon");

    public PrivateSessionBus(bool withSystemd = false)
    {
        _folder = Path.Combine(Path.GetTempPath(), "trivo-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string config = Path.Combine(_folder, "session.conf");
        // With unix:dir the daemon picks the socket's name inside the folder, so the address is
        // known only once it is printed. The open policy lets the connection own any name,
        // including the systemd one.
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
        // The address goes to file descriptor 1, the redirected standard output. Without forking,
        // the daemon stays the process held here, so Dispose can kill it.
        _daemon = Process.Start(new ProcessStartInfo("dbus-daemon", ["--config-file=" + config, "--print-address=1", "--nofork"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var line = _daemon.StandardOutput.ReadLineAsync();
        // The wait gives up after ten seconds, and the line is null if the daemon exits without
        // printing. The constructor must clean up itself, since a caller gets no object to dispose
        // when it throws.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon did not print its address");
        }
        Address = line.Result.Trim();
        _server = new DBusConnection(Address);
        _server.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        // The handler is in place before the name is requested, so a client that finds the name
        // owned also finds its methods answered.
        _server.AddMethodHandler(new Recorder(this));
        _server.RequestNameAsync("org.freedesktop.Notifications").Wait(TimeSpan.FromSeconds(10));
        if (withSystemd)
        {
            _server.AddMethodHandler(new SystemdStandIn(this));
            _server.RequestNameAsync("org.freedesktop.systemd1").Wait(TimeSpan.FromSeconds(10));
        }
    }

    public ConcurrentQueue<UnitCall> UnitCalls { get; } = new();

    /// <summary>What the notification server answers right after a Notify: nothing, a click, or closing it.</summary>
    public Func<uint, (string Signal, string? Action)?> AnswerAfterNotify { get; set; } = _ => null;

    /// <summary>The notification server tells that notification <paramref name="id"/> was closed (reason 2: by the user).</summary>
    public void EmitClosed(uint id) => Emit("NotificationClosed", "uu", (ref MessageWriter w) => { w.WriteUInt32(id); w.WriteUInt32(2); });

    /// <summary>The notification server tells that the player took <paramref name="action"/> on notification <paramref name="id"/>.</summary>
    public void EmitAction(uint id, string action) => Emit("ActionInvoked", "us", (ref MessageWriter w) => { w.WriteUInt32(id); w.WriteString(action); });

    // A writer is a struct: the body must write into the caller's, not into a copy.
    private delegate void WriteBody(ref MessageWriter writer);

    /// <summary>
    /// The null destination makes the signal a broadcast. The signature must match what the body
    /// writes in type and order: "us" is a uint followed by a string.
    /// </summary>
    private void Emit(string member, string signature, WriteBody body)
    {
        var writer = _server.GetMessageWriter();
        writer.WriteSignalHeader(null, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", member, signature);
        body(ref writer);
        _server.TrySendMessage(writer.CreateMessage());
        writer.Dispose();
    }

    public string Address { get; }
    /// <summary>
    /// A blocking collection lets a test wait with a timeout for a Notify call made by another
    /// process.
    /// </summary>
    public BlockingCollection<Received> Notifications { get; } = [];
    public ConcurrentQueue<uint> Closed { get; } = new();

    public void Dispose()
    {
        // The server is still null when the constructor calls Dispose because no address was
        // printed.
        _server?.Dispose();
        try
        {
            if (!_daemon.HasExited) _daemon.Kill();
            // Waits for the daemon to end before its folder, which holds the socket, is deleted.
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Answers the systemd manager's unit calls as systemd does, and records them.</summary>
    private sealed class SystemdStandIn(PrivateSessionBus bus) : IPathMethodHandler
    {
        public string Path => "/org/freedesktop/systemd1";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var r = request.GetBodyReader();
            string member = request.MemberAsString ?? "";
            switch (member)
            {
                case "Reload":
                    // Calls are recorded before the reply, so a caller that has its answer can
                    // count on finding the call in the queue.
                    bus.UnitCalls.Enqueue(new UnitCall(member, []));
                    Reply(context, null, (ref MessageWriter _) => { });
                    break;
                case "StartUnit":
                case "StopUnit":
                    // Reads just the first argument, the unit name; whatever follows it stays
                    // unread.
                    bus.UnitCalls.Enqueue(new UnitCall(member, [r.ReadString()]));
                    Reply(context, "o", (ref MessageWriter w) => w.WriteObjectPath("/org/freedesktop/systemd1/job/1"));
                    break;
                case "EnableUnitFiles":
                    bus.UnitCalls.Enqueue(new UnitCall(member, r.ReadArrayOfString()));
                    // The reply is true and an empty list of changes: the array is started and
                    // ended at once, but still needs its struct element type for correct
                    // alignment.
                    Reply(context, "ba(sss)", (ref MessageWriter w) => { w.WriteBool(true); w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct)); });
                    break;
                case "DisableUnitFiles":
                    bus.UnitCalls.Enqueue(new UnitCall(member, r.ReadArrayOfString()));
                    Reply(context, "a(sss)", (ref MessageWriter w) => w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct)));
                    break;
                default:
                    // An unexpected method gets an error reply, so the caller fails at once
                    // instead of waiting for a timeout.
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }

        private static void Reply(MethodContext context, string? signature, WriteBody body)
        {
            // A null signature stands for a reply without a body, as Reload gets.
            var writer = context.CreateReplyWriter(signature!);
            body(ref writer);
            context.Reply(writer.CreateMessage());
            writer.Dispose();
        }
    }

    private sealed class Recorder(PrivateSessionBus bus) : IPathMethodHandler
    {
        /// <summary>
        /// Incremented before use, so the first notification gets id 1 and the second 2.
        /// </summary>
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
                    var r = request.GetBodyReader();
                    string app = r.ReadString();
                    // The id of a notification to replace is read only to move the reader on; each
                    // Notify gets a new id.
                    r.ReadUInt32();
                    string icon = r.ReadString();
                    string summary = r.ReadString();
                    string body = r.ReadString();
                    var actions = r.ReadArrayOfString();
                    var hints = new Dictionary<string, string>();
                    var end = r.ReadDictionaryStart();
                    while (r.HasNext(end))
                    {
                        string key = r.ReadString();
                        // Hint values are taken as strings, and a repeated key keeps its last
                        // value.
                        hints[key] = r.ReadVariantValue().GetString();
                    }
                    uint id = Interlocked.Increment(ref _next);
                    // The reply is sent before any signal, so the caller learns the id before it
                    // hears that this id was clicked or closed.
                    using (var writer = context.CreateReplyWriter("u"))
                    {
                        writer.WriteUInt32(id);
                        context.Reply(writer.CreateMessage());
                    }
                    bus.Notifications.Add(new Received(id, app, icon, summary, body, actions, hints));
                    if (bus.AnswerAfterNotify(id) is { } answer)
                    {
                        // Any signal name other than ActionInvoked counts as a close, and the
                        // action given with it is ignored.
                        if (answer.Signal == "ActionInvoked") bus.EmitAction(id, answer.Action!);
                        else bus.EmitClosed(id);
                    }
                    break;
                }
                case "CloseNotification":
                    bus.Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                    // A caller that asked for no reply gets none, but its close is recorded all
                    // the same.
                    if (!context.NoReplyExpected)
                    {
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
