namespace Trivo.Game.Notifications;

using System.Text.Json;
using System.Text.Json.Serialization;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// Local notifications on a desktop: the schedule is kept in a file in the data folder, so it
/// outlives the run. Where the session has a scheduler, every change of the schedule is handed to
/// it, and at its time each reminder is shown by the game's delivery command, the game closed or
/// not; one that comes due while the game runs is dropped, as the game is in front of the player
/// then. Without a scheduler each one is handed to the desktop's notifier once its time has come
/// while the game runs. The last shown ones are remembered, so a start from one of them knows its
/// channel and the next start can close them.
/// </summary>
public sealed partial class DesktopNotificationService : ILocalNotificationService, IDisposable
{
    public const string ScheduleFileName = "notifications.json";
    private const int ShownKept = 20;
    // A reminder that the game moves on at the moment it comes due (the five-minute one while playing)
    // must not slip out in the same frame.
    public static readonly TimeSpan DueGrace = TimeSpan.FromSeconds(2);

    private readonly string _path;
    private readonly IDesktopNotifier _notifier;
    private readonly ISessionScheduler? _scheduler;
    private readonly Dictionary<string, (string Name, string Description)> _channels = new(StringComparer.Ordinal);
    private ScheduleFile _file;
    private NotificationLaunch? _launch;
    private DateTime _nextDueUtc = DateTime.MaxValue;
    private int _batches;
    private bool _unsaved;

    public DesktopNotificationService(string schedulePath, IDesktopNotifier notifier, NotificationLaunch? launch, ISessionScheduler? scheduler = null)
    {
        _path = schedulePath;
        _notifier = notifier;
        _scheduler = scheduler;
        _launch = launch;
        _file = Load(schedulePath);
        UpdateNextDue();
    }

    public event Action<int>? NotificationReceived;

    public IReadOnlyList<ScheduledNotification> Scheduled => _file.Scheduled;
    public IReadOnlyList<ScheduledNotification> Shown => _file.Shown;
    public IDesktopNotifier Notifier => _notifier;
    /// <summary>The session's scheduler the reminders are handed to, or null: shown only while the game runs.</summary>
    public ISessionScheduler? Scheduler => _scheduler;
    public IReadOnlyDictionary<string, (string Name, string Description)> Channels => _channels;

    /// <summary>
    /// The game was started for the notification with this intent data: the channel and id come
    /// from the last one shown with it, else from <paramref name="fallbackChannel"/>.
    /// </summary>
    public void SetLaunch(string intentData, string fallbackChannel = "")
    {
        var shown = _file.Shown.LastOrDefault(n => n.IntentData == intentData);
        _launch = new NotificationLaunch(shown?.Channel ?? fallbackChannel, intentData, shown?.Id ?? 0);
    }

    public void RegisterChannel(string id, string name, string description, int importance) => _channels[id] = (name, description);

    public int SendNotification(PlatformNotification n, string channelId)
    {
        int id = ++_file.LastId;
        _file.Scheduled.Add(new ScheduledNotification(id, channelId, n.Title, n.Text, ToUtc(n.FireTime, App.Time.Clock.TimeZone), n.IntentData, n.SmallIcon, n.LargeIcon));
        Save();
        UpdateNextDue();
        return id;
    }

    public void CancelScheduledNotification(int id)
    {
        if (_file.Scheduled.RemoveAll(n => n.Id == id) == 0) return;
        Save();
        UpdateNextDue();
    }

    public void CancelDisplayedNotification(int id) => _notifier.Close(id);

    public void CancelAllScheduledNotifications()
    {
        if (_file.Scheduled.Count == 0) return;
        if (_scheduler == null)
        {
            // Without a scheduler, what came due while the game was closed was never shown; the rebuild at
            // start drops it, and says so.
            var now = App.Time.Clock.UtcNow;
            foreach (var n in _file.Scheduled.Where(n => n.FireAtUtc <= now))
                TrivoLogger.Log(LogTags.Notifications, "Dropped reminder \"{0}\" of {1:u}: it came due while the game was closed", n.Title, n.FireAtUtc);
        }
        _file.Scheduled.Clear();
        Save();
        UpdateNextDue();
    }

    /// <summary>Closes what this run showed and what earlier runs and deliveries left on the desktop.</summary>
    public void CancelAllDisplayedNotifications()
    {
        _notifier.CloseAll();
        bool closed = false;
        for (int i = 0; i < _file.Shown.Count; i++)
        {
            if (_file.Shown[i].DesktopId == 0) continue;
            _notifier.CloseShown(_file.Shown[i].DesktopId);
            _file.Shown[i] = _file.Shown[i] with { DesktopId = 0 };
            closed = true;
        }
        if (closed) Save();
    }

    /// <summary>
    /// The delivery of one reminder with the game closed: takes it off the schedule and remembers it
    /// as shown; null when it is no longer scheduled (the game cancelled it meanwhile).
    /// </summary>
    public ScheduledNotification? TakeForDelivery(int id)
    {
        int at = _file.Scheduled.FindIndex(n => n.Id == id);
        if (at < 0) return null;
        var n = _file.Scheduled[at];
        _file.Scheduled.RemoveAt(at);
        Remember(n);
        Save();
        UpdateNextDue();
        return n;
    }

    /// <summary>Keeps the desktop's id for a delivered reminder, so the next start can close it.</summary>
    public void MarkShown(int id, uint desktopId)
    {
        int at = _file.Shown.FindLastIndex(n => n.Id == id);
        if (at < 0 || desktopId == 0) return;
        _file.Shown[at] = _file.Shown[at] with { DesktopId = desktopId };
        Save();
    }

    private void Remember(ScheduledNotification n)
    {
        _file.Shown.Add(n);
        if (_file.Shown.Count > ShownKept) _file.Shown.RemoveAt(0);
    }

    public NotificationLaunch? GetLastNotificationIntent() => _launch;

    /// <summary>Shows what has come due; cheap when nothing has, so it can run every frame.</summary>
    public void DeliverDue()
    {
        var now = App.Time.Clock.UtcNow - DueGrace;
        if (now < _nextDueUtc) return;
        var due = _file.Scheduled.Where(n => n.FireAtUtc <= now).OrderBy(n => n.FireAtUtc).ToList();
        _file.Scheduled.RemoveAll(n => n.FireAtUtc <= now);
        // With a scheduler, the delivery command finds the game running and leaves the reminder to it.
        if (_scheduler == null) foreach (var n in due) Remember(n);
        Save();
        UpdateNextDue();
        foreach (var n in due)
        {
            if (_scheduler == null) _notifier.Show(n);
            else TrivoLogger.LogNotifications("Reminder \"{0}\" came due while playing; not shown", n.Title);
            NotificationReceived?.Invoke(n.Id);
        }
    }

    /// <summary>
    /// Holds back the schedule's file writes until the returned scope ends and then writes once if
    /// anything changed, so that a whole new schedule (all cancelled, then each reminder sent) is one write.
    /// </summary>
    public ChangeBatch BatchChanges()
    {
        _batches++;
        return new ChangeBatch(this);
    }

    public readonly struct ChangeBatch(DesktopNotificationService service) : IDisposable
    {
        public void Dispose() => service.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batches > 0 || !_unsaved) return;
        _unsaved = false;
        Save();
    }

    public void Dispose()
    {
        _notifier.Dispose();
        _scheduler?.Dispose();
    }

    /// <summary>
    /// A local wall time of the engine clock as UTC, by the offset in force at that time rather than
    /// now: 08:00 on the morning after summer time ends is 08:00 of winter time. A time that a change
    /// skips (02:30 as clocks go forward) goes out as if they had not moved yet; one that comes twice
    /// as they go back, the first time.
    /// </summary>
    internal static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var offset = zone.IsInvalidTime(wall) ? zone.GetUtcOffset(wall.AddDays(-1))
            : zone.IsAmbiguousTime(wall) ? zone.GetAmbiguousTimeOffsets(wall).Max()
            : zone.GetUtcOffset(wall);
        return DateTime.SpecifyKind(wall - offset, DateTimeKind.Utc);
    }

    private void UpdateNextDue() => _nextDueUtc = _file.Scheduled.Count == 0 ? DateTime.MaxValue : _file.Scheduled.Min(n => n.FireAtUtc);

    private void Save()
    {
        if (_batches > 0)
        {
            _unsaved = true;
            return;
        }
        Utils.Common.WriteToFile(JsonSerializer.SerializeToUtf8Bytes(_file, ScheduleJson.Default.ScheduleFile), _path);
        _scheduler?.Sync(_file.Scheduled);
    }

    /// <summary>The schedule file, or an empty schedule when there is none or it cannot be read.</summary>
    private static ScheduleFile Load(string path)
    {
        if (!File.Exists(path)) return new ScheduleFile();
        var bytes = Utils.Common.ReadFromFile(path);
        if (bytes == null) return new ScheduleFile();
        try
        {
            var file = JsonSerializer.Deserialize(bytes, ScheduleJson.Default.ScheduleFile) ?? new ScheduleFile();
            file.Scheduled.RemoveAll(n => n is null);
            file.Shown.RemoveAll(n => n is null);
            return file;
        }
        catch (JsonException)
        {
            return new ScheduleFile();
        }
    }

    // Generated at build time: no reflection when the schedule is first written, which happens as a level starts.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(ScheduleFile))]
    private sealed partial class ScheduleJson : JsonSerializerContext;

    private sealed class ScheduleFile
    {
        public int LastId { get; set; }
        public List<ScheduledNotification> Scheduled { get; set; } = [];
        public List<ScheduledNotification> Shown { get; set; } = [];
    }
}
