namespace Trivo.Game.Notifications;

using System.Globalization;
using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;
using FB = GameData;

/// <summary>
/// The generic layer over the device's notification service: registers the channels of
/// "NotificationsConfig.bin" and applies its rules to every request before it reaches the device:
/// the night pause, the prime times of the day, priorities between requests at the same moment and
/// the most reminders per day. Its maps only concern one rebuild of the schedule.
/// </summary>
public sealed class NotificationsManager : Singleton<NotificationsManager>
{
    public const string ConfigFileName = "NotificationsConfig.bin";
    /// <summary>High importance on the device's scale; every channel is registered with it.</summary>
    public const int ChannelImportance = 4;
    public static readonly Color BgColor = Color.Hex("#B700E2");

    private readonly List<(int Hour, int Minute)> _primetimeSlots = [];
    private (int Hour, int Minute) _eveningStopTime;
    private (int Hour, int Minute) _morningStopTime;
    private int _perDayLimit;
    private Dictionary<long, string>? _mapNotifTimeToNotif;
    private Dictionary<long, int>? _mapDaytoNumNotifs;
    private ILocalNotificationService _platform = null!;
    private Action<int>? _onReceived;

    /// <summary>The notification that started the game, until the main menu has used it.</summary>
    public NotificationLaunch? LastIntentData { get; set; }
    public bool IsReady => _mapNotifTimeToNotif != null;
    public ILocalNotificationService Platform => _platform;
    public IReadOnlyList<(int Hour, int Minute)> PrimeTimeSlots => _primetimeSlots;

    protected override void OnSingletonAwake()
    {
        _platform = LocalNotifications.Service;
        if (!Utils.Common.LoadFileFromStreamingAssetsPath(ConfigFileName, out var bytes) || bytes == null || !LoadConfig(bytes))
        {
            TrivoLogger.LogNotifications("No notification configuration; nothing is scheduled in this run");
            return;
        }
        LastIntentData = _platform.GetLastNotificationIntent();
        _platform.CancelAllDisplayedNotifications();
        _onReceived = id => TrivoLogger.LogNotifications("Notification {0} came due while playing", id);
        _platform.NotificationReceived += _onReceived;
    }

    protected override void OnSingletonDestroy()
    {
        if (_onReceived != null) _platform.NotificationReceived -= _onReceived;
    }

    /// <summary>Takes the channels and rules of a configuration buffer; false, leaving scheduling off, when it cannot be read.</summary>
    internal bool LoadConfig(byte[] bytes)
    {
        _mapNotifTimeToNotif = null;
        _mapDaytoNumNotifs = null;
        if (ConfigProblem(bytes) != null) return false;
        try
        {
            var config = FB.NotificationsConfig.GetRootAsNotificationsConfig(new ByteBuffer(bytes));
            var channels = new List<(string Id, string Name, string Desc)>();
            for (int i = 0; i < config.ChannelsLength; i++)
            {
                var c = config.Channels(i)!.Value;
                channels.Add((c.Id ?? "", c.Name ?? "", c.Desc ?? ""));
            }
            var primes = new List<(int, int)>();
            for (int i = 0; i < config.PrimeTimesLength; i++)
            {
                var t = config.PrimeTimes(i)!.Value;
                primes.Add((t.Hour, t.Minute));
            }
            var morning = config.PauseTimeMorning;
            var evening = config.PauseTimeEvening;
            _perDayLimit = config.PerDayLimit;
            _morningStopTime = morning is { } m ? (m.Hour, m.Minute) : (0, 0);
            _eveningStopTime = evening is { } e ? (e.Hour, e.Minute) : (0, 0);
            foreach (var (id, name, desc) in channels) _platform.RegisterChannel(id, name, desc, ChannelImportance);
            SetPrimeTimes(primes);
            _mapNotifTimeToNotif = [];
            _mapDaytoNumNotifs = [];
            return true;
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Null when the bytes are a sound notification configuration, else what is wrong with them.</summary>
    public static string? ConfigProblem(byte[] bytes)
    {
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.NotificationsConfig, maxTables: BufferCheck.FileMaxTables)) return "not a notification configuration";
        return FB.NotificationsConfig.GetRootAsNotificationsConfig(bb).ChannelsLength > 0 ? null : "it has no channels";
    }

    /// <summary>The configured prime times with the midpoint of each neighbouring pair between them.</summary>
    private void SetPrimeTimes(IReadOnlyList<(int Hour, int Minute)> configured)
    {
        _primetimeSlots.Clear();
        _primetimeSlots.AddRange(configured);
        var today = App.Time.Clock.LocalNow.Date;
        for (int i = 0; i < _primetimeSlots.Count - 1; i += 2)
        {
            var a = At(today, _primetimeSlots[i]);
            var b = At(today, _primetimeSlots[i + 1]);
            var mid = a + TimeSpan.FromTicks((b - a).Ticks / 2);
            _primetimeSlots.Insert(i + 1, (mid.Hour, mid.Minute));
        }
    }

    /// <summary>Schedules a request at its validated time; 0 when the rules refuse it or anything fails.</summary>
    public int ScheduleNotification(Notification notification, DateTime time, bool showDisplayLog = false)
    {
        if (!IsReady) return 0;
        try
        {
            var at = ValidateNotification(notification, time);
            int id = _platform.SendNotification(new PlatformNotification(notification.Title, notification.Body, at,
                notification.Identifier, notification.SmallIcon, notification.LargeIcon, BgColor), notification.Channel);
            Register(notification, at, id);
            if (showDisplayLog) TrivoLogger.LogNotifications("Scheduled \"{0}\" at {1} as {2}", notification.Title, at, id);
            return id;
        }
        catch (Exception e) when (e is NotificationRefusedException or ArgumentException or InvalidOperationException or IOException)
        {
            if (showDisplayLog) TrivoLogger.LogNotifications("Dropped \"{0}\" for {1}: {2}", notification.Title, time, e.Message);
            return 0;
        }
    }

    /// <summary>The time the request goes out at, after the night pause and the prime times; throws when the rules refuse it.</summary>
    public DateTime ValidateNotification(Notification notification, DateTime time)
    {
        if (!IsReady) throw new InvalidOperationException("no notification configuration");
        var t = time;
        if (notification.PausedDuringSleep)
        {
            var morning = At(t.Date, _morningStopTime);
            var evening = At(t.Date, _eveningStopTime);
            if (t < morning) t = morning;
            else if (t > evening) t = morning.AddDays(1);
        }
        if (notification.OnlyOnPrimeSlots) t = GetPrimeSlotTime(t);
        if (notification.Priority != -1 && _mapNotifTimeToNotif!.TryGetValue(TimeKey(t), out var entry)
            && PriorityOf(entry) >= notification.Priority)
            throw new NotificationRefusedException(NotificationError.PriorityClash);
        if (notification.FollowsPerDayLimit && GetDaysCurrNotificationCount(t) >= _perDayLimit)
            throw new NotificationRefusedException(NotificationError.DayLimitExceeded);
        return t;
    }

    /// <summary>A won clash cancels the loser on the device; limited requests count towards their day.</summary>
    private void Register(Notification notification, DateTime at, int id)
    {
        long key = TimeKey(at);
        if (notification.Priority != -1)
        {
            if (_mapNotifTimeToNotif!.TryGetValue(key, out var previous)) _platform.CancelScheduledNotification(IdOf(previous));
            _mapNotifTimeToNotif[key] = notification.Priority.ToString(CultureInfo.InvariantCulture) + "_" + id.ToString(CultureInfo.InvariantCulture);
        }
        if (notification.FollowsPerDayLimit)
        {
            long day = TimeKey(at.Date);
            _mapDaytoNumNotifs![day] = _mapDaytoNumNotifs.GetValueOrDefault(day) + 1;
        }
    }

    public void Clear()
    {
        _mapNotifTimeToNotif?.Clear();
        _mapDaytoNumNotifs?.Clear();
    }

    /// <summary>The nearest prime time of the instant's day; after the evening stop, the first prime time of the next day.</summary>
    public DateTime GetPrimeSlotTime(DateTime time)
    {
        int count = _primetimeSlots.Count;
        if (count < 2) return time;
        var d = time.Date;
        if (time > At(d, _eveningStopTime)) return At(d.AddDays(1), _primetimeSlots[0]);
        if (time > At(d, _primetimeSlots[count - 2])) return At(d, _primetimeSlots[count - 1]);
        for (int i = 0; i + 1 < count; i += 2)
            if (time <= At(d, _primetimeSlots[i + 1])) return At(d, _primetimeSlots[i]);
        return time;
    }

    public int GetDaysCurrNotificationCount(DateTime time) => _mapDaytoNumNotifs?.GetValueOrDefault(TimeKey(time.Date)) ?? 0;

    /// <summary>Whole milliseconds from the earliest representable date.</summary>
    public static long TimeKey(DateTime time) => time.Ticks / TimeSpan.TicksPerMillisecond;

    private static DateTime At(DateTime date, (int Hour, int Minute) time) => date.Date.AddHours(time.Hour).AddMinutes(time.Minute);

    private static int PriorityOf(string entry) => int.Parse(entry.AsSpan(0, entry.IndexOf('_')), CultureInfo.InvariantCulture);

    private static int IdOf(string entry) => int.Parse(entry.AsSpan(entry.IndexOf('_') + 1), CultureInfo.InvariantCulture);
}
