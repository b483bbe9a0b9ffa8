namespace Trivo.Game.Notifications;

using System.Text.Json;
using System.Text.Json.Serialization;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// Local notifications on a desktop: the schedule is kept in a file in the data folder, so it
/// outlives the run, and each notification is handed to the desktop's notifier once its time has
/// come (at the next start for the ones that came due while the game was closed). The last shown
/// ones are remembered, so a start from one of them knows its channel.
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
    private readonly Dictionary<string, (string Name, string Description)> _channels = new(StringComparer.Ordinal);
    private ScheduleFile _file;
    private NotificationLaunch? _launch;
    private DateTime _nextDueUtc = DateTime.MaxValue;
    private int _batches;
    private bool _unsaved;

    public DesktopNotificationService(string schedulePath, IDesktopNotifier notifier, NotificationLaunch? launch)
    {
        _path = schedulePath;
        _notifier = notifier;
        _launch = launch;
        _file = Load(schedulePath);
        UpdateNextDue();
    }

    public event Action<int>? NotificationReceived;

    public IReadOnlyList<ScheduledNotification> Scheduled => _file.Scheduled;
    public IReadOnlyList<ScheduledNotification> Shown => _file.Shown;
    public IDesktopNotifier Notifier => _notifier;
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
        _file.Scheduled.Clear();
        Save();
        UpdateNextDue();
    }

    public void CancelAllDisplayedNotifications() => _notifier.CloseAll();

    public NotificationLaunch? GetLastNotificationIntent() => _launch;

    /// <summary>Shows what has come due; cheap when nothing has, so it can run every frame.</summary>
    public void DeliverDue()
    {
        var now = App.Time.Clock.UtcNow - DueGrace;
        if (now < _nextDueUtc) return;
        var due = _file.Scheduled.Where(n => n.FireAtUtc <= now).OrderBy(n => n.FireAtUtc).ToList();
        _file.Scheduled.RemoveAll(n => n.FireAtUtc <= now);
        foreach (var n in due)
        {
            _file.Shown.Add(n);
            if (_file.Shown.Count > ShownKept) _file.Shown.RemoveAt(0);
        }
        Save();
        UpdateNextDue();
        foreach (var n in due)
        {
            _notifier.Show(n);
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

    public void Dispose() => _notifier.Dispose();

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
