namespace Trivo.Game.Notifications;

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tmds.DBus.Protocol;
using Trivo.Game.App;

/// <summary>
/// Reminders handed to the session's systemd: one timer unit per reminder in the user's unit folder
/// (persistent, so a reminder that fell due while the computer was off comes at the next login),
/// each starting the game's delivery command, managed over the session bus. Units are named after
/// the data folder, so games on two folders keep out of each other's reminders. The bus calls run on
/// a worker of their own: a schedule rebuilt as a level ends costs the frame no waiting.
/// </summary>
public sealed class SystemdUserScheduler : ISessionScheduler
{
    public const string ServiceName = "org.freedesktop.systemd1";
    public const string ObjectPath = "/org/freedesktop/systemd1";
    public const string ManagerInterface = "org.freedesktop.systemd1.Manager";
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly DBusConnection _connection;
    private readonly string _unitDirectory;
    private readonly string _prefix;
    private readonly string _execStart;
    private readonly object _gate = new();
    private ScheduledNotification[]? _wanted;
    private bool _working;

    private SystemdUserScheduler(DBusConnection connection, string unitDirectory, string prefix, string execStart)
    {
        _connection = connection;
        _unitDirectory = unitDirectory;
        _prefix = prefix;
        _execStart = execStart;
    }

    public string UnitDirectory => _unitDirectory;
    public string UnitPrefix => _prefix;

    /// <summary>The user's unit folder: $XDG_CONFIG_HOME/systemd/user, else ~/.config/systemd/user.</summary>
    public static string DefaultUnitDirectory()
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>"trivo-reminder-1a2b3c4d-": the start of the unit names of the reminders of one data folder.</summary>
    public static string PrefixFor(string dataDirectory)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDirectory).TrimEnd('/')));
        return "trivo-reminder-" + Convert.ToHexStringLower(hash.AsSpan(0, 4)) + "-";
    }

    /// <summary>
    /// The scheduler of the session at <paramref name="address"/>, or null when there is no bus, no
    /// systemd on it, or the delivery command cannot be written into a unit. <paramref name="deliveryCommand"/>
    /// is the program and its first arguments; the reminder's id follows them.
    /// </summary>
    public static SystemdUserScheduler? TryConnect(string? address, string unitDirectory, string dataDirectory, IReadOnlyList<string> deliveryCommand)
    {
        if (string.IsNullOrWhiteSpace(address) || deliveryCommand.Count == 0) return null;
        if (deliveryCommand.Any(a => a.Any(char.IsControl)))
        {
            TrivoLogger.Log(LogTags.Notifications, "Reminders only while the game runs: the game's path cannot go into a timer");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            if (!connection.ConnectAsync().AsTask().Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not answer");
            var names = connection.ListServicesAsync();
            if (!names.Wait(ConnectTimeout)) throw new TimeoutException("the session bus did not list its services");
            if (!names.Result.Contains(ServiceName)) throw new InvalidOperationException("the session has no systemd");
            string execStart = string.Join(' ', deliveryCommand.Select(Quote));
            return new SystemdUserScheduler(connection, unitDirectory, PrefixFor(dataDirectory), execStart);
        }
        catch (Exception e) when (e is AggregateException or TimeoutException or InvalidOperationException or DBusExceptionBase or IOException or ArgumentException)
        {
            TrivoLogger.Log(LogTags.Notifications, "Reminders only while the game runs: {0}", e.GetBaseException().Message);
            connection.Dispose();
            return null;
        }
    }

    /// <summary>
    /// One argument of ExecStart, quoted so that systemd passes it as it is: no splitting at spaces,
    /// no "%" specifiers and no "$" variables expanded.
    /// </summary>
    internal static string Quote(string arg) =>
        "\"" + arg.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("%", "%%").Replace("$", "$$") + "\"";

    public void Sync(IReadOnlyList<ScheduledNotification> scheduled)
    {
        lock (_gate)
        {
            _wanted = [.. scheduled];
            if (_working) return;
            _working = true;
        }
        // A foreground thread: a game that quits right after a rebuild still hands it over before the process ends.
        new Thread(() => Work().GetAwaiter().GetResult()) { IsBackground = false, Name = "Session timers" }.Start();
    }

    public bool Flush(TimeSpan timeout) => SpinWait.SpinUntil(() => { lock (_gate) return !_working; }, timeout);

    private async Task Work()
    {
        while (true)
        {
            ScheduledNotification[] wanted;
            lock (_gate)
            {
                if (_wanted == null)
                {
                    _working = false;
                    return;
                }
                wanted = _wanted;
                _wanted = null;
            }
            try
            {
                await Apply(wanted);
            }
            catch (Exception e) when (e is DBusExceptionBase or IOException or UnauthorizedAccessException or TimeoutException or ObjectDisposedException)
            {
                TrivoLogger.LogWarning(LogTags.Notifications, "The session's timers could not be set: {0}", e.Message);
            }
        }
    }

    /// <summary>Removes the timers of reminders no longer wanted and adds those of new ones.</summary>
    private async Task Apply(ScheduledNotification[] wanted)
    {
        var byUnit = wanted.ToDictionary(n => _prefix + n.Id.ToString(CultureInfo.InvariantCulture));
        var present = Directory.Exists(_unitDirectory)
            ? Directory.EnumerateFiles(_unitDirectory, _prefix + "*.timer").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet()
            : [];
        var removed = present.Where(u => !byUnit.ContainsKey(u)).ToArray();
        var added = byUnit.Keys.Where(u => !present.Contains(u)).ToArray();
        if (removed.Length == 0 && added.Length == 0) return;

        foreach (string unit in removed) await CallIgnoringNoUnit("StopUnit", "ss", (ref MessageWriter w) => { w.WriteString(unit + ".timer"); w.WriteString("replace"); });
        if (removed.Length > 0) await CallIgnoringNoUnit("DisableUnitFiles", "asb", (ref MessageWriter w) => { w.WriteArray(removed.Select(u => u + ".timer").ToArray()); w.WriteBool(false); });
        foreach (string unit in removed)
        {
            File.Delete(Path.Combine(_unitDirectory, unit + ".timer"));
            File.Delete(Path.Combine(_unitDirectory, unit + ".service"));
        }
        Directory.CreateDirectory(_unitDirectory);
        foreach (string unit in added)
        {
            var n = byUnit[unit];
            File.WriteAllText(Path.Combine(_unitDirectory, unit + ".service"), ServiceUnit(n));
            File.WriteAllText(Path.Combine(_unitDirectory, unit + ".timer"), TimerUnit(n));
        }
        await Call("Reload", null, null);
        if (added.Length == 0) return;
        await Call("EnableUnitFiles", "asbb", (ref MessageWriter w) => { w.WriteArray(added.Select(u => u + ".timer").ToArray()); w.WriteBool(false); w.WriteBool(true); });
        foreach (string unit in added) await Call("StartUnit", "ss", (ref MessageWriter w) => { w.WriteString(unit + ".timer"); w.WriteString("replace"); });
    }

    private string ServiceUnit(ScheduledNotification n) =>
        "[Unit]\n" +
        "Description=Trivo reminder " + n.Id.ToString(CultureInfo.InvariantCulture) + "\n\n" +
        "[Service]\n" +
        "Type=exec\n" +
        "ExecStart=" + _execStart + " " + n.Id.ToString(CultureInfo.InvariantCulture) + "\n";

    private static string TimerUnit(ScheduledNotification n) =>
        "[Unit]\n" +
        "Description=Trivo reminder " + n.Id.ToString(CultureInfo.InvariantCulture) + "\n\n" +
        "[Timer]\n" +
        "OnCalendar=" + n.FireAtUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC\n" +
        "Persistent=true\n" +
        "AccuracySec=1s\n\n" +
        "[Install]\n" +
        "WantedBy=timers.target\n";

    // A writer is a struct: the body must write into the caller's, not into a copy.
    private delegate void WriteBody(ref MessageWriter writer);

    private async Task CallIgnoringNoUnit(string member, string signature, WriteBody body)
    {
        try
        {
            await Call(member, signature, body);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName is "org.freedesktop.systemd1.NoSuchUnit" or "org.freedesktop.DBus.Error.FileNotFound")
        {
            // Already gone: removed by hand, or never started.
        }
    }

    private async Task Call(string member, string? signature, WriteBody? body)
    {
        MessageBuffer message;
        var writer = _connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ManagerInterface, signature: signature, member: member);
            body?.Invoke(ref writer);
            message = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        await _connection.CallMethodAsync(message).WaitAsync(CallTimeout);
    }

    public void Dispose()
    {
        Flush(CallTimeout);
        _connection.Dispose();
    }
}
